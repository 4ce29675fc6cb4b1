namespace CityDrive.Engine;

/// <summary>
/// The backend of tests, benchmarks and --headless runs: input from a script, no window, nothing drawn.
/// </summary>
public class HeadlessBackend : IPlatformBackend
{
    readonly InputFrame held = new();
    InputScript? script;
    int frame;

    public HeadlessBackend(InputScript? script = null) => this.script = script;

    public bool quitRequested => false;

    /// <summary>Replaces the script; its frame numbers count from the next frame.</summary>
    public void Play(InputScript newScript)
    {
        script = newScript;
        frame = 0;
    }

    public virtual void Attach(GameHost host) { }

    public void PollInput(InputFrame state)
    {
        frame++;
        held.pointerCanceled = false;
        script?.Apply(frame, held);
        state.heldKeys.UnionWith(held.heldKeys);
        state.pointerDown = held.pointerDown;
        state.pointerPosition = held.pointerPosition;
        state.pointerCanceled = held.pointerCanceled;
        if (held.pointerCanceled) held.pointerDown = false;
        held.gamepadAxes.CopyTo(state.gamepadAxes, 0);
        held.gamepadButtons.CopyTo(state.gamepadButtons, 0);
        state.gamepadConnected = held.gamepadConnected;
        state.acceleration = held.acceleration;
    }

    public virtual void Render(GameHost host) { }

    public virtual void Dispose() => GC.SuppressFinalize(this);
}
