using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using CityDrive.Engine;
using CityDrive.Engine.Audio;

namespace CityDrive.Engine.Desktop.Audio;

/// <summary>
/// Sends the host's mixer to the sound device through one raylib audio stream. The mixer runs on the main thread
/// once per frame and fills a ring a little ahead of the device; the device's callback only copies from the ring.
/// Without a sound device (as under a virtual display) the game runs silently and says so once.
/// </summary>
sealed unsafe class RaylibAudioOutput : IDisposable
{
    /// <summary>How far ahead of the device the mixer stays: enough to ride out a slow frame.</summary>
    const float leadSeconds = 0.08f;

    // The device callback gets no user data, so the ring it reads is static; one output exists at a time.
    static AudioRing? ring;

    readonly AudioStream stream;
    readonly bool open;
    float[] mixBuffer = [];

    public RaylibAudioOutput(Log log, int sampleRate)
    {
        AlsaMessages.Silence();
        // raylib's own warnings about the missing device would repeat the one line below.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning("No sound device could be opened: the game runs silently.");
            return;
        }
        ring = new AudioRing(sampleRate);
        stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        open = true;
    }

    public bool isOpen => open;

    /// <summary>Main thread, once per frame: mixes what the ring lacks to stay <see cref="leadSeconds"/> ahead.</summary>
    public void Pump(AudioMixer mixer)
    {
        if (!open || ring == null) return;
        int wanted = (int)(leadSeconds * mixer.sampleRate) - ring.buffered;
        if (wanted <= 0) return;
        if (mixBuffer.Length < wanted * 2) mixBuffer = new float[wanted * 2];
        var span = mixBuffer.AsSpan(0, wanted * 2);
        mixer.Render(span);
        ring.Write(span);
    }

    /// <summary>
    /// The device thread's callback, run under raylib's audio lock: it must not throw, allocate, lock or call raylib.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        try
        {
            if (ring is { } r) r.Read(output);
            else output.Clear();
        }
        catch
        {
            output.Clear();
        }
    }

    public void Dispose()
    {
        if (open)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            ring = null;
            Raylib.CloseAudioDevice();
        }
    }
}
