using CityDrive.Engine;
using CityDrive.Engine.UI;
using CityDrive.Game.Platform;

namespace CityDrive.Game;

/// <summary>
/// The own car's rev gauge: a rev value simulated from the throttle axis and the car's speed fills the HUD's
/// "RevImage" bar, and simulated gear changes raise <see cref="ShiftEvent"/> (the shift sound).
/// </summary>
public class CarArrow : Behaviour
{
    public enum ArrowType { Revs = 0, Speed = 1 }

    public ArrowType arrowType = ArrowType.Revs;
    public float revSpeed = 0.1f;
    public float curReved;
    public float idleRev = 0.15f;

    /// <summary>Entry g: the rev fraction above which gear g + 1 is taken.</summary>
    public float[] shiftRevSteps = [];
    public int curShift;
    public GameEvent ShiftEvent = new();

    [NotSaved] public CarController? carController;
    [NotSaved] public Image? revImage;

    protected override void OnCreate() => revImage = HudWriter.Find<Image>(host, HudTags.RevImage);

    protected override void OnStart() => carController = GetComponentInParent<CarController>();

    protected override void OnFrame()
    {
        // A car whose drive code is off is not driven here (a remote player's copy): the shared bar is not its own.
        if (carController is { isRunning: false }) return;
        float v = host.services.Find<IVirtualAxes>()?.GetAxis(VirtualAxisNames.Vertical) ?? 0f;
        Advance(v, time.deltaTime, carController?.vehSpeed ?? 0f, carController?.fuelRemaining ?? 0f);
    }

    /// <summary>One frame of the gauge for a throttle axis value, the frame time, the car's vehSpeed and its fuel.</summary>
    public void Advance(float v, float dt, float speed, float fuel)
    {
        if (arrowType == ArrowType.Revs) Rev(v, dt, speed, fuel);
        if (curReved > 1f) curReved = 1f;
        else if (curReved < idleRev) curReved = idleRev;
        if (fuel <= 0f && curReved <= idleRev) curReved = 0f;
    }

    void Rev(float v, float dt, float speed, float fuel)
    {
        float fill = revImage?.fillAmount ?? 0f;
        curReved += revSpeed * dt * v * (1.05f - fill);
        if (v > 0f)
        {
            if (curShift < shiftRevSteps.Length && speed > 10f && curReved > shiftRevSteps[curShift]) Shift(+1);
        }
        else if (curShift >= 1 && speed > 10f)
        {
            if (curReved < shiftRevSteps[curShift - 1]) Shift(-1);
        }
        else curShift = 0;
        curReved = Scalar.Clamp01(curReved);
        if (v <= 0f) curReved -= 2f * revSpeed * dt;
        if (speed < 20f && v <= 0f) curReved -= 3f * revSpeed * dt;
        if (fuel <= 0f) curReved -= 10f * revSpeed * dt;
        HudWriter.WriteRevs(revImage, fill + (curReved - fill) * Scalar.Clamp01(20f * dt));
    }

    void Shift(int by)
    {
        curShift += by;
        curReved -= 0.1f * by;
        ShiftEvent.Invoke();
    }
}
