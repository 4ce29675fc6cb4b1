using System.Numerics;
using CityDrive.Content.Cameras;
using CityDrive.Content.Cars;
using CityDrive.Content.Hud;
using CityDrive.Content.Online;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game;
using CityDrive.Packages.VehiclePhysics;

namespace CityDrive.Content.Driving;

/// <summary>
/// The wiring of the driving scene, whatever world it drives in: the main camera (chase and selection camera), the
/// driving HUD with its "Garage" button, the car-selection overlay, the candidate cars at the start and the car
/// chooser over them. Call <see cref="Begin"/> before the cars, add the candidates, then <see cref="Finish"/>.
/// </summary>
public sealed class DrivingWiring
{
    readonly GameHost host;
    readonly Vector3 start;
    readonly Quaternion heading;
    readonly List<SceneObject> cars = new(), targets = new();
    CarController? firstOwnCar;

    /// <summary>The object that holds the scene's traffic, which the graphics panel's "Cars" toggle hides; none by default.</summary>
    public SceneObject? trafficCars;

    /// <summary>The candidate cars, in the chooser's order.</summary>
    public IReadOnlyList<SceneObject> candidates => cars;

    public Canvas hud { get; }
    public Canvas selection { get; }
    public CameraFollow camera { get; }
    public CarControllerHelper helper { get; }
    public CarDamageHelper repairHub { get; }

    DrivingWiring(GameHost host, Vector3 start, Quaternion heading)
    {
        this.host = host;
        this.start = start;
        this.heading = heading;
        hud = DrivingHud.Build(host);
        FrontEndHud.Build(host, hud);
        MinimapView.KeepClear(hud);
        GarageButton(hud);
        QuitDialogView.Build(host);
        selection = SelectionOverlay(host);
        camera = SceneBasics.MainCamera(host, start + new Vector3(0f, 4f, -10f), 600f);
        camera.newPackageCamera = PackageCamera(host, start);
        helper = new SceneObject(host, "HUD Helper").AddComponent<CarControllerHelper>();
        repairHub = new SceneObject(host, "Repair Hub").AddComponent<CarDamageHelper>();
    }

