using System.Diagnostics;
using CityDrive.Content;
using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Game.Platform;
using CityDrive.Packages.Ads;
using CityDrive.Packages.Traffic;
using CityDrive.Packages.VirtualAxes;
using CityDrive.Soak;

// The whole game for a long while, as a player spends it, on the headless host:
//   dotnet run -c Release --project bench/Soak -- [game minutes, default 30] [folder for soak.csv and soak.log]
// It starts in the garage and plays into the city, where the bot driver drives the own car through the traffic; every
// few minutes it takes the offered pick-up mission (the bot drives to its light, the soak stops the car in it, then
// on to the destination), and between missions it goes to the garage and back. Police episodes run as the city has
// them. Each game minute it prints a line (memory after a full collection, frame times, traffic, police in alarm,
// missions, trips, the bot's progress, errors); at the end the errors logged and the memory trend after warm-up.
int minutes = args.Length > 0 ? int.Parse(args[0]) : 30;
string folder = args.Length > 1 ? args[1] : "soak-out";
Directory.CreateDirectory(folder);

using var host = new GameHost(new HeadlessBackend(), new GameHostOptions { randomSeed = 7, logToConsole = false, logFile = Path.Combine(folder, "soak.log") });
host.services.Register<ILaunchSettings>(new SoakSettings());
DesktopAxes.Install(host);
CityGeneratorPackage.Install(host);
HouseAdsService.Install(host);
ContentScenes.Register(host);
BotDriver bot = BotDriver.Install(host);
var report = new SoakReport(host, Path.Combine(folder, "soak.csv"));
var player = new SoakPlayer(host, bot, report);

var clock = Stopwatch.StartNew();
host.scenes.LoadScene(0);
player.FirstStart();
const float Dt = 1f / 60f;
int frames = minutes * 60 * 60;
for (int frame = 1; frame <= frames && !host.isQuitting; frame++)
{
    long before = Stopwatch.GetTimestamp();
    host.Step(Dt);
    report.Frame(Stopwatch.GetElapsedTime(before).TotalMilliseconds);
    player.Frame();
    if (frame % 3600 == 0) report.Minute(frame / 3600, player, bot);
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
