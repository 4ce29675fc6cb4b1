using CityDrive.Engine;
using CityDrive.Game;
using CityDrive.Packages.EngineSound;

namespace CityDrive.Testing.Rigs;

/// <summary>
/// A car root with a scripted package car and a <see cref="CarSoundController"/>, its engine sound on a child and the
/// muffler crackle below that, on a quiet headless host whose mixer output the test reads.
/// </summary>
public sealed class EngineSoundRig : IDisposable
{
    public const int Rate = CityDrive.Engine.Audio.AudioMixer.defaultSampleRate;
    public const float Frame = 1f / 60f;

    public readonly GameHost host;
    public readonly HeadlessBackend backend = new();
    public readonly SceneObject root;
    public readonly ScriptedVehicleCar car;
    public readonly CarSoundController controller;
    public readonly LayeredEngineSound engine;
    public readonly MufflerCrackle crackle;
    public readonly List<string> log = new();

    /// <summary><paramref name="beforeStart"/> may change settings that the components read when they are created.</summary>
    public EngineSoundRig(int seed = 1, Action<EngineSoundRig>? beforeStart = null)
    {
        host = new GameHost(backend, new GameHostOptions { logToConsole = false, randomSeed = seed });
        host.log.lineWritten += (_, line) => log.Add(line);
        root = new SceneObject(host, "Test Car");
        root.SetActive(false);
        car = root.AddComponent<ScriptedVehicleCar>();
        controller = root.AddComponent<CarSoundController>();
        var engineObject = new SceneObject(host, "Engine Sound");
        engineObject.transform.SetParent(root.transform, false);
        engine = engineObject.AddComponent<LayeredEngineSound>();
        var crackleObject = new SceneObject(host, "Muffler Crackle");
        crackleObject.transform.SetParent(engineObject.transform, false);
        crackle = crackleObject.AddComponent<MufflerCrackle>();
        beforeStart?.Invoke(this);
        root.SetActive(true);
    }

    /// <summary>Steps frames and returns the left channel the mixer played during them.</summary>
    public float[] Record(float seconds, Action<float>? eachFrame = null)
    {
        backend.audioOutput.Clear();
        int frames = (int)MathF.Round(seconds / Frame);
        for (int f = 0; f < frames; f++)
        {
            eachFrame?.Invoke(f * Frame);
            host.Step(Frame);
        }
        return Spectrum.Left(backend.audioOutput.ToArray());
    }

    /// <summary>Holds the car at an rpm and throttle long enough for the sound's smoothing to settle.</summary>
    public void Hold(float rpm, float throttle, float seconds = 1.5f)
    {
        car.rawEngineRPM = car.engineRPM = rpm;
        car.throttleInput = throttle;
        Record(seconds);
    }

    public void Dispose() => host.Dispose();
}
