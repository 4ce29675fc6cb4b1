using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using CityDrive.Game;

namespace CityDrive.Content;

/// <summary>What every outdoor driving scene has: the sun and the main camera with its chase camera.</summary>
public static class SceneBasics
{
    /// <summary>A shadow-casting sun at the given angles (pitch, yaw).</summary>
    public static Light Sun(GameHost host, float pitch, float yaw)
    {
        var sun = new SceneObject(host, "Sun");
        sun.transform.eulerAngles = new Vector3(pitch, yaw, 0f);
        var light = sun.AddComponent<Light>();
        light.shadows = LightShadows.Hard;
        light.intensity = 1.1f;
        return light;
    }

    /// <summary>
    /// The sun of the scene being built on <paramref name="near"/>'s host, its first directional light: the renderer
    /// and the finding calls only know it once the scene runs, so a builder that wires it looks it up here.
    /// </summary>
    public static Light? FindSun(SceneObject near) =>
        near.scene.AllObjects().Select(o => o.GetComponent<Light>()).FirstOrDefault(l => l is { type: LightType.Directional });

    /// <summary>The camera tagged "MainCamera" with the chase camera that trails the player's car, and its orbit.</summary>
    public static CameraFollow MainCamera(GameHost host, Vector3 position, float farClip)
    {
        var o = new SceneObject(host, "Main Camera") { tag = Tags.MainCamera };
        o.transform.position = position;
        var camera = o.AddComponent<Camera>();
        camera.farClipPlane = farClip;
        var follow = o.AddComponent<CameraFollow>();
        follow.follow = true;
        follow.offset = new Vector3(0f, 2.4f, -6.5f);
        follow.lerpRotationMultiplier = 8f;
        Cameras.OrbitCamera.Add(follow);
        return follow;
    }
}
