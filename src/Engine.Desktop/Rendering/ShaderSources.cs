/*
 * Holds the GLSL text for the whole frame as constants: a depth pass from the sun, the lit
 * surfaces, the sky behind them, then bright-pass, blur and composite over the finished image. The
 * lit pair carries no version line and branches on macros, so whoever compiles it must put the
 * version and one identical set of defines before both stages, or their varyings stop matching.
 * UNLIT works only together with VERTEX_LIGHT and without SHADOWS, because the normal is not
 * computed under it. The sky gradient is written out in both the lit and the sky fragment stage,
 * so change them together or reflections drift from the visible sky.
 */
namespace CityDrive.Engine.Desktop.Rendering;

/// <summary>GLSL 3.30 sources. Lighting runs in raylib's world frame; colours stay in display (gamma) space.</summary>
static class ShaderSources
{
    /// <summary>
    /// The lit surface, compiled once per combination of the features a draw needs (see <see cref="LitFeatures"/>):
    /// on a software rasteriser every varying costs each triangle's set-up and every unused branch costs each pixel,
    /// so a wall without texture, shadow or lamp nearby carries none of them. Without lamps or reflections
    /// (VERTEX_LIGHT, which every unlit variant is) the sun, the sky light and the fog are worked out per vertex:
    /// the city's faces are flat, so that is the same light, and the fog changes too slowly across a face for a
    /// pixel to tell.
    /// </summary>
    public const string litVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform vec2 uvScale;
        uniform vec3 sunDirection;
        out vec4 fragColor;
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        #ifdef VERTEX_LIGHT
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform float fogDensity;
        out float fragSeen;
        #ifndef UNLIT
        out vec3 fragAmbient;
        #endif
        #ifdef SHADOWS
        out float fragDirect;
        #endif
        #else
        out vec3 fragPosition;
        out vec3 fragNormal;
        #endif
        #ifdef SHADOWS
        out vec3 fragLight;
        #endif
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            fragColor = vertexColor;
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord * uvScale;
        #endif
        #ifndef UNLIT
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #endif
        #ifdef VERTEX_LIGHT
            vec3 toEye = viewPos - world;
            fragSeen = exp(-dot(toEye, toEye) * fogDensity * fogDensity);
        #ifndef UNLIT
            fragAmbient = mix(ambientGround, ambientSky, 0.5 + 0.5 * n.y);
            float direct = max(dot(n, sunDirection), 0.0);
        #ifdef SHADOWS
            fragDirect = direct;
        #else
            fragAmbient += sunColor * direct;
        #endif
        #endif
        #else
            fragPosition = world;
            fragNormal = n;
        #endif
        #ifdef SHADOWS
            // The sun's projection is orthographic (w = 1), so the map coordinates interpolate straight; the depth
            // bias (larger where the sun grazes the surface) goes in here once instead of at every pixel.
            fragLight = (lightVP * vec4(world, 1.0)).xyz * 0.5 + 0.5;
            fragLight.z -= max(0.0025 * (1.0 - dot(n, sunDirection)), 0.0008);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Multiplies the surface colour by the light, then mixes in reflection, adds emission and
    /// applies fog last, so emission ignores shadow yet still fades with distance. POINTS and
    /// REFLECTIVE act only without VERTEX_LIGHT, and pointCount must not exceed MAX_POINTS. A
    /// lamp's fade is squared: at half its range it gives 0.5 * 0.5 = 0.25 of its colour before the
    /// angle counts. Positions outside the shadow map count as sunlit; inside, three clear taps of
    /// four give 0.75. Fog falls with the square of distance times density: 100 units at density
    /// 0.01 leave exp(-1), about 0.37, of the colour. Alpha is untouched by light and fog.
    /// </summary>
    public const string litFragment = """
        #define MAX_POINTS 8
        in vec4 fragColor;
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        #ifdef VERTEX_LIGHT
        in float fragSeen;
        #ifndef UNLIT
        in vec3 fragAmbient;
        #endif
        #ifdef SHADOWS
        in float fragDirect;
        #endif
        #else
        in vec3 fragPosition;
        in vec3 fragNormal;
        #endif
        #ifdef SHADOWS
        in vec3 fragLight;
        uniform sampler2D shadowMap;
        uniform float shadowTexel;
        #endif
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        #ifdef POINTS
        uniform int pointCount;
        uniform vec3 pointPosition[MAX_POINTS];
        uniform vec3 pointColor[MAX_POINTS];
        uniform float pointRange[MAX_POINTS];
        #endif
        #ifdef REFLECTIVE
        uniform float reflectivity;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        #endif
        out vec4 finalColor;

        #ifdef REFLECTIVE
        // The sky seen along a direction, as the sky pass paints it: what glossy surfaces mirror.
        vec3 skyAlong(vec3 d)
        {
            return d.y >= 0.0 ? mix(skyHorizon, skyTop, pow(d.y, 0.6)) : mix(skyHorizon, skyGround, min(1.0, -d.y * 6.0));
        }
        #endif

        #ifdef SHADOWS
        float lit()
        {
            vec3 p = fragLight;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            // Four taps half a texel apart: hard shadows with edges that do not shimmer.
            float sum = 0.0;
            for (int x = 0; x < 2; x++)
                for (int y = 0; y < 2; y++)
                    sum += p.z > texture(shadowMap, p.xy + (vec2(x, y) - 0.5) * shadowTexel).r ? 0.0 : 1.0;
            return sum / 4.0;
        }
        #endif

        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #else
            vec4 base = colDiffuse * fragColor;
        #endif
            vec3 color = base.rgb;
        #ifdef VERTEX_LIGHT
        #ifdef SHADOWS
            color *= fragAmbient + sunColor * (fragDirect * lit());
        #elif !defined(UNLIT)
            color *= fragAmbient;
        #endif
            float seen = fragSeen;
        #else
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float direct = max(dot(n, sunDirection), 0.0);
            float sunSeen = 1.0;
        #ifdef SHADOWS
            sunSeen = lit();
        #endif
            direct *= sunSeen;
            vec3 light = mix(ambientGround, ambientSky, 0.5 + 0.5 * n.y) + sunColor * direct;
        #ifdef POINTS
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPosition[i] - fragPosition;
                float dist = length(d);
                float fade = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                light += pointColor[i] * max(dot(n, d / max(dist, 0.0001)), 0.0) * fade * fade;
            }
        #endif
            color *= light;
        #ifdef REFLECTIVE
            // Mirror of the sky with Schlick's Fresnel: faint head-on, strong at grazing angles, plus the sun's
            // glint where the sun reaches the surface.
            vec3 v = normalize(viewPos - fragPosition);
            vec3 r = reflect(-v, n);
            float fresnel = 0.05 + 0.95 * pow(1.0 - max(dot(n, v), 0.0), 5.0);
            vec3 env = skyAlong(r) * mix(0.55, 1.0, sunSeen);
            color = mix(color, env, clamp(reflectivity * mix(0.3, 1.0, fresnel), 0.0, 1.0));
            color += sunColor * pow(max(dot(r, sunDirection), 0.0), 180.0) * 1.5 * reflectivity * sunSeen;
        #endif
            vec3 toEye = viewPos - fragPosition;
            float seen = exp(-dot(toEye, toEye) * fogDensity * fogDensity);
        #endif
            color += emission;
            finalColor = vec4(mix(fogColor, color, seen), base.a);
        }
        """;

