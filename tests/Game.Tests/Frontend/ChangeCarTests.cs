/*
 * Checks which car the chooser shows at the start, how selection moves, and when the play event is
 * raised. Chooser builds the scene objects but runs no frame, so a test can still register
 * services or listeners before the first step starts the component. AssertShows then compares both
 * the active car and the camera's target. The play event is static and outlives a scene, so the
 * statics are reset before each test.
 */
using CityDrive.Testing;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Game.Platform;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Game.Tests.Frontend;

/// <summary>The car chooser over three plain candidates; cars of either kind are only scene objects to it.</summary>
[Collection(GameStatics.Name)]
public sealed class ChangeCarTests : IDisposable
{
    const float Frame = 1f / 60f;
    GameHost host;

    public ChangeCarTests()
    {
        GameStatics.Reset();
        host = TestHosts.Headless();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Only the car name varies between tests; the other settings are fixed values that the
    /// interface asks for.
    /// </summary>
    sealed record Launch(string? carName) : ILaunchSettings
    {
        public string serverAddress => "127.0.0.1";
        public int serverPort => 7777;
        public bool online => false;
        public string probeUrl => "https://www.example.com/";
        public string screenshotFolder => "Screenshots";
    }

    /// <summary>Counts the play events it hears; a component, so destroying it shows whether dead listeners are skipped.</summary>
    sealed class PlayCounter : Behaviour
    {
        public int heard;
        public void Heard() => heard++;
    }

    /// <summary>
    /// Builds a chooser whose two lists run in parallel: targets[i] is a child of cars[i], so both
    /// must be filled in the same order. With cars set to 0 both lists stay empty.
    /// </summary>
    ChangeCar Chooser(int selectedCar, int cars = 3)
    {
        var chooser = new SceneObject(host, "Car Chooser").AddComponent<ChangeCar>();
        for (int i = 0; i < cars; i++)
        {
            var car = new SceneObject(host, $"Car {i}");
            var target = new SceneObject(host, "Camera Target");
            target.transform.SetParent(car.transform, false);
            chooser.cars.Add(car);
            chooser.targets.Add(target);
        }
        // Set after the component is added but before any frame, so the chooser starts with these
        // values.
        chooser.selectedCar = selectedCar;
        chooser.carSelectCam = new SceneObject(host, "Main Camera").AddComponent<CameraFollow>();
        chooser.changeCanvas = new SceneObject(host, "Car Select");
        chooser.gameCanvas = new SceneObject(host, "HUD");
        return chooser;
    }

    static int[] Active(ChangeCar c) => [.. c.cars.Select((car, i) => (car, i)).Where(x => x.car.activeSelf).Select(x => x.i)];

    /// <summary>
    /// Comparing the whole list of active indexes also catches a second car left switched on. The
    /// camera must follow that same car's target.
    /// </summary>
    static void AssertShows(ChangeCar c, int index)
    {
        Assert.Equal([index], Active(c));
        Assert.Same(c.targets[index].transform, c.carSelectCam!.target);
    }

    /// <summary>
    /// From car 0, -1 stays at 0, and three steps forward go to 1, 2 and 2 again. Zero counts as a
    /// step back, from 2 to 1, and 5 then moves forward to 2.
    /// </summary>
    [Fact]
    public void Select_ClampsWithoutWrapping_AndOnlyOneOrMoreStepsForward()
    {
        ChangeCar c = Chooser(0);
        host.Step(Frame);
        AssertShows(c, 0);
        c.Select(-1);
        AssertShows(c, 0);
        c.Select(1); c.Select(1); c.Select(1);
        Assert.Equal(2, c.selectedCar);
        AssertShows(c, 2);
        c.Select(0);
        AssertShows(c, 1);
        c.Select(5);
        AssertShows(c, 2);
    }

    /// <summary>
    /// A scene choice of 2 starts car 1, while a choice of 0 cannot go lower and stays at 0.
    /// </summary>
    [Fact]
    public void Start_ShowsTheCarBeforeTheScenesChoice_AndTheHud_ThenPlaysAfterATenthOfASecond()
    {
        var counter = new SceneObject(host, "Listener").AddComponent<PlayCounter>();
        ChangeCar c = Chooser(2);
        host.Step(Frame);
        // Added after the first frame, when the event is known to exist, and still before the
        // delay has run out.
        ChangeCar.playEvent!.AddListener(counter.Heard);
        AssertShows(c, 1);
        // No selection overlay flashes over the first frames: the HUD shows at once.
        Assert.Equal((false, true), (c.changeCanvas!.activeSelf, c.gameCanvas!.activeSelf));

        // About 0.07 s have passed after this run, short of the tenth of a second, and about 0.17
        // s after the next one.
        Taps.Run(host, 0.05f);
        Assert.Equal(0, counter.heard);
        Taps.Run(host, 0.1f);
        Assert.Equal(1, counter.heard);
        Assert.Equal((false, true), (c.changeCanvas.activeSelf, c.gameCanvas.activeSelf));
        AssertShows(c, 1);
    }

    [Fact]
    public void PageUpAndDown_AfterPlay_SwitchTheCar_WithoutPlayingAgain()
    {
        var counter = new SceneObject(host, "Listener").AddComponent<PlayCounter>();
        ChangeCar c = Chooser(0);
        host.Step(Frame);
        ChangeCar.playEvent!.AddListener(counter.Heard);
        Taps.Run(host, 0.2f);
        Assert.Equal(1, counter.heard);

        ((HeadlessBackend)host.backend).Play(new InputScript().HoldKey(1, 2, Key.PageUp).HoldKey(3, 4, Key.PageUp).HoldKey(5, 6, Key.PageDown));
        host.Step(Frame);
        AssertShows(c, 1);
        Taps.Run(host, 2 * Frame);
        AssertShows(c, 2);
        Taps.Run(host, 2 * Frame);
        AssertShows(c, 1);
        Assert.Equal(1, counter.heard);
    }

    /// <summary>
    /// Each scene has its own chooser, and both must use the one event. The component listener dies
    /// with the first scene and stays at 1, while the lambda belongs to no object and hears both
    /// starts.
    /// </summary>
    [Fact]
    public void PlayEvent_IsMadeOnce_KeepsItsListenersAcrossAScene_AndSkipsDestroyedOnes()
    {
        host.scenes.Register(-1, "first", SceneSource.FromCode(h => { Chooser(0); new SceneObject(h, "Listener").AddComponent<PlayCounter>(); }));
        host.scenes.Register(-1, "second", SceneSource.FromCode(h => Chooser(0)));
        int heardByCode = 0;
        host.scenes.LoadScene("first");
        GameEvent made = ChangeCar.playEvent!;
        var dead = host.FindComponent<PlayCounter>()!;
        made.AddListener(dead.Heard);
        made.AddListener(() => heardByCode++);
        Taps.Run(host, 0.2f);
        Assert.Equal((1, 1), (dead.heard, heardByCode));

        host.scenes.LoadScene("second");
        Assert.Same(made, ChangeCar.playEvent);
        Assert.True(dead.isDestroyed);
        Taps.Run(host, 0.2f);
        Assert.Equal((1, 2), (dead.heard, heardByCode));
    }

    /// <summary>
    /// A name is matched without regard to case and starts exactly that car, not the one before it
    /// as a scene choice does. A name that matches nothing leaves the scene's choice in force.
    /// </summary>
    [Theory]
    [InlineData("Car 2", 2)]
    [InlineData("CAR 1", 1)]
    [InlineData("Lorry", 0)]
    public void LaunchSettingsCar_IsTheOneThatStarts(string name, int expected)
    {
        // Registered before the chooser exists, so the name is there when it starts.
        host.services.Register<ILaunchSettings>(new Launch(name));
        ChangeCar c = Chooser(0);
        Taps.Run(host, 0.2f);
        AssertShows(c, expected);
    }

    /// <summary>
    /// With both lists empty there is no index to show, so starting and selecting must pass without
    /// touching them, while the canvases still change over to the HUD.
    /// </summary>
    [Fact]
    public void NoCandidates_DoNothing_ButTheGameStillStarts()
    {
        ChangeCar c = Chooser(0, cars: 0);
        Taps.Run(host, 0.2f);
        c.Select(1);
        Assert.Equal((false, true), (c.changeCanvas!.activeSelf, c.gameCanvas!.activeSelf));
    }
}
