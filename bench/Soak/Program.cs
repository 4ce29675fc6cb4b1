using System.Diagnostics;
using CityDrive.Content;
using CityDrive.Engine;
using CityDrive.Engine.Desktop;
using CityDrive.Game;
using CityDrive.Game.Platform;
using CityDrive.Packages.Ads;
using CityDrive.Packages.Traffic;
using CityDrive.Packages.VirtualAxes;
using CityDrive.Soak;

// The whole game for a long while, as a player spends it, on the headless host:
//   dotnet run -c Release --project bench/Soak -- [game minutes, default 30] [folder for soak.csv and soak.log] [--shots]
// With --shots it plays in a 1280x720 window instead (under xvfb-run where there is no screen), photographs each
// state a new player meets into the folder once, and stops when it has them all.
// It starts in the garage and plays into the city, where the bot driver drives the own car through the traffic; every
// few minutes it takes the offered pick-up mission (the bot drives to its light, the soak stops the car in it, then
// on to the destination), and between missions it goes to the garage and back. Police episodes run as the city has
// them. Each game minute it prints a line (memory after a full collection, frame times, traffic, police in alarm,
// missions, trips, the bot's progress, errors); at the end the errors logged and the memory trend after warm-up.
bool shots = args.Contains("--shots");
args = [.. args.Where(a => a != "--shots")];
int minutes = args.Length > 0 ? int.Parse(args[0]) : 30;
string folder = args.Length > 1 ? args[1] : "soak-out";
Directory.CreateDirectory(folder);

IPlatformBackend backend = shots ? new DesktopBackend(new DesktopOptions { width = 1280, height = 720, mute = true }) : new HeadlessBackend();
using var host = new GameHost(backend, new GameHostOptions { randomSeed = 7, logToConsole = false, logFile = Path.Combine(folder, "soak.log") });
host.services.Register<ILaunchSettings>(new SoakSettings());
DesktopAxes.Install(host);
CityGeneratorPackage.Install(host);
HouseAdsService.Install(host);
ContentScenes.Register(host);
BotDriver bot = BotDriver.Install(host);
var report = new SoakReport(host, Path.Combine(folder, "soak.csv"));
var player = new SoakPlayer(host, bot, report);
SoakTour? tour = shots ? new SoakTour(host, player, folder) : null;
if (tour != null) player.moment = tour.Moment;

var clock = Stopwatch.StartNew();
host.scenes.LoadScene(0);
host.RunFrames(30, 1f / 30f);
tour?.Moment("garage");
player.FirstStart();
// A window draws each frame in software under a virtual display: it steps game time in longer frames.
float dt = shots ? 1f / 20f : 1f / 60f;
int perMinute = (int)MathF.Round(60f / dt), frames = minutes * perMinute;
for (int frame = 1; frame <= frames && !host.isQuitting && tour?.done != true; frame++)
{
    long before = Stopwatch.GetTimestamp();
    host.Step(dt);
    report.Frame(Stopwatch.GetElapsedTime(before).TotalMilliseconds);
    player.Frame();
    tour?.Frame();
    if (frame % perMinute == 0) report.Minute(frame / perMinute, player, bot);
}
Console.WriteLine($"{minutes} game minutes in {clock.Elapsed.TotalMinutes:0.0} minutes of wall time");
return report.Finish(player);

namespace CityDrive.Soak
{
    /// <summary>A player who started the game plainly, offline: the city starts with its first car, a package car (missions take those).</summary>
    sealed record SoakSettings : ILaunchSettings
    {
        public string serverAddress => "127.0.0.1";
        public int serverPort => 7777;
        public bool online => false;
        public string probeUrl => "http://127.0.0.1:9/";
        public string screenshotFolder => Path.GetTempPath();
        public string? carName => null;
    }
}