    /// <summary>Raylib's default vertex stage for drawing a texture: the post-processing passes use it.</summary>
    public const string screenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Keeps what is brighter than the threshold, softly, for the bloom.</summary>
    public const string brightFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float threshold;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            float b = max(c.r, max(c.g, c.b));
            float keep = smoothstep(threshold, threshold + 0.2, b);
            finalColor = vec4(c * keep, 1.0);
        }
        """;

    /// <summary>One direction of a nine-tap Gaussian blur; run across, then down.</summary>
    public const string blurFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 step;
        out vec4 finalColor;
        void main()
        {
            float w[5] = float[](0.227027, 0.1945946, 0.1216216, 0.054054, 0.016216);
            vec3 sum = texture(texture0, fragTexCoord).rgb * w[0];
            for (int i = 1; i < 5; i++)
            {
                sum += texture(texture0, fragTexCoord + step * float(i)).rgb * w[i];
                sum += texture(texture0, fragTexCoord - step * float(i)).rgb * w[i];
            }
            finalColor = vec4(sum, 1.0);
        }
        """;

    /// <summary>The image with its bloom added, graded (filter, contrast, saturation) and vignetted.</summary>
    public const string compositeFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D bloom;
        uniform float bloomIntensity;
        uniform float saturation;
        uniform float contrast;
        uniform vec3 colorFilter;
        uniform float vignette;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb + texture(bloom, fragTexCoord).rgb * bloomIntensity;
            c *= colorFilter;
            c = (c - 0.5) * contrast + 0.5;
            float grey = dot(c, vec3(0.299, 0.587, 0.114));
            c = mix(vec3(grey), c, saturation);
            vec2 q = fragTexCoord - 0.5;
            c *= 1.0 - vignette * smoothstep(0.25, 0.75, length(q) * 1.1);
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;

    /// <summary>
    /// Needs positions alone, which is why the merged casters can be positions-only meshes. Drawn
    /// between ShadowMap.Begin and End, mvp carries the sun camera's view and projection, the same
    /// product that Begin returns for the lit pass's lightVP. The two must agree, since the lit
    /// pass projects each surface point again and compares depths. A clip depth of 0 is stored as
    /// 0.5; the lit vertex stage turns the same point into 0 * 0.5 + 0.5 = 0.5 and, with the sun at
    /// a cosine of 0.5, subtracts a bias of 0.00125. The result, 0.49875, is not greater than 0.5,
    /// so the surface does not shadow itself.
    /// </summary>
    public const string depthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The white output goes nowhere, because ShadowMap attaches a depth texture and no colour
    /// buffer; what remains of the pass is the depth the rasteriser writes from gl_Position. With
    /// no discard and no texture lookup, a triangle blocks the sun over its full area, whatever its
    /// material's alpha. StaticBatches fits this by letting only surfaces with the Opaque render
    /// mode into its caster meshes. Writing gl_FragDepth here would break the match with the depth
    /// that the lit stage computes for the same point.
    /// </summary>
    public const string depthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>A full-screen quad given in clip space, at the far plane: it shows only where nothing was drawn.</summary>
    public const string skyVertex = """
        #version 330
        in vec3 vertexPosition;
        void main() { gl_Position = vec4(vertexPosition.xy, 1.0, 1.0); }
        """;

    /// <summary>Paints the sky seen through each pixel, with a sun disc.</summary>
    public const string skyFragment = """
        #version 330
        uniform vec2 resolution;
        uniform vec3 cameraRight;
        uniform vec3 cameraUp;
        uniform vec3 cameraForward;
        uniform vec2 tanHalf;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec3 d = normalize(cameraForward + cameraRight * ndc.x * tanHalf.x + cameraUp * ndc.y * tanHalf.y);
            vec3 c = d.y >= 0.0 ? mix(skyHorizon, skyTop, pow(d.y, 0.6)) : mix(skyHorizon, skyGround, min(1.0, -d.y * 6.0));
            float s = max(dot(d, sunDirection), 0.0);
            c += sunColor * (pow(s, 900.0) * 2.0 + pow(s, 12.0) * 0.15);
            finalColor = vec4(c, 1.0);
        }
        """;
}
