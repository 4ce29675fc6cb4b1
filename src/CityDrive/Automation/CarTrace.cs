using System.Globalization;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game;

namespace CityDrive.Automation;

/// <summary>
/// Writes where the cars are, ten times a second of wall time, to a CSV file (--trace): the local car, and online each
/// remote player's car with its net id. Two runs on one machine can then be compared line by line by their clock.
/// </summary>
sealed class CarTrace : IDisposable
{
    const double period = 0.1;

    readonly GameHost host;
    readonly StreamWriter file;
    double next;

    CarTrace(GameHost host, string path)
    {
        this.host = host;
        file = new StreamWriter(path, append: false) { AutoFlush = true };
        file.WriteLine("unixMs,car,netId,x,y,z");
        host.frameStarted += Write;
    }

    public static CarTrace Start(GameHost host, string path) => new(host, path);

    void Write()
    {
        double now = host.time.unscaledTime;
        if (now < next) return;
        next = now + period;
        long ms = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        if (NetworkManager.instance is { } manager)
        {
            NetPlayer[] cars = manager.PlayersNow();
            if (manager.selectedCar is { isDestroyed: false } own && !cars.Contains(own)) cars = [own, .. cars];
            foreach (NetPlayer car in cars.Where(c => !c.isDestroyed))
                Line(ms, car == manager.selectedCar ? "local" : "remote", car.id, car.transform.position);
        }
        else if (host.FindComponents<CarController>().FirstOrDefault(c => c.isRunning) is { } car)
        {
            Line(ms, "local", -1, car.transform.position);
        }
    }

    void Line(long ms, string kind, int id, Vector3 p) =>
        file.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ms},{kind},{id},{p.X:0.###},{p.Y:0.###},{p.Z:0.###}"));

    public void Dispose()
    {
        host.frameStarted -= Write;
        file.Dispose();
    }
}
