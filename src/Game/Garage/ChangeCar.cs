using System.Collections;
using CityDrive.Engine;
using CityDrive.Game.Platform;

namespace CityDrive.Game;

/// <summary>
/// The city's car chooser: exactly one candidate car is switched on and the selection camera looks at it; 0.1 s
/// after the city starts it starts the game by itself, with the driving HUD shown from the start. Page Up and Page Down switch the car at any time.
/// Candidates are scene objects, so cars of either kind serve.
/// </summary>
public sealed class ChangeCar : Behaviour
{
    const float PlayDelay = 0.1f;

    /// <summary>The candidate player cars, and per car the point the selection camera looks at (same order).</summary>
    public List<SceneObject> cars = new();
    public List<SceneObject> targets = new();

    public int selectedCar;
    public CameraFollow? carSelectCam;

    /// <summary>The car-selection overlay and the driving HUD.</summary>
    public SceneObject? changeCanvas, gameCanvas;

    /// <summary>Raised when the game starts in the city. Made once per process; it keeps its listeners across scenes.</summary>
    public static GameEvent? playEvent;

    protected override void OnCreate() => playEvent ??= new GameEvent();

    protected override void OnStart()
    {
        // The game starts by itself a tenth of a second from now: the selection overlay would only flash, a dark
        // frame, between the loading screen and the city, so the driving HUD shows from the first frame.
        changeCanvas?.SetActive(false);
        gameCanvas?.SetActive(true);
        StartWithLaunchCar();
        LookAt(selectedCar);
        Select(-1);
        StartRoutine(PlaySoon());
    }

    protected override void OnFrame()
    {
        if (host.input.GetKeyDown(Key.PageUp)) Select(1);
        if (host.input.GetKeyDown(Key.PageDown)) Select(-1);
    }

    /// <summary>One step forward for 1 or more, else one step back; no wrap-around.</summary>
    public void Select(int smer)
    {
        if (cars.Count == 0) return;
        selectedCar += smer >= 1 ? 1 : -1;
        selectedCar = Math.Clamp(selectedCar, 0, cars.Count - 1);
        ShowSelectedCar();
        LookAt(selectedCar);
    }

    public void Play()
    {
        if (cars.Count > 0) ShowSelectedCar();
        changeCanvas?.SetActive(false);
        gameCanvas?.SetActive(true);
        playEvent?.Invoke();
    }

    IEnumerator PlaySoon()
    {
        yield return Wait.Seconds(PlayDelay);
        Play();
    }

    // The chosen car is left on rather than switched off and on again, which would end its running routines.
    void ShowSelectedCar()
    {
        int chosen = Math.Clamp(selectedCar, 0, cars.Count - 1);
        for (int i = 0; i < cars.Count; i++)
            if (i != chosen) cars[i]?.SetActive(false);
        cars[chosen]?.SetActive(true);
    }

    void LookAt(int index)
    {
        if (carSelectCam != null && index >= 0 && index < targets.Count && targets[index] is { isDestroyed: false } t)
            carSelectCam.target = t.transform;
    }

    /// <summary>
    /// A car named on the command line (in any case) becomes the one the start step's step back lands on.
    /// </summary>
    void StartWithLaunchCar()
    {
        if (host.services.Find<ILaunchSettings>()?.carName is not { } name) return;
        int index = cars.FindIndex(c => string.Equals(c?.name, name, StringComparison.OrdinalIgnoreCase));
        if (index < 0)
        {
            host.log.Warning($"There is no candidate car named '{name}'; the cars are: {string.Join(", ", cars.Select(c => c?.name))}.");
            return;
        }
        StartAt(index);
    }

    /// <summary>Makes a candidate the car the game starts with; call before the chooser starts. A car named on the command line still wins.</summary>
    public void StartWith(SceneObject car)
    {
        int index = cars.IndexOf(car);
        if (index >= 0) StartAt(index);
    }

    // The start step steps back once, so it lands one below the value set here.
    void StartAt(int index) => selectedCar = index + 1;
}
