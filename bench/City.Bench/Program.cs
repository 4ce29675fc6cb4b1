using System.Diagnostics;
using City.Bench;
using CityDrive.Content;
using CityDrive.Engine;
using CityDrive.Engine.Desktop;
using CityDrive.Engine.Rendering;
using CityDrive.Game;
using CityDrive.Packages.VirtualAxes;

// The city drawn in a window, beside an empty frame in the same run:
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/City.Bench -- draw [frames] [--view V] [--shot FILE]
// V: drive (default, round downtown at 12 m/s), junction, tunnel, portal, above.
string mode = args.Length > 0 ? args[0] : "draw";
int frames = args.Length > 1 && int.TryParse(args[1], out int f) ? f : 600;
string? Option(string name) => Array.IndexOf(args, name) is int i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
string view = Option("--view") ?? "drive";
string? shot = Option("--shot");
// --shot-every N: a picture every N frames as FILE-0000.png, FILE-0030.png, ... (to look for popping while moving).
int shotEvery = int.TryParse(Option("--shot-every"), out int every) ? every : 0;

if (mode == "stats")
{
    using var plain = new GameHost(new HeadlessBackend(), new GameHostOptions { logToConsole = false });
    var assets = CityDrive.Content.City.CityAssets.For(plain);
    foreach (var group in assets.meshNames.GroupBy(n => string.Concat(n.Where(c => !char.IsDigit(c) && c != ','))).OrderBy(g => g.Key))
        Console.WriteLine($"{group.Key,-28} {group.Count(),4} meshes {group.Sum(n => assets.Mesh(n).triangles.Length / 3),8} triangles");
    Console.WriteLine($"props: {assets.plan.props.Count} ({assets.plan.props.Count(p => p.loose)} loose), buildings: {assets.plan.blocks.Sum(b => b.buildings.Count)}");
    return 0;
}
// Headless: "sim [SECONDS]" times the simulated frame with and without the traffic; "traffic [MINUTES]" reports how
// the traffic fares (mean speed, collisions between traffic cars, long stands).
if (mode == "sim") { CityRuns.Simulation(args.Length > 1 && float.TryParse(args[1], out float s) ? s : 20f); return 0; }
// In the window: "hitches [SECONDS]" plays the city with the autopilot in real time and reports the long frames.
if (mode == "hitches") { Hitches.Run(args.Length > 1 && double.TryParse(args[1], out double h) ? h : 300); return 0; }
if (mode == "traffic") { CityRuns.Traffic(args.Length > 1 && float.TryParse(args[1], out float m) ? m : 10f); return 0; }
if (mode != "draw")
{
    Console.Error.WriteLine("usage: City.Bench draw [frames] [--view drive|junction|tunnel|portal|above] [--shot FILE] | hitches [SECONDS] | sim [SECONDS] | traffic [MINUTES] | stats");
    return 2;
}

var backend = new DesktopBackend(new DesktopOptions { width = 1280, height = 720, mute = true, msaa = args.Contains("--msaa") });
using var host = new GameHost(backend, new GameHostOptions { randomSeed = 1, logToConsole = false });
var quality = host.rendering.quality;
quality.verticalSyncInterval = 0;
quality.targetFrameRate = -1;
DesktopAxes.Install(host);
ContentScenes.Register(host);
host.scenes.Register(-1, "empty", SceneSource.FromCode(h => new SceneObject(h, "Camera").AddComponent<Camera>()));

double empty = Measure("empty", null);
var load = Stopwatch.StartNew();
double city = Measure("city", shot);
int draws = backend.drawCalls, triangles = backend.triangles;
Console.WriteLine($"window {host.screen.width}x{host.screen.height}, {frames} frames each, vsync off, MSAA {(args.Contains("--msaa") ? "4x" : "off")}, render scale {quality.renderScale:0.##}, view '{view}'");
Console.WriteLine($"empty frame: {empty,7:0.0} fps ({1000 / empty:0.00} ms)");
Console.WriteLine($"city:        {city,7:0.0} fps ({1000 / city:0.00} ms), {backend.staticBatchCount} static batches, {draws} draw calls and {triangles:N0} triangles in the last frame");
Console.WriteLine($"city / empty: {city / empty:0.00}");
return 0;

double Measure(string scene, string? screenshot)
{
    host.scenes.LoadScene(scene);
    if (scene == "city")
    {
        var camera = host.FindComponent<CameraFollow>()!;
        camera.enabled = false;
        camera.sceneObject.AddComponent<BenchCamera>().view = view;
        // Only the benchmark's camera draws: the start camera would otherwise switch it off to show the waiting car.
        camera.GetComponent<Camera>()!.depth = 100f;
        host.Find("Start Camera Volume")?.SetActive(false);

        // Parts switched off to see what they cost: --without "Loose Props,Furniture,..." (root object names).
        foreach (string name in (Option("--without") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            host.Find(name)?.SetActive(false);
        // Parts left in the world but not drawn, to see what drawing them costs: --hide "Blocks,Furniture,...".
        foreach (string name in (Option("--hide") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            foreach (Renderer r in host.Find(name)?.GetComponentsInChildren<Renderer>(includeInactive: true) ?? []) r.enabled = false;
        if (args.Contains("--no-shadows")) quality.shadows = false;

        // The game's frame-rate keeper would lower the render scale a few seconds in on a slow machine: the
        // benchmark holds the scale it is given (1 unless --scale) and no frame-rate cap.
        if (host.FindComponent<FpsManager>() is { } keeper) keeper.enabled = false;
        quality.renderScale = float.TryParse(Option("--scale"), System.Globalization.CultureInfo.InvariantCulture, out float scale) ? scale : 1f;
        quality.targetFrameRate = -1;
    }
    for (int i = 0; i < 60; i++) host.Step(1f / 60);
    var clock = Stopwatch.StartNew();
    var cpu = Process.GetCurrentProcess().TotalProcessorTime;
    for (int i = 0; i < frames; i++)
    {
        if (screenshot != null && shotEvery > 0 && i % shotEvery == 0)
            ScreenshotFiles.Save(host, $"{Path.ChangeExtension(screenshot, null)}-{i:0000}.png");
        else if (i == frames - 1 && screenshot != null) ScreenshotFiles.Save(host, screenshot);
        host.Step(1f / 60);
    }
    // Processor time of all threads (the software rasteriser's included): steadier than the clock on a busy machine.
    double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / frames;
    Console.WriteLine($"  {scene}: {cpuMs:0.0} ms of processor time per frame");
    return frames / clock.Elapsed.TotalSeconds;
}
