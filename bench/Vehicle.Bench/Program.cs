using CityDrive.Content.Cars;
using CityDrive.Vehicle.Bench;

// Road-test figures of every vehicle-package car, driven through the game's input path on a headless host.
// "dotnet run -c Release --project bench/Vehicle.Bench [NAME...]"; "-- --lineup FOLDER" photographs the cars in a window,
// "-- --city [MINUTES] [NAME...]" a bot drive through the city (10 game minutes unless given),
// "-- --drive FOLDER [NAME]" a package car round downtown corners and at the city's north edge, in a window,
// "-- --damage FOLDER [skids|crash|post...]" a wall crash, the repair, skid marks and a loose post in the game's scenes (under a virtual
// display: xvfb-run -a -s "-screen 0 1280x720x24" ...).
if (args.Length == 2 && args[0] == "--lineup")
{
    Lineup.Photograph(args[1]);
    return;
}
if (args.Length >= 2 && args[0] == "--damage")
{
    DamageShots.Photograph(args[1], args[2..]);
    return;
}
if (args.Length >= 2 && args[0] == "--drive")
{
    EdgeShots.Photograph(args[1], args.Length > 2 ? args[2] : PackageCarModels.All[0].name);
    return;
}
if (args.Length >= 1 && args[0] == "--city")
{
    float minutes = args.Length > 1 ? float.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10f;
    foreach (PackageCarModel model in args.Length > 2 ? args[2..].Select(a => PackageCarModels.Find(a) ?? throw new ArgumentException($"No car named '{a}'.")) : PackageCarModels.All)
    {
        var started = DateTime.UtcNow;
        CityFigures c = BotDrive.Drive(model, minutes);
        Console.WriteLine($"{model.name}: {minutes:F0} game minutes, {c.metres / 1000f:F2} km, stuck {c.stuck} times ({c.stuck / MathF.Max(c.metres / 2000f, 1e-3f):F2} per 2 km), " +
                          $"bot recoveries {c.recoveries}, put back at the edge {c.putBacks} ({(DateTime.UtcNow - started).TotalSeconds:F0} s)");
        if (c.stands.Length > 0) Console.WriteLine($"  stuck: {c.stands}");
    }
    return;
}
var models = args.Length > 0 ? args.Select(a => PackageCarModels.Find(a) ?? throw new ArgumentException($"No car named '{a}'.")).ToArray() : PackageCarModels.All;
foreach (PackageCarModel model in models)
{
    Figures f = Trials.Measure(model);
    Stop b = f.braking;
    Console.WriteLine($"{f.car}: 0-100 km/h {f.zeroTo100:F1} s; top speed {f.topSpeed:F0} km/h (after {f.topSpeedAfter:F0} s)");
    Console.WriteLine($"  braking 100-0 {b.metres:F1} m, longest wheel lock {b.longestLock:F2} s, {b.sideways:F2} m off the line, heading changed {b.headingChange:F1} deg");
    Console.WriteLine($"  full lock at 60 km/h: radius {f.turnRadius:F1} m, {f.turnLateralG:F2} g, max roll {f.turnMaxRoll:F1} deg, {(f.turnStayedUpright ? "upright" : "ROLLED")}; skid pad {f.skidpadG:F2} g{(f.skidpadSlid ? ", then the tail slid" : ", then it ran wide")}");
    foreach (var (name, s) in new[] { ("drift off", f.swerve), ("drift on", f.drift) })
        Console.WriteLine($"  full steering 3 s at 50 km/h, {name}: sideslip up to {s.maxSlip:F1} deg, yaw rate up to {s.maxYawRate:F0} deg/s, " +
                          $"{(s.spun ? "SPUN" : "no spin")}; 2 s after letting go {s.slipAfter:F1} deg, {s.yawAfter:F1} deg/s");
    foreach (Escape e in f.escapes)
        Console.WriteLine($"  {e.obstacle} at {e.hitKmh:F0} km/h: backed {e.backed:F2} m in 1 s of reverse");
    Console.WriteLine($"  shifts: {f.shifts}");
    Console.WriteLine($"  rev counter (rpm/gear every 0.5 s): {f.rpmTrace}");
}
