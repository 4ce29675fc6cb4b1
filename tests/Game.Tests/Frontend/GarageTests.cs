/*
 * Runs the registered content scenes on a headless host and checks what the garage's controls
 * write into CarSettings, onto the car's materials and into the city that follows. The tests load
 * scenes by build index: 0 is the garage, 2 the city, and 1 the loading scene that leads from one
 * to the other. Input comes as taps and scripted pointer events, or straight through the menu,
 * picker and painter. CarSettings is static and carries the choices across scene loads, so the
 * class belongs to the GameStatics collection and resets the statics before a test begins.
 */
using CityDrive.Testing;
using CityDrive.Content;
using CityDrive.Content.Garage;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using CityDrive.Game;
using CityDrive.Packages.ColorPicker;
using CityDrive.Testing.Rigs;
using Xunit;

namespace Game.Tests.Frontend;

/// <summary>The garage as a player meets it, on the committed scene files, and its painter and scheme button.</summary>
[Collection(GameStatics.Name)]
public sealed class GarageTests : IDisposable
{
    readonly GameHost host = TestHosts.Headless();

    /// <summary>
    /// xUnit builds the class anew for each test, so a test starts with reset statics and a host of
    /// its own. The axes and scenes are in place before any test calls LoadScene.
    /// </summary>
    public GarageTests()
    {
        GameStatics.Reset();
        CityDrive.Packages.VirtualAxes.DesktopAxes.Install(host);
        ContentScenes.Register(host);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void PaintSchemeAndPlay_ReachTheCity_AndTheNextGarageVisitStartsFromTheDefaults()
    {
        host.scenes.LoadScene(0);
        host.Step(1f / 60f);
        // Ties the swatch object's name to its index in the array: tapping "Swatch 9" must give
        // Swatches[9].
        Color blue = GarageMenu.Swatches[9];
        Taps.Tap(host, host.Find("Swatch 9")!);
        Assert.Equal(blue, CarSettings.carColor);
        // Single() throws when the body meshes carry more than one colour, so this also proves
        // that no mesh was missed.
        Assert.Equal(blue, BodyColours(host.FindComponent<CarPainter>()!).Distinct().Single());

        // The scheme starts at Arrows; the first tap gives Wheel, the second Tilt.
        Taps.Tap(host, host.Find("Control Scheme")!);
        Taps.Tap(host, host.Find("Control Scheme")!);
        Assert.Equal(ControlOption.Tilt, CarSettings.controlOption);
        Assert.NotNull(host.Find("Tilt Label"));
        Assert.Null(host.Find("Arrows Label"));

        Taps.Tap(host, host.Find("Play")!);
        host.Step(1f / 60f);
        Assert.Equal(1, host.scenes.activeScene.buildIndex);
        // Gives the loading scene at most 600 frames, 10 s of game time, to bring up the city, and
        // stops as soon as it is active.
        for (int i = 0; i < 600 && host.scenes.activeScene.buildIndex != 2; i++) host.Step(1f / 60f);
        Assert.Equal(2, host.scenes.activeScene.buildIndex);
        Taps.Run(host, 0.5f);
        CarPainter cityCar = host.FindComponent<CarPainter>()!;
        Assert.Equal("Hatchback", cityCar.name);
        Assert.Equal(blue, BodyColours(cityCar).Distinct().Single());
        Assert.Equal(ControlOption.Tilt, CarSettings.controlOption);

        Taps.Tap(host, host.Find("Garage")!);
        host.Step(1f / 60f);
        Assert.Equal(0, host.scenes.activeScene.buildIndex);
        // The test itself resets nothing after the constructor, so the way back into the garage
        // must have replaced the blue paint and the Tilt scheme.
        Assert.Equal(GarageRoom.DefaultPaint, CarSettings.carColor);
        Assert.Equal(ControlOption.Arrows, CarSettings.controlOption);
        Assert.Equal(GarageRoom.DefaultPaint, host.FindComponent<ColorPickerControl>()!.color);
        Assert.NotNull(host.Find("Arrows Label"));
        Assert.Null(host.Find("Tilt Label"));
    }

    [Fact]
    public void DraggingOnTheSquare_PaintsTheCar_AndTheHueBarKeepsSaturationAndValue()
    {
        host.scenes.LoadScene(0);
        host.Step(1f / 60f);
        var picker = host.FindComponent<ColorPickerControl>()!;
        var reported = new List<Color>();
        // Added after the first frame, so colours the picker reports while the scene starts are
        // not counted.
        picker.onColorChanged.AddListener(reported.Add);
        // Press at the square's centre, drag past its top-right corner: full saturation and value of the garage's hue.
        var square = host.Find("Saturation Value")!;
        var centre = Taps.CentreOf(square);
        ((HeadlessBackend)host.backend).Play(new InputScript().PointerDown(1, centre).PointerMove(2, centre + new System.Numerics.Vector2(400, 400)).PointerUp(3));
        Taps.Run(host, 3f / 60f);
        // The press and the move report one colour each; the release adds none.
        Assert.Equal(2, reported.Count);
        // The pointer ends 400 units past the centre both ways, so saturation and value are held
        // at 1 while the hue stays that of the default paint.
        Color expected = new Hsv(Hsv.From(GarageRoom.DefaultPaint).h, 1f, 1f).ToColor();
        Assert.Equal(expected, reported[^1], Close);
        Assert.Equal(reported[^1], CarSettings.carColor);

        // A third of the way up the hue bar is green.
        picker.PickAt(PickerArea.Hue, 0.5f, 1f / 3f);
        // A hue of 1/3 is 120 degrees. With the saturation and value of 1 left by the drag, that
        // is pure green (0, 1, 0); a lost saturation would leave some red.
        Assert.Equal(0f, picker.color.r, 3);
        Assert.Equal(1f, picker.color.g, 3);
        Assert.Equal(picker.color, BodyColours(host.FindComponent<CarPainter>()!)[0]);
    }

    /// <summary>
    /// Option 0 is Arrows and 1 is Wheel; other numbers, here 2, 7 and -1, fall through to Tilt.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, true, ControlOption.Arrows)]
    [InlineData(1, false, true, false, ControlOption.Wheel)]
    [InlineData(2, true, false, false, ControlOption.Tilt)]
    [InlineData(7, true, false, false, ControlOption.Tilt)]
    [InlineData(-1, true, false, false, ControlOption.Tilt)]
    public void ChangeOption_ShowsOneLabel_AndChoosesTheScheme(int option, bool tilt, bool wheel, bool arrows, ControlOption scheme)
    {
        host.scenes.LoadScene(0);
        var menu = host.FindComponent<GarageMenuScript>()!;
        menu.ChangeOption(option);
        Assert.Equal((tilt, wheel, arrows, scheme), (menu.tiltBtn!.activeSelf, menu.wheelBtn!.activeSelf, menu.arrowBtn!.activeSelf, CarSettings.controlOption));
        // Choosing by number does not move selectedOption.
        Assert.Equal(0, menu.selectedOption);
    }

    /// <summary>
    /// The fourth press shows that the cycle wraps round to Wheel.
    /// </summary>
    [Fact]
    public void SchemeButton_CyclesWheelTiltArrowsWheel()
    {
        host.scenes.LoadScene(0);
        var menu = host.FindComponent<GarageMenuScript>()!;
        var seen = new List<ControlOption>();
        for (int i = 0; i < 4; i++)
        {
            menu.ChangeOption();
            seen.Add(CarSettings.controlOption);
        }
        Assert.Equal([ControlOption.Wheel, ControlOption.Tilt, ControlOption.Arrows, ControlOption.Wheel], seen);
    }

    [Fact]
    public void SemiTransparentPaint_ReachesEveryBodyMaterial_AndLeavesTheSharedOneAlone()
    {
        host.scenes.LoadScene(0);
        host.Step(1f / 60f);
        CarPainter painter = host.FindComponent<CarPainter>()!;
        // Read before painting, to be compared at the end with the colour of the "Car Paint"
        // asset.
        Color shared = painter.carBodyMeshes[0].assignedMaterial!.color;
        // The four components all differ, so a swapped channel or a dropped alpha would show.
        var glassy = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        painter.PaintCar(glassy);
        Assert.All(BodyColours(painter), c => Assert.Equal(glassy, c));
        Assert.Equal(glassy, painter.GetColor());
        Assert.Equal(shared, ContentLibraryPaint());
    }

    [Fact]
    public void CityStartedWithoutTheGarage_KeepsItsCarsOwnColour()
    {
        host.scenes.LoadScene(2);
        Taps.Run(host, 0.2f);
        CarPainter painter = host.FindComponent<CarPainter>()!;
        // The first candidate, the hatchback, in its model's own paint.
        Assert.Equal("Hatchback", painter.name);
        Assert.Equal(host.assets.Get<Material>("Hatchback Paint").color, BodyColours(painter).Distinct().Single());
    }

    /// <summary>
    /// Red, green and blue may differ by rounding in the conversion to HSV and back; alpha takes no
    /// part in it and must match exactly.
    /// </summary>
    static bool Close(Color a, Color b) =>
        MathF.Abs(a.r - b.r) < 1e-4f && MathF.Abs(a.g - b.g) < 1e-4f && MathF.Abs(a.b - b.b) < 1e-4f && a.a == b.a;

    Color ContentLibraryPaint() => host.assets.Get<Material>("Car Paint").color;

    /// <summary>
    /// Reads the renderers' material, where the paint lands, and not assignedMaterial, which the
    /// shared colour is read from.
    /// </summary>
    static Color[] BodyColours(CarPainter p) => p.carBodyMeshes.Select(r => r.material!.color).ToArray();
}
