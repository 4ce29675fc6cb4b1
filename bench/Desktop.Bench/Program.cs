/*
 * Measures how fast the desktop backend draws an empty scene and several variants of the city,
 * then prints the rates side by side. One host and one window serve all runs, so settings changed
 * on quality carry over from one Measure call to the next and the order of the calls matters.
 * Measure loads a scene, optionally adds objects to it, warms up and times the frames.
 */
using System.Diagnostics;
using CityDrive.Engine.Desktop;
using CityDrive.Engine;
using CityDrive.Engine.Rendering;
using Desktop.Bench;

// Frames per second of the city-like scene beside an empty frame, in one window and one run.
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Desktop.Bench -- [frames] [--msaa] [--shot FILE]
int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 600;
bool msaa = args.Contains("--msaa");
int shotAt = Array.IndexOf(args, "--shot");
string? shot = shotAt >= 0 && shotAt + 1 < args.Length ? args[shotAt + 1] : null;
// The same view with post-processing and reflections, beside the plain one.
string? shot2 = shot == null ? null : Path.ChangeExtension(shot, null) + "-effects" + Path.GetExtension(shot);

var backend = new DesktopBackend(new DesktopOptions { width = 1280, height = 720, mute = true, msaa = msaa });
using var host = new GameHost(backend, new GameHostOptions { randomSeed = 1, logToConsole = false });
var quality = host.rendering.quality;
// Neither vsync nor a target rate may hold frames back, or the figures would show the cap.
quality.verticalSyncInterval = 0;
quality.targetFrameRate = -1;

host.scenes.Register(-1, "empty", SceneSource.FromCode(h => new SceneObject(h, "Camera").AddComponent<Camera>()));
host.scenes.Register(-1, "city", SceneSource.FromCode(CityScene.Build));

double empty = Measure("empty");
double city = Measure("city", shot);
// Read straight after the plain city run, before the runs with effects draw their own frames.
int draws = backend.drawCalls;
double post = Measure("city", setUp: h => new SceneObject(h, "Post Processing").AddComponent<PostProcessVolume>());
double reflections = Measure("city", setUp: h => new SceneObject(h, "Reflection Probe").AddComponent<ReflectionProbe>());
double both = Measure("city", shot2, h =>
{
    new SceneObject(h, "Post Processing").AddComponent<PostProcessVolume>();
    new SceneObject(h, "Reflection Probe").AddComponent<ReflectionProbe>();
});
// Stays off from here on, so the run without shadows has to come last.
quality.shadows = false;
double noShadows = Measure("city");

Console.WriteLine($"window {host.screen.width}x{host.screen.height}, {frames} frames each, vsync off, MSAA {(msaa ? "4x" : "off")}");
Console.WriteLine($"empty frame:           {empty,7:0.0} fps ({1000 / empty:0.00} ms)");
Console.WriteLine($"city scene:            {city,7:0.0} fps ({1000 / city:0.00} ms): {CityScene.buildings} static boxes in {backend.staticBatchCount} batches, "
    + $"{CityScene.cars} cars with lit lamps, {CityScene.hudElements} HUD elements, sun shadows, {draws} draw calls");
Console.WriteLine($"city + post-process:   {post,7:0.0} fps ({1000 / post:0.00} ms): bloom at quarter size, grading, vignette");
Console.WriteLine($"city + reflections:    {reflections,7:0.0} fps ({1000 / reflections:0.00} ms): the cars' paint mirrors the sky");
Console.WriteLine($"city + both:           {both,7:0.0} fps ({1000 / both:0.00} ms)");
Console.WriteLine($"city without shadows:  {noShadows,7:0.0} fps ({1000 / noShadows:0.00} ms)");
Console.WriteLine($"city / empty: {city / empty:0.00}");

double Measure(string scene, string? screenshot = null, Action<GameHost>? setUp = null)
{
    host.scenes.LoadScene(scene);
    host.Step(1f / 60);
    // The extra objects go in once the scene has been loaded and stepped, and before the 60
    // warm-up frames, so their first-use costs stay out of the timing.
    setUp?.Invoke(host);
    for (int i = 0; i < 60; i++) host.Step(1f / 60);
    var clock = Stopwatch.StartNew();
    for (int i = 0; i < frames; i++)
    {
        if (i == frames - 1 && screenshot != null) ScreenshotFiles.Save(host, screenshot);
        // The step is fixed whatever the real speed, so 600 frames cover the same 10 s of scene
        // time in each run.
        host.Step(1f / 60);
    }
    return frames / clock.Elapsed.TotalSeconds;
}
