using System.Globalization;
using CityDrive.Content;
using CityDrive.Engine;
using CityDrive.Engine.Desktop;
using CityDrive.Traffic.Bench;

// Traffic on the loop scene. "measure [MINUTES] [SEED] [parked]": headless, reports mean speed, collisions between
// traffic cars, long stands and respawns. "shots FOLDER": opens the window, puts the player's car in a lane
// before the crossroads and saves what the chase camera sees every few seconds.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
switch (args)
{
    case ["shots", var folder]:
    {
        using var host = new GameHost(new DesktopBackend(new DesktopOptions { width = 1280, height = 720, mute = true }));
        ContentScenes.Register(host);
        host.scenes.LoadScene("loop");
        Shots.Take(host, folder);
        host.Quit();
        return 0;
    }
    case ["measure", ..]:
    {
        float minutes = args.Length > 1 ? float.Parse(args[1], CultureInfo.InvariantCulture) : 5f;
        int seed = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1;
        // "parked": the player's car stays where the scene puts it, at the start of a lane, and blocks it.
        bool parked = args.Length > 3 && args[3] == "parked";
        Measurement.Run(minutes, seed, parked);
        return 0;
    }
    default:
        Console.Error.WriteLine("Usage: Traffic.Bench measure [MINUTES] [SEED] [parked] | shots FOLDER");
        return 2;
}
