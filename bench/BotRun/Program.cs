using BotRun;

// Bot players at scale on this machine: the game server and N real bot processes (the game's --bot), then what each
// bot saw, from the traces and logs the run leaves in its folder.
//   dotnet run -c Release --project bench/BotRun -- run [--bots 20] [--players-per-game 5] [--seconds 300] [--scene S] [--out DIR]
//   dotnet run -c Release --project bench/BotRun -- analyze DIR
string mode = args.Length > 0 ? args[0] : "";
string? Option(string name) => Array.IndexOf(args, name) is int i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
int Whole(string name, int fallback) => int.TryParse(Option(name), out int v) && v > 0 ? v : fallback;

switch (mode)
{
    case "run":
        var fleet = new FleetOptions(Whole("--bots", 20), Whole("--players-per-game", 5), Whole("--seconds", 300), Option("--scene"),
            Option("--out") ?? Path.Combine(Path.GetTempPath(), $"botrun-{DateTime.UtcNow:yyyyMMdd-HHmmss}"));
        await Fleet.RunAsync(fleet);
        Report.Write(fleet.folder);
        return 0;
    case "analyze" when args.Length > 1:
        Report.Write(args[1]);
        return 0;
    default:
        Console.Error.WriteLine("usage: BotRun run [--bots N] [--players-per-game N] [--seconds S] [--scene S] [--out DIR] | BotRun analyze DIR");
        return 2;
}
