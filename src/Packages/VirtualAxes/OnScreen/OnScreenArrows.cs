namespace CityDrive.Packages.VirtualAxes.OnScreen;

/// <summary>
/// Four on-screen arrow buttons (left, right, accelerate, brake) feeding "Horizontal" and "Vertical". The presses
/// are eased as the keyboard's are, so a short tap steers a little and a held arrow all the way.
/// </summary>
public sealed class OnScreenArrows : OnScreenAxisControl
{
    public HoldButton? left, right, accelerate, brake;

    public DigitalEasing steering = new(sensitivity: 2.5f, gravity: 4f);
    public DigitalEasing pedals = new(sensitivity: 3f, gravity: 5f);

    protected override bool feedsHorizontal => true;
    protected override bool feedsVertical => true;

    protected override void Sample(float deltaTime)
    {
        horizontal = steering.Ease(horizontal, Direction(right, left), deltaTime);
        vertical = pedals.Ease(vertical, Direction(accelerate, brake), deltaTime);
    }

    protected override void Release() => horizontal = vertical = 0f;

    static float Direction(HoldButton? plus, HoldButton? minus) =>
        (Held(plus) ? 1f : 0f) - (Held(minus) ? 1f : 0f);

    static bool Held(HoldButton? b) => b is { isDestroyed: false, isHeld: true };
}
