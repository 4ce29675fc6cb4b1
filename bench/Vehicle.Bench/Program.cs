using CityDrive.Content.Cars;
using CityDrive.Vehicle.Bench;

// Road-test figures of every vehicle-package car, driven through the game's input path on a headless host.
// "dotnet run -c Release --project bench/Vehicle.Bench [NAME...]"; "-- --lineup FOLDER" photographs the cars in a window,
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
var models = args.Length > 0 ? args.Select(a => PackageCarModels.Find(a) ?? throw new ArgumentException($"No car named '{a}'.")).ToArray() : PackageCarModels.All;
foreach (PackageCarModel model in models)
{
    Figures f = Trials.Measure(model);
    Console.WriteLine($"{f.car}: 0-100 km/h {f.zeroTo100:F1} s; top speed {f.topSpeed:F0} km/h (after {f.topSpeedAfter:F0} s); " +
                      $"braking 100-0 {f.brakingFrom100:F1} m; full lock at 60 km/h: radius {f.turnRadius:F1} m, {f.turnLateralG:F2} g, " +
                      $"max roll {f.turnMaxRoll:F1} deg, {(f.turnStayedUpright ? "upright" : "ROLLED")}");
    Console.WriteLine($"  shifts: {f.shifts}");
    Console.WriteLine($"  rev counter (rpm/gear every 0.5 s): {f.rpmTrace}");
}
