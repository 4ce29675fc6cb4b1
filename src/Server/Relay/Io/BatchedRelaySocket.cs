using System.Buffers;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using CityDrive.Server.Logging;
using static CityDrive.Server.Relay.Io.LinuxSockets;

namespace CityDrive.Server.Relay.Io;

/// <summary>
/// Many datagrams per system call on Linux: recvmmsg takes in what has arrived, and the copies the batch asks for go
/// out together through sendmmsg. A relayed datagram goes to seven others, so one call replaces about sixty. The
/// copies point into the receive buffers, so nothing is copied but the addresses.
/// </summary>
public sealed unsafe class BatchedRelaySocket : IRelaySocket
{
    private const int ReceiveBatch = 64;
    private const int SendBatch = 512;
    // Room for the largest address, a sockaddr_in6 (28 bytes).
    private const int NameSize = 32;
    // Copies of datagrams that do not lie in the receive buffers (the Welcome).
    private const int ArenaSize = 16 * 1024;
    private const int SendRetries = 20;

    private readonly int _fd;
    private readonly Log _log;
    private readonly TrafficCounters _counters;

    private readonly byte* _receiveBuffers;
    private readonly MultiMessage* _received;
    private readonly IoVector* _receiveVectors;
    private readonly SocketAddress[] _sources = new SocketAddress[ReceiveBatch];
    private readonly MemoryHandle[] _sourcePins = new MemoryHandle[ReceiveBatch];
    private readonly uint _nameCapacity;
    private readonly int[] _slots = new int[ReceiveBatch];

    private readonly MultiMessage* _outgoing;
    private readonly IoVector* _sendVectors;
    private readonly byte* _sendNames;
    private readonly byte* _arena;
    private int _queued;
    private int _arenaUsed;
    private bool _disposed;

    public BatchedRelaySocket(Socket socket, Log log, TrafficCounters counters)
    {
        _fd = (int)socket.SafeHandle.DangerousGetHandle();
        _log = log;
        _counters = counters;

        _receiveBuffers = (byte*)NativeMemory.Alloc(ReceiveBatch * (nuint)RelaySockets.DatagramLimit);
        _received = (MultiMessage*)NativeMemory.AllocZeroed(ReceiveBatch, (nuint)sizeof(MultiMessage));
        _receiveVectors = (IoVector*)NativeMemory.AllocZeroed(ReceiveBatch, (nuint)sizeof(IoVector));
        for (int i = 0; i < ReceiveBatch; i++)
        {
            _sources[i] = new SocketAddress(socket.AddressFamily);
            _nameCapacity = (uint)_sources[i].Size;
            _sourcePins[i] = _sources[i].Buffer.Pin();
            _receiveVectors[i] = new IoVector { Base = _receiveBuffers + i * RelaySockets.DatagramLimit, Length = RelaySockets.DatagramLimit };
            _received[i].Header.Name = (byte*)_sourcePins[i].Pointer;
            _received[i].Header.Vectors = _receiveVectors + i;
            _received[i].Header.VectorCount = 1;
        }

        _outgoing = (MultiMessage*)NativeMemory.AllocZeroed(SendBatch, (nuint)sizeof(MultiMessage));
        _sendVectors = (IoVector*)NativeMemory.AllocZeroed(SendBatch, (nuint)sizeof(IoVector));
        _sendNames = (byte*)NativeMemory.AllocZeroed(SendBatch, NameSize);
        _arena = (byte*)NativeMemory.Alloc(ArenaSize);
        for (int i = 0; i < SendBatch; i++)
        {
            _outgoing[i].Header.Name = _sendNames + i * NameSize;
            _outgoing[i].Header.Vectors = _sendVectors + i;
            _outgoing[i].Header.VectorCount = 1;
        }
    }

    public int Receive()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // Under load something is always waiting: take it at once, and wait in poll only when nothing is.
        int count = ReceiveWaiting();
        if (count < 0 && Marshal.GetLastPInvokeError() == EAgain)
        {
            var poll = new PollFd { Fd = _fd, Events = PollIn };
            int ready = Poll(&poll, 1, (int)RelaySockets.PollInterval.TotalMilliseconds);
            if (ready == 0) return 0;
            if (ready < 0) return Failed(Marshal.GetLastPInvokeError());
            count = ReceiveWaiting();
        }

