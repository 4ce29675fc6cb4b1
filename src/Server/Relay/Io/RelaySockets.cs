using System.Net.Sockets;
using CityDrive.Server.Logging;

namespace CityDrive.Server.Relay.Io;

/// <summary>How the relay threads move datagrams.</summary>
public enum RelayIo
{
    /// <summary>Batched where the system offers it, portable elsewhere.</summary>
    Auto,
    /// <summary>recvmmsg and sendmmsg: many datagrams per system call (Linux only).</summary>
    Batched,
    /// <summary>One receive per datagram and one sendto per copy.</summary>
    Portable,
}

/// <summary>Makes each relay thread's socket view of the chosen kind.</summary>
public static class RelaySockets
{
    /// <summary>The game's datagrams are about 470 bytes; a longer one than this is cut by the kernel and dropped.</summary>
    public const int DatagramLimit = 4096;

    /// <summary>How long a receive waits before the thread looks whether it should stop.</summary>
    public static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(200);

    /// <summary>The kind <paramref name="wanted"/> comes to on this system.</summary>
    /// <exception cref="PlatformNotSupportedException">Batched was asked for where the system lacks it.</exception>
    public static RelayIo Resolve(RelayIo wanted) => wanted switch
    {
        RelayIo.Auto => LinuxSockets.Available() ? RelayIo.Batched : RelayIo.Portable,
        RelayIo.Batched when !LinuxSockets.Available() => throw new PlatformNotSupportedException("batched relay I/O needs Linux (recvmmsg, sendmmsg) in a 64-bit process"),
        _ => wanted,
    };

    /// <param name="io">A kind <see cref="Resolve"/> gave.</param>
    public static IRelaySocket Create(RelayIo io, Socket socket, Log log, TrafficCounters counters) => io switch
    {
        RelayIo.Batched => new BatchedRelaySocket(socket, log, counters),
        _ => new PortableRelaySocket(socket, log, counters),
    };
}
