/*
 * Checks the loading screen's progress text, its spinner and its background load of the city. The
 * text is tested as a plain function, the spinner on a screen built by hand, and the load on the
 * registered scenes, stepped until the city takes over.
 */
using CityDrive.Testing;
using CityDrive.Content;
using CityDrive.Engine;
using CityDrive.Engine.UI;
using CityDrive.Game;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Game.Tests.Frontend;

[Collection(GameStatics.Name)]
public sealed class LoadingScreenTests
{
    public LoadingScreenTests() => GameStatics.Reset();

    /// <summary>
    /// The percentage is cut, not rounded: 0.999 gives 99%, and 100% needs a full 1.
    /// </summary>
    [Theory]
    [InlineData(0f, "Loading - 0%")]
    [InlineData(0.42f, "Loading - 42%")]
    [InlineData(0.999f, "Loading - 99%")]
    [InlineData(1f, "Loading - 100%")]
    public void ProgressText_ShowsTheWholePerCent(float progress, string text) =>
        Assert.Equal(text, LoadingScreen.ProgressText(progress));

    [Theory]
    [InlineData(1f, 150f)]
    [InlineData(2f, 300f)]
    public void Indicator_SpinsClockwise(float rotationSpeed, float degreesPerSecond)
    {
        using GameHost host = TestHosts.Headless();
        // An empty scene at index 2 gives the screen a city to load.
        host.scenes.Register(2, "slow city", SceneSource.FromCode(_ => { }));
        var indicator = new SceneObject(host, "Spinner");
        var screen = new SceneObject(host, "Loading").AddComponent<LoadingScreen>();
        screen.loadingIndicator = indicator;
        screen.rotationSpeed = rotationSpeed;
        host.Step(0.1f);
        // Clockwise is negative Z and the angle wraps: 15 degrees in 0.1 s reads as 345.
        Assert.Equal(360f - degreesPerSecond * 0.1f, indicator.transform.localEulerAngles.Z, 2);
    }

    [Fact]
    public void LoadingScene_LoadsTheCityInTheBackground_ShowingItsProgress_AndMakesWayForIt()
    {
        using GameHost host = TestHosts.Headless();
        CityDrive.Packages.VirtualAxes.DesktopAxes.Install(host);
        ContentScenes.Register(host);
        host.scenes.LoadScene(1);
        var text = host.Find("Progress")!.GetComponent<Text>()!;
        Assert.Equal("Loading - 0%", text.text);
        var seen = new List<string>();
        for (int i = 0; i < 600 && host.scenes.activeScene.buildIndex == 1; i++)
        {
            host.Step(1f / 60f);
            // The text is destroyed with its scene when the city takes over.
            if (!text.isDestroyed) seen.Add(text.text);
        }
        Assert.Equal(2, host.scenes.activeScene.buildIndex);
        Assert.True(seen.Distinct().Count() > 2, string.Join(", ", seen.Distinct()));
        // At most two digits, so 100% is never seen.
        Assert.All(seen, s => Assert.Matches(@"^Loading - \d{1,2}%$", s));
    }
}
