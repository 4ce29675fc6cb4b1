using System.Net.Sockets;

namespace CityDrive.Server.Bench;

/// <summary>
/// A few threads that each watch a share of many UDP sockets and hand every datagram to a handler, so that
/// hundreds of simulated players need no thread of their own. Each thread has its own handler state.
/// </summary>
public sealed class ReceiverPool<TState> : IDisposable
{
    private readonly Thread[] _threads;
    private volatile bool _stopping;

    /// <param name="handle">Called on the receiving thread with the socket's index, the datagram and that thread's state.</param>
    public ReceiverPool(IReadOnlyList<Socket> sockets, int threads, Func<TState> newState, Action<int, ReadOnlySpan<byte>, TState> handle)
    {
        States = [.. Enumerable.Range(0, threads).Select(_ => newState())];
        _threads = [.. Enumerable.Range(0, threads).Select(t => new Thread(() => Run(sockets, t, threads, States[t], handle))
        {
            IsBackground = true,
            Name = $"bench receiver {t}",
        })];
        foreach (Socket socket in sockets) socket.Blocking = false;
        foreach (Thread thread in _threads) thread.Start();
    }

    public TState[] States { get; }

    /// <summary>Stops the threads; call before closing the sockets. Safe to call twice.</summary>
    public void Dispose()
    {
        _stopping = true;
        foreach (Thread thread in _threads)
        {
            if (thread.IsAlive) thread.Join();
        }
    }

    private void Run(IReadOnlyList<Socket> sockets, int share, int shares, TState state, Action<int, ReadOnlySpan<byte>, TState> handle)
    {
        int[] mine = [.. Enumerable.Range(0, sockets.Count).Where(i => i % shares == share)];
        var byHandle = mine.ToDictionary(i => sockets[i]);
        var ready = new List<Socket>(mine.Length);
        var buffer = new byte[4096];
        while (!_stopping)
        {
            ready.Clear();
            foreach (int i in mine) ready.Add(sockets[i]);
            Socket.Select(ready, null, null, 100_000);
            foreach (Socket socket in ready)
            {
                int index = byHandle[socket];
                // The error-code overload: an exception per emptied socket would cost more than the datagram.
                for (int n = socket.Receive(buffer, 0, buffer.Length, SocketFlags.None, out SocketError error);
                     error == SocketError.Success;
                     n = socket.Receive(buffer, 0, buffer.Length, SocketFlags.None, out error))
                {
                    handle(index, buffer.AsSpan(0, n), state);
                }
            }
        }
    }
}
