using CityDrive.Content;
using CityDrive.Engine;
using CityDrive.Engine.Desktop;
using CityDrive.Engine.Rendering;
using CityDrive.Packages.VirtualAxes;

// Window shots of missions and police, in a 1280x720 window:
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/MissionDrive -- [mission|alarm] [shot folder]
// mission (the default): the city's offered mission taken from offer to delivery by driving (MissionRun).
// alarm: a police car in alarm mode on the traffic loop and the car ahead making way for it (AlarmRun).
// Each prints how its stages went.
string run = args.Length > 0 && args[0] is "mission" or "alarm" ? args[0] : "mission";
string folder = args.SkipWhile(a => a is "mission" or "alarm").FirstOrDefault() ?? run + "-shots";
Directory.CreateDirectory(folder);
var backend = new DesktopBackend(new DesktopOptions { width = 1280, height = 720, mute = true });
using var host = new GameHost(backend, new GameHostOptions { randomSeed = 1, logToConsole = false });
DesktopAxes.Install(host);
ContentScenes.Register(host);
return run == "alarm" ? AlarmRun.Run(host, folder) : MissionRun.Run(host, folder);

static class Shots
{
    public const float Dt = 1f / 30f;

    public static void Take(GameHost host, string folder, string name)
    {
        ScreenshotFiles.Save(host, Path.Combine(folder, name + ".png"));
        host.Step(Dt);
    }
}
