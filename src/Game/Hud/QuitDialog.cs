using CityDrive.Engine;
using CityDrive.Game.Platform;

namespace CityDrive.Game;

/// <summary>
/// Asks before the game quits: Escape (or a gamepad's Start) opens <see cref="dialog"/>; Enter, Y or the gamepad's
/// south button quit, and Escape, N or the east button close it again, as its Yes and No buttons do. While it is open
/// an offline game stands still; an online one goes on, since the other players' cars keep coming.
/// </summary>
public sealed class QuitDialog : Behaviour
{
    /// <summary>The dialog's panel, switched off while it is closed.</summary>
    public SceneObject? dialog;

    float timeScaleBefore = 1f;
    bool paused, startWasHeld, southWasHeld, eastWasHeld;

    public bool isOpen => SceneObject.IsAlive(dialog) && dialog.activeSelf;

    protected override void OnFrame()
    {
        var input = host.input;
        bool start = Pressed(GamepadButton.Start, ref startWasHeld);
        bool south = Pressed(GamepadButton.South, ref southWasHeld);
        bool east = Pressed(GamepadButton.East, ref eastWasHeld);
        if (!isOpen)
        {
            if (input.GetKeyDown(Key.Escape) || start) Ask();
            return;
        }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Y) || south) Quit();
        else if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.N) || start || east) Stay();
    }

    bool Pressed(GamepadButton button, ref bool wasHeld)
    {
        bool held = host.input.GetGamepadButton(button);
        bool pressed = held && !wasHeld;
        wasHeld = held;
        return pressed;
    }

    /// <summary>Opens the dialog (the Escape key's step).</summary>
    public void Ask()
    {
        if (!SceneObject.IsAlive(dialog) || dialog.activeSelf) return;
        dialog.SetActive(true);
        if (host.services.Find<ILaunchSettings>()?.online == true) return;
        timeScaleBefore = time.timeScale;
        time.timeScale = 0f;
        paused = true;
    }

    /// <summary>The No button: closes the dialog and the game goes on.</summary>
    public void Stay()
    {
        if (SceneObject.IsAlive(dialog)) dialog.SetActive(false);
        Resume();
    }

    /// <summary>The Yes button: quits the game, as closing the window does.</summary>
    public void Quit() => host.Quit();

    /// <summary>A scene change while the dialog is open must not leave the next scene standing still.</summary>
    protected override void OnDisable() => Resume();

    void Resume()
    {
        if (!paused) return;
        paused = false;
        time.timeScale = timeScaleBefore;
    }
}
