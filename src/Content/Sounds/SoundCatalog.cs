using System.Collections.Concurrent;
using CityDrive.Engine;
using CityDrive.Content.Looks;
using CityDrive.Engine.Audio;

namespace CityDrive.Content.Sounds;

/// <summary>Every sound the builders use, made in code, by name. Names are what scene files store.</summary>
public static class SoundCatalog
{
    public const string EngineLoop = "Engine Loop";

    /// <summary>The rpm the engine loop is made at: the own car's pitch 1 (a gear's top) sounds at this rpm.</summary>
    public const float EngineLoopRpm = 4200f;

    // Rendered once per process and sample rate (about 40 ms each); every host gets its own clip of the samples.
    static readonly ConcurrentDictionary<int, Lazy<float[]>> engineLoops = new();

    internal static void Create(GameHost host, ContentLibrary lib)
    {
        int rate = host.audio.sampleRate;
        float[] engine = engineLoops.GetOrAdd(rate, r => new Lazy<float[]>(() => Packages.EngineSound.EngineLoop.Render(EngineLoopRpm, 1f, 1.2f, r))).Value;
        var clip = AudioClip.Create(EngineLoop, engine.Length, 1, rate);
        clip.SetData(engine, 0);
        lib.Add(clip);
    }
}