        if (count < 0) return Failed(Marshal.GetLastPInvokeError());

        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            if ((_received[i].Header.Flags & MsgTrunc) != 0)
            {
                // Longer than any packet of the game.
                _counters.CountDropped(DropReason.Malformed);
                continue;
            }

            _sources[i].Size = (int)_received[i].Header.NameLength;
            _slots[kept++] = i;
        }

        return kept;
    }

    private int ReceiveWaiting()
    {
        for (int i = 0; i < ReceiveBatch; i++)
        {
            _received[i].Header.NameLength = _nameCapacity;
            _received[i].Header.Flags = 0;
        }

        return ReceiveMany(_fd, _received, ReceiveBatch, MsgDontWait, null);
    }

    public ReadOnlySpan<byte> Datagram(int index)
    {
        int slot = _slots[index];
        return new ReadOnlySpan<byte>(_receiveBuffers + slot * RelaySockets.DatagramLimit, (int)_received[slot].Length);
    }

    public SocketAddress Source(int index) => _sources[_slots[index]];

    public void Send(ReadOnlySpan<byte> datagram, SocketAddress to)
    {
        if (_queued == SendBatch) Flush();

        byte* bytes;
        fixed (byte* given = datagram)
        {
            bytes = given;
            if (given < _receiveBuffers || given >= _receiveBuffers + ReceiveBatch * RelaySockets.DatagramLimit)
            {
                // Managed memory may move before the batch goes: copy it.
                if (_arenaUsed + datagram.Length > ArenaSize) Flush();
                bytes = _arena + _arenaUsed;
                datagram.CopyTo(new Span<byte>(bytes, ArenaSize - _arenaUsed));
                _arenaUsed += datagram.Length;
            }
        }

        ReadOnlySpan<byte> name = to.Buffer.Span[..to.Size];
        name.CopyTo(new Span<byte>(_sendNames + _queued * NameSize, NameSize));
        _outgoing[_queued].Header.NameLength = (uint)name.Length;
        _sendVectors[_queued] = new IoVector { Base = bytes, Length = (nuint)datagram.Length };
        _queued++;
    }

    public void Flush()
    {
        int sent = 0, retries = 0;
        while (sent < _queued)
        {
            int count = SendMany(_fd, _outgoing + sent, (uint)(_queued - sent), 0);
            if (count > 0)
            {
                sent += count;
                continue;
            }

            int error = Marshal.GetLastPInvokeError();
            if (error == EIntr) continue;
            if (error == EAgain && retries++ < SendRetries)
            {
                // The send buffer is full: wait a moment for room, as a blocking sendto would.
                var poll = new PollFd { Fd = _fd, Events = PollOut };
                Poll(&poll, 1, 5);
                continue;
            }

            // Only the first message failed (sendmmsg reports an error only then): skip it, as a failed sendto is skipped.
            _log.Debug($"UDP send failed: errno {error}");
            sent++;
        }

        _queued = 0;
        _arenaUsed = 0;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (MemoryHandle pin in _sourcePins) pin.Dispose();
        NativeMemory.Free(_receiveBuffers);
        NativeMemory.Free(_received);
        NativeMemory.Free(_receiveVectors);
        NativeMemory.Free(_outgoing);
        NativeMemory.Free(_sendVectors);
        NativeMemory.Free(_sendNames);
        NativeMemory.Free(_arena);
    }

    // What a failed poll or receive means: nothing (interrupted, or nothing after all), a refusal or unreachable
    // report for an earlier send (counted), or the end of the socket.
    private int Failed(int error)
    {
        switch (error)
        {
            case EIntr or EAgain:
                return 0;
            case EConnRefused or EHostUnreach or ENetUnreach:
                _counters.CountDropped(DropReason.Malformed);
                return 0;
            case EBadF or ENotSock:
                throw new ObjectDisposedException(nameof(Socket));
            default:
                throw new SocketException((int)SocketError.SocketError, $"UDP receive failed: errno {error}");
        }
    }
}