    /// <summary>The HUD, overlay and camera first: a car's creation step looks them up.</summary>
    public static DrivingWiring Begin(GameHost host, Vector3 start, float headingDegrees = 0f) =>
        new(host, start, Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDegrees * Scalar.Deg2Rad));

    /// <summary>The own car's object name among the candidates.</summary>
    public const string OwnCarName = "Player Car";

    /// <summary>
    /// The game's cars as candidates: the vehicle-package cars first (tilt steering drives the first candidate's
    /// package car), then the own car, as a bare model for the scene's "Resi ga" to rig when told.
    /// </summary>
    public void AddGameCars(bool bareOwnCar = false)
    {
        foreach (PackageCarModel model in PackageCarModels.All) AddPackageCar(model);
        AddOwnCar(OwnCarName, bareOwnCar);
    }

    /// <summary>An own car as a candidate, with its painter and camera target, wired to the HUD; hand-rigged unless bare.</summary>
    public CarController AddOwnCar(string name, bool bare = false)
    {
        CarController car = bare ? CarModelBuilder.BuildBare(host, name) : CarModelBuilder.Build(host, name);
        car.transform.SetPositionAndRotation(start, heading);
        DrivingHud.Wire(hud, car, helper, repairHub);
        AddPainter(car.sceneObject, car.carBodyMeshes);
        AddCandidate(car.sceneObject, new Vector3(0f, 0.8f, 0f));
        firstOwnCar ??= car;
        return car;
    }

    /// <summary>A vehicle-package car of the model as a candidate, with its painter and camera target.</summary>
    public VehicleCar AddPackageCar(PackageCarModel model)
    {
        VehicleCar car = PackageCarBuilder.Build(host, model);
        car.transform.SetPositionAndRotation(start, heading);
        AddPainter(car.sceneObject, car.bodyRenderers);
        AddCandidate(car.sceneObject, CameraTarget(model));
        return car;
    }

    /// <summary>
    /// Where the chase camera looks on a package car: as on the own car, raised for a taller model and moved back for
    /// a longer one, so the camera at its usual offset clears a truck's load bed.
    /// </summary>
    static Vector3 CameraTarget(PackageCarModel model) =>
        new(0f, MathF.Max(0.8f, model.roofHeight - 0.7f), MathF.Min(0f, model.profile[^1].X + 2.3f));

    /// <summary>The painter starts from the car's own paint; the garage colour replaces it when there is one.</summary>
    static void AddPainter(SceneObject car, IEnumerable<Renderer> body)
    {
        var painter = car.AddComponent<CarPainter>();
        painter.carBodyMeshes = [.. body];
        painter.bodyColor = painter.carBodyMeshes[0].assignedMaterial!.color;
    }

    /// <summary>
    /// Any drivable car as a candidate; the camera follows a point at <paramref name="lookAt"/> in its frame. Every
    /// candidate is switched on in the scene, so each is created while the HUD it looks up is showing; the
    /// chooser then leaves only the chosen one on.
    /// </summary>
    public void AddCandidate(SceneObject car, Vector3 lookAt)
    {
        var target = new SceneObject(host, "Camera Target");
        target.transform.SetParent(car.transform, false);
        target.transform.localPosition = lookAt;
        cars.Add(car);
        targets.Add(target);
    }

    /// <summary>
    /// The chooser over the candidates, the first one chosen at start, and the online part of the scene, whose
    /// local car is the first own car (online play drives own cars; online, the city starts with it).
    /// </summary>
    public ChangeCar Finish()
    {
        var chooser = new SceneObject(host, "Car Chooser").AddComponent<ChangeCar>();
        // Each player's car stands at a place of its own in the start's lane, ahead of or behind the start, and the
        // remote players' cars then follow the states the server relays.
        if (firstOwnCar != null) OnlinePlay.Build(host, hud, firstOwnCar, start, chooser: chooser);
        chooser.cars = [.. cars];
        chooser.targets = [.. targets];
        chooser.carSelectCam = camera;
        chooser.changeCanvas = selection.sceneObject;
        hud.GetComponent<CarButtons>()!.chooser = chooser;
        chooser.gameCanvas = hud.sceneObject;
        // Tilt steering sits beside the chooser: it steers the first candidate's package car.
        DrivingControls.WireTilt(hud.transform, chooser.sceneObject.AddComponent<TiltSteering>());
        StartCamera.Build(host, start, heading, camera.sceneObject);
        GraphicsPanel.Build(hud, camera.GetComponent<Camera>()!, SceneBasics.FindSun(hud.sceneObject), trafficCars);
        foreach (SceneObject car in cars) car.SetActive(true);
        return chooser;
    }

    static void GarageButton(Canvas hud)
    {
        var script = hud.sceneObject.AddComponent<GarageScript>();
        Button garage = UiFactory.CreateButton(hud.transform, "Garage", new Vector2(1, 1), FrontEndHud.ButtonSize, FrontEndHud.hudButtonPosition, "Garage",
            new Color(0.20f, 0.22f, 0.28f, 0.92f));
        garage.onClick.bindings.Add(new EventBinding(script, nameof(GarageScript.BackToGarage)));
    }

    static Canvas SelectionOverlay(GameHost host)
    {
        Canvas canvas = UiFactory.CreateCanvas(host, "Car Select", 1280, 720);
        UiFactory.CreateText(canvas.transform, "Choose", new Vector2(0.5f, 1), new Vector2(800, 60), new Vector2(0, -60), "Choose your car", 40);
        UiFactory.CreateText(canvas.transform, "Keys", new Vector2(0.5f, 0), new Vector2(800, 30), new Vector2(0, 60), "Page Up / Page Down", 22);
        return canvas;
    }

    /// <summary>The package cars' own follow camera, switched on by the chase camera's hand-over.</summary>
    static SceneObject PackageCamera(GameHost host, Vector3 start)
    {
        var o = new SceneObject(host, "Package Camera") { tag = Tags.MainCamera };
        o.SetActive(false);
        o.transform.position = start + new Vector3(0f, 4f, -10f);
        o.AddComponent<Camera>().farClipPlane = 600f;
        o.AddComponent<VehicleCamera>();
        return o;
    }
}
