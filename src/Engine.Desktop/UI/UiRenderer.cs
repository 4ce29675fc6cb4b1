using System.Numerics;
using Raylib_cs;
using CityDrive.Engine.Desktop.Rendering;
using CityDrive.Engine;
using CityDrive.Engine.UI;
using EngineImage = CityDrive.Engine.UI.Image;
using EngineText = CityDrive.Engine.UI.Text;

namespace CityDrive.Engine.Desktop.UI;

/// <summary>
/// Draws the UI over the 3D image at full window resolution: images as (partly filled) textured polygons, texts
/// with their fonts, each through its element's full transform, so rotated and scaled elements draw right.
/// </summary>
sealed class UiRenderer(GpuTextures textures, FontCache fonts)
{
    // Raylib's RL_QUADS. Text is drawn as quads too: a batch that switches modes gives the new draw its default
    // texture, so images draw their triangles as quads with the last point repeated.
    const int quads = 7;

    public void Draw(GameHost host)
    {
        var ui = host.ui;
        ui.Layout();
        int height = host.screen.height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (var g in ui.graphics)
        {
            if (g.isDestroyed || g.box is not { } rt) continue;
            if (g is EngineImage image) DrawImage(image, rt, height);
            else if (g is EngineText text && text.text.Length > 0) DrawText(text, rt, height);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    void DrawImage(EngineImage image, UiBox rt, int height)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        Span<Vector2> poly = stackalloc Vector2[8];
        rt.GetScreenCorners(corners);
        int n = image.GetFillPolygon(poly);
        if (n < 3) return;
        var (r, g, b, a) = image.drawColor.ToBytes();
        if (a == 0) return;
        uint texture = image.texture != null ? textures.Get(image.texture).Id : Rlgl.GetTextureIdDefault();
        Vector2 origin = corners[0], across = corners[3] - corners[0], upward = corners[1] - corners[0];
        Rlgl.SetTexture(texture);
        Rlgl.Begin(quads);
        Rlgl.Color4ub(r, g, b, a);
        // Both the quad and the radial fan are convex around their first point.
        for (int i = 1; i + 1 < n; i++)
        {
            Vertex(poly[0], origin, across, upward, height);
            Vertex(poly[i], origin, across, upward, height);
            Vertex(poly[i + 1], origin, across, upward, height);
            Vertex(poly[i + 1], origin, across, upward, height);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A point of the unit rectangle, placed on the element and turned into raylib's y-down pixels.</summary>
    static void Vertex(Vector2 unit, Vector2 origin, Vector2 across, Vector2 upward, int height)
    {
        Vector2 p = origin + across * unit.X + upward * unit.Y;
        Rlgl.TexCoord2f(unit.X, unit.Y);
        Rlgl.Vertex2f(p.X, height - p.Y);
    }

    void DrawText(EngineText text, UiBox rt, int height)
    {
        var font = fonts.Get(text.font ?? CityDrive.Engine.UI.Font.Default);
        Matrix4x4 m = rt.transform.localToWorldMatrix;
        float scale = new Vector2(m.M11, m.M12).Length();
        if (scale <= 0) return;
        float angle = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        float size = Math.Max(1, text.fontSize);
        float lineHeight = size * MathF.Max(0.1f, text.lineSpacing);
        var lines = text.text.Split('\n');
        var rect = rt.rect;
        int row = (int)text.alignment / 3, column = (int)text.alignment % 3;
        float total = lines.Length * lineHeight;
        float top = row switch { 0 => rect.max.Y, 1 => rect.center.Y + total / 2, _ => rect.min.Y + total };
        var tint = Coordinates.ToRaylib(text.drawColor);
        for (int k = 0; k < lines.Length; k++)
        {
            string line = text.cutToWidth ? TextFit.Cut(lines[k], rect.width, l => Raylib.MeasureTextEx(font, l, size * scale, 0).X / scale) : lines[k];
            float width = Raylib.MeasureTextEx(font, line, size * scale, 0).X / scale;
            float left = column switch { 0 => rect.min.X, 1 => rect.center.X - width / 2, _ => rect.max.X - width };
            // Glyphs hang below their position in raylib's y-down space; the line's top-left is that position.
            Vector3 at = Vector3.Transform(new Vector3(left, top - k * lineHeight, 0), m);
            Raylib.DrawTextPro(font, line, new Vector2(at.X, height - at.Y), Vector2.Zero, -angle, size * scale, 0, tint);
        }
    }
}
