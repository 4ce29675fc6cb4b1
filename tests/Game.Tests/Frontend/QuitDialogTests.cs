using CityDrive.Testing;
using CityDrive.Content;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Game.Platform;
using CityDrive.Testing.Rigs;

namespace Game.Tests.Frontend;

/// <summary>
/// The "Quit?" dialog on the committed garage scene: the keys and the gamepad open and close it, the game stands
/// still while it asks (online it goes on), its buttons answer, and leaving the scene never leaves time stopped.
/// (The process ending, and closing the window, are tried in a real window by the desktop tests.)
/// </summary>
[Collection(GameStatics.Name)]
public class QuitDialogTests
{
    public QuitDialogTests() => GameStatics.Reset();

    static (GameHost host, QuitDialog quit) Garage(bool online = false)
    {
        GameHost host = TestHosts.Headless();
        host.services.Register<ILaunchSettings>(new TestLaunchSettings { online = online });
        ContentScenes.Register(host);
        host.scenes.LoadScene(0);
        host.RunFrames(3, 1f / 60f);
        return (host, host.FindComponent<QuitDialog>()!);
    }

    static void Press(GameHost host, Action<InputScript, int> press)
    {
        var script = new InputScript();
        press(script, 1);
        ((HeadlessBackend)host.backend).Play(script);
        host.RunFrames(3, 1f / 60f);
    }

    static void Key(GameHost host, Key key) => Press(host, (s, f) => s.KeyDown(f, key).KeyUp(f + 1, key));

    static void Pad(GameHost host, GamepadButton button) => Press(host, (s, f) => s
        .Add(f, i => { i.gamepadConnected = true; i.gamepadButtons[(int)button] = true; })
        .Add(f + 1, i => i.gamepadButtons[(int)button] = false));

    [Fact]
    public void EscapeAsksAndStopsTheGame_EscapeOrTheGamepadGoesBack_EnterQuits()
    {
        var (host, quit) = Garage();
        using (host)
        {
            Assert.False(quit.isOpen);
            Key(host, CityDrive.Engine.Key.Escape);
            Assert.True(quit.isOpen);
            float stopped = host.time.time;
            host.RunFrames(10, 1f / 60f);
            Assert.Equal(stopped, host.time.time);

            Key(host, CityDrive.Engine.Key.Escape);
            Assert.False(quit.isOpen);
            Assert.Equal(1f, host.time.timeScale);

            Pad(host, GamepadButton.Start);
            Assert.True(quit.isOpen);
            Pad(host, GamepadButton.East);
            Assert.False(quit.isOpen);
            Assert.False(host.isQuitting);

            // Enter with the dialog closed does nothing; with it open it quits.
            Key(host, CityDrive.Engine.Key.Enter);
            Assert.False(host.isQuitting);
            Key(host, CityDrive.Engine.Key.Escape);
            Key(host, CityDrive.Engine.Key.Enter);
            Assert.True(host.isQuitting);
        }
    }

    [Fact]
    public void TheButtonsAnswer_OnlineTheGameGoesOn_AndAnotherSceneStartsRunning()
    {
        var (host, quit) = Garage(online: true);
        using (host)
        {
            Key(host, CityDrive.Engine.Key.Escape);
            Assert.Equal(1f, host.time.timeScale);
            Taps.Tap(host, quit.dialog!.transform.Find("Quit Panel")!.Find("No")!.sceneObject);
            Assert.False(quit.isOpen);
        }

        (host, quit) = Garage();
        using (host)
        {
            Key(host, CityDrive.Engine.Key.Escape);
            Assert.Equal(0f, host.time.timeScale);
            host.scenes.LoadScene(1);
            host.RunFrames(2, 1f / 60f);
            Assert.Equal(1f, host.time.timeScale);
            var next = host.FindComponent<QuitDialog>()!;
            Key(host, CityDrive.Engine.Key.Escape);
            Taps.Tap(host, next.dialog!.transform.Find("Quit Panel")!.Find("Yes")!.sceneObject);
            Assert.True(host.isQuitting);
        }
    }
}
