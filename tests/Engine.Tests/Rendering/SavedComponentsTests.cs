/*
 * One scene holding a renderer, a light, a camera, a sound source and several UI elements is saved
 * to text by one host and loaded by another. The first host is disposed before the second is
 * created, so the text and the registered assets are all that connects them. Objects are found
 * again by name, which means the names given while building must match those in the lookups.
 */
using CityDrive.Testing;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Engine.Audio;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.SceneFiles;
using CityDrive.Engine.UI;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>The render, UI and audio components go through scene files with their settings.</summary>
public class SavedComponentsTests
{
    /// <summary>
    /// Both hosts register the same mesh, material and clip under the same names. That lets the
    /// test demand the very same instances after loading, not just equal ones.
    /// </summary>
    static void Assets(GameHost host, Mesh mesh, Material paint, AudioClip horn)
    {
        host.assets.Register("box", mesh);
        host.assets.Register("paint", paint);
        host.assets.Register("horn", horn);
    }

    [Fact]
    public void ASceneOfRenderersLightsUiAndSound_LoadsBackAsSaved()
    {
        var mesh = Primitives.Box(Vector3.One);
        var paint = new Material("Paint") { color = Color.red };
        var horn = AudioClip.Create("horn", 100, 1, 22050);
        string text;
        using (var host = TestHosts.Headless())
        {
            Assets(host, mesh, paint, horn);
            var r = new SceneObject(host, "Building").AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.assignedMaterial = paint;
            r.isStatic = true;
            // The values set here and below are ones the test can tell apart after loading; a new
            // setting worth saving needs a line here and a check at the end.
            r.castShadows = false;
            var sun = new SceneObject(host, "Sun").AddComponent<Light>();
            sun.shadows = LightShadows.Hard;
            var cam = new SceneObject(host, "Camera").AddComponent<Camera>();
            cam.farClipPlane = 350;
            var source = new SceneObject(host, "Horn").AddComponent<AudioSource>();
            source.clip = horn;
            source.reverbPreset = ReverbPreset.City;
            source.playOnAwake = false;
            var canvas = UiFactory.CreateCanvas(host, "HUD", 1024, 768);
            var gauge = UiFactory.CreateImage(canvas.transform, "Rev", new(1, 0), new(90, 90), new(-10, 10), Color.yellow);
            gauge.type = ImageType.Filled;
            gauge.fillMethod = FillMethod.Radial360;
            gauge.fillAmount = 0.4f;
            UiFactory.CreateSlider(canvas.transform, "Scale", new(0, 0), new(200, 30), Vector2.Zero, 0.5f, 1f, 0.75f);
            UiFactory.CreateToggle(canvas.transform, "Shadows", new(0, 1), Vector2.Zero, "Shadows", isOn: false);
            var group = UiFactory.CreateElement(canvas.transform, "List", new(0, 1), new(100, 100)).sceneObject.AddComponent<UiColumn>();
            // Four different numbers reveal a side that is lost or swapped.
            group.padding = new Vector4(1, 2, 3, 4);
            // Saving has to happen inside the block, while the host and its scene still exist.
            text = SceneFile.SaveToString(host.scenes.activeScene);
        }

        using var loaded = TestHosts.Headless();
        // Assets are registered before loading, so that the names are known when the scene asks
        // for them.
        Assets(loaded, mesh, paint, horn);
        SceneFile.LoadFromString(loaded, text);
        var building = loaded.Find("Building")!.GetComponent<MeshRenderer>()!;
        Assert.Equal((true, false), (building.isStatic, building.castShadows));
        Assert.Same(mesh, building.mesh);
        Assert.Same(paint, building.assignedMaterial);
        Assert.Equal(LightShadows.Hard, loaded.Find("Sun")!.GetComponent<Light>()!.shadows);
        Assert.Equal(350, loaded.Find("Camera")!.GetComponent<Camera>()!.farClipPlane);
        var horned = loaded.Find("Horn")!.GetComponent<AudioSource>()!;
        // The source was saved with playOnAwake off, so it must not be playing after the load.
        Assert.Equal((ReverbPreset.City, false), (horned.reverbPreset, horned.isPlaying));
        Assert.Same(horn, horned.clip);
        var rev = loaded.Find("Rev")!.GetComponent<Image>()!;
        Assert.Equal((ImageType.Filled, FillMethod.Radial360, 0.4f), (rev.type, rev.fillMethod, rev.fillAmount));
        // The offset is the last vector given to CreateImage, read back through the image's box.
        Assert.Equal(new Vector2(-10, 10), rev.box!.placeOffset);
        Assert.Equal(new Vector2(1024, 768), loaded.Find("HUD")!.GetComponent<Canvas>()!.designResolution);
        var slider = loaded.Find("Scale")!.GetComponent<Slider>()!;
        Assert.Equal(0.75f, slider.value);
        // The factory made the slider's fill as part of the slider, so this checks a reference
        // between loaded objects and not a plain value.
        Assert.NotNull(slider.fillRect);
        Assert.False(loaded.Find("Shadows")!.GetComponent<Toggle>()!.isOn);
        Assert.Equal(new Vector4(1, 2, 3, 4), loaded.Find("List")!.GetComponent<UiColumn>()!.padding);
    }
}
