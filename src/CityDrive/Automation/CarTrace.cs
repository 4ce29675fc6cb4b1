using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game;
using Quillmoor.BrivetPackets;

namespace CityDrive.Automation;

/// <summary>
/// Writes where the cars are to a CSV file (--trace), ten times a second of wall time: the local car ("local"), and
/// online each remote player's car where this game shows it ("remote") with its net id. Online it also writes every
/// position datagram as it went out ("sent") or came in ("recv"), exact to the bit, so that runs on one machine can
/// be matched datagram by datagram: latency, loss, and how far a shown car is from where its player is.
/// </summary>
sealed class CarTrace : IDisposable
{
    const double period = 0.1;

    readonly GameHost host;
    readonly StreamWriter file;
    readonly ConcurrentQueue<StateDatagram> datagrams = new();
    BrivetClient? tapped;
    double next;
    bool stopped;

    CarTrace(GameHost host, StreamWriter file)
    {
        this.host = host;
        this.file = file;
        host.frameStarted += Write;
    }

    /// <summary>
    /// Opens the trace's file and writes its header through, before the run: a path that takes no writing (a
    /// special or read-only file, a full disk) is refused here with the reason, instead of failing every frame.
    /// </summary>
    public static bool TryOpen(string path, [NotNullWhen(true)] out StreamWriter? file, [NotNullWhen(false)] out string? problem)
    {
        file = null;
        problem = null;
        StreamWriter? opened = null;
        try
        {
            opened = new StreamWriter(path, append: false);
            opened.WriteLine("unixMs,car,netId,x,y,z");
            opened.Flush();
            file = opened;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"--trace cannot write '{path}': {e.Message}";
            try { opened?.Dispose(); }
            catch (IOException) { } // the first failure is the one to tell
            return false;
        }
    }

    /// <summary>Traces the host's cars into a file <see cref="TryOpen"/> opened; disposing closes it.</summary>
    public static CarTrace Start(GameHost host, StreamWriter file) => new(host, file);

    void Write()
    {
        try { WriteDue(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk, say: the run goes on untraced, with one line saying so.
            host.log.Error($"The car trace stopped: {e.Message}");
            host.frameStarted -= Write;
            stopped = true;
        }
    }

    void WriteDue()
    {
        Tap();
        while (datagrams.TryDequeue(out StateDatagram d))
            Line(d.unixMicros, d.sent ? "sent" : "recv", d.netId, d.value, "R");
        double now = host.time.unscaledTime;
        if (now < next) return;
        next = now + period;
        long micros = (DateTime.UtcNow - DateTime.UnixEpoch).Ticks / 10;
        if (NetworkManager.instance is { } manager)
        {
            NetPlayer[] cars = manager.PlayersNow();
            if (manager.selectedCar is { isDestroyed: false } own && !cars.Contains(own)) cars = [own, .. cars];
            foreach (NetPlayer car in cars.Where(c => !c.isDestroyed))
                Line(micros, car == manager.selectedCar ? "local" : "remote", car.id, car.transform.position);
        }
        else if (DrivenCar.Find(host) is { } car)
        {
            Line(micros, "local", -1, car.transform.position);
        }
        file.Flush();
    }

    /// <summary>Listens to the client's positions once it exists; the queue hands them from the socket thread to this one.</summary>
    void Tap()
    {
        if (NetworkManager.client is not { } client || client == tapped) return;
        tapped = client;
        client.traffic.tap = d => { if (d.tag == PacketTag.PlayerMove) datagrams.Enqueue(d); };
    }

    void Line(long unixMicros, string kind, int id, Vector3 p, string format = "0.###") =>
        file.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{unixMicros / 1000.0:0.###},{kind},{id},{p.X.ToString(format, CultureInfo.InvariantCulture)},{p.Y.ToString(format, CultureInfo.InvariantCulture)},{p.Z.ToString(format, CultureInfo.InvariantCulture)}"));

    public void Dispose()
    {
        host.frameStarted -= Write;
        if (tapped != null) tapped.traffic.tap = null;
        try { file.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!stopped) host.log.Error($"The car trace's last lines were not written: {e.Message}");
        }
    }
}
