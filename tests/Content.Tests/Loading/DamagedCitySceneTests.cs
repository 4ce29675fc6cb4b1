/*
 * Follows a failed city load from the loading screen to the garage. The test copies the scene
 * files to a temporary folder of its own, halves the city file there and loads scene 1, which
 * tries to load the city. It then checks the message and the button, and presses the button to
 * reach scene 0.
 */
using CityDrive.Content;
using CityDrive.Engine;
using CityDrive.Engine.UI;
using CityDrive.Game;
using CityDrive.Testing;
using Xunit;

namespace Content.Tests.Loading;

/// <summary>The loading screen with a city scene file cut short, as a damaged installation has it.</summary>
public sealed class DamagedCitySceneTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("citydrive-scenes-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void ACityFileCutShort_ShowsWhyOnTheLoadingScreen_AndItsButtonLeadsBackToTheGarage()
    {
        // The whole set is copied so that the city is the only damaged scene; the loading screen
        // and garage still load from this folder.
        foreach (string f in Directory.GetFiles(ContentScenes.DefaultFolder)) File.Copy(f, Path.Combine(folder, Path.GetFileName(f)));
        string city = Path.Combine(folder, "city.scene.json");
        byte[] whole = File.ReadAllBytes(city);
        File.WriteAllBytes(city, whole[..(whole.Length / 2)]);

        using GameHost host = TestHosts.Headless();
        // Announced before the load that logs it.
        LoggedErrors.Expect("Loading scene 'city'");
        CityDrive.Packages.VirtualAxes.DesktopAxes.Install(host);
        ContentScenes.Register(host, folder);
        host.scenes.LoadScene(1);
        var text = host.Find("Progress")!.GetComponent<Text>()!;
        SceneObject garage = host.FindComponent<LoadingScreen>()!.garageButton!;
        Assert.False(garage.activeSelf);
        for (int i = 0; i < 30; i++) host.Step(1f / 60f);

        // The failed load leaves the loading screen as the active scene, so its text and button
        // are still there to use.
        Assert.Equal(1, host.scenes.activeScene.buildIndex);
        Assert.StartsWith("The city could not be loaded.\nScene file '" + city + "'", text.text);
        Assert.EndsWith("\nReinstall CityDrive to repair it.", text.text);
        Assert.True(garage.activeSelf);
        Assert.False(host.FindComponent<LoadingScreen>()!.loadingIndicator!.activeSelf);

        garage.GetComponent<Button>()!.onClick.Invoke();
        // The press is followed by one step before the active scene is read.
        host.Step(1f / 60f);
        Assert.Equal(0, host.scenes.activeScene.buildIndex);
    }
}
