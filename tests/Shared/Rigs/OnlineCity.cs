using System.Diagnostics;
using System.Net;
using System.Numerics;
using CityDrive.Content.Online;
using CityDrive.Engine;
using CityDrive.Engine.UI;
using CityDrive.Game;
using CityDrive.Game.Platform;

namespace CityDrive.Testing.Rigs;

/// <summary>
/// A city set up for online play against a server at a given end point: the player car with its NetPlayer, the
/// manager at a spawn point with one template per car model, and a HUD with the network console and "Join" button.
/// Frames step 1/60 s of game time each, with a short sleep so the sockets make progress between them.
/// </summary>
public sealed class OnlineCity : IDisposable
{
    public static readonly Vector3 spawnPoint = new(30, 0.1f, 0);

    public readonly CarRig rig;
    public readonly NetworkManager manager;
    public readonly Canvas hud;
    readonly List<string> logLines = [];

    public OnlineCity(IPEndPoint server, int models = OnlinePlay.carModels, bool online = true)
    {
        rig = new CarRig(withCar: false);
        host.services.Register<ILaunchSettings>(Settings(server, online));
        host.log.lineWritten += (_, line) => { lock (logLines) logLines.Add(line); };
        hud = UiFactory.CreateCanvas(host, "HUD");
        rig.car = rig.AddCar("Player Car", Vector3.Zero);
        manager = OnlinePlay.Build(host, hud, rig.car, spawnPoint, models);
    }

    public GameHost host => rig.host;

    public NetPlayer localCar => manager.selectedCar!;

    public NetworkConsole console => hud.GetComponentInChildren<NetworkConsole>(includeInactive: true)!;

    public string[] log
    {
        get { lock (logLines) return [.. logLines]; }
    }

    /// <summary>The texts of the lines the console shows now, oldest first.</summary>
    public string[] consoleLines =>
        [.. console.parentUI!.transform.childList.Where(t => !t.sceneObject.isDestroyPending).Select(t => t.sceneObject.GetComponent<Text>()!.text)];

    public bool Logged(string text) => log.Any(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>Remote cars the manager has spawned: every car in players but the local one.</summary>
    public NetPlayer[] remoteCars
    {
        get => [.. manager.PlayersNow().Where(p => p != manager.selectedCar)];
    }

    public void Frames(int n) => Frames(host, n);

    public void RunUntil(Func<bool> condition, string what, double seconds = 8) => RunUntil(host, condition, what, () => log, seconds);

    public static void Frames(GameHost host, int n)
    {
        for (int i = 0; i < n; i++) Frame(host);
    }

    /// <summary>Steps frames until the condition holds; fails after a few seconds of wall time, showing the log.</summary>
    public static void RunUntil(GameHost host, Func<bool> condition, string what, Func<string[]> log, double seconds = 8)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
                throw new TimeoutException($"{what}: not within {seconds} s. Log:\n{string.Join('\n', log())}");
            Frame(host);
        }
    }

    static void Frame(GameHost host)
    {
        host.Step(CarRig.Frame);
        Thread.Sleep(2);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>Launch settings for online play against the server at the end point.</summary>
    public static ILaunchSettings Settings(IPEndPoint server, bool online = true) =>
        new TestLaunchSettings { serverAddress = server.Address.ToString(), serverPort = server.Port, online = online };
}
