using CityDrive.Engine;
using CityDrive.Engine.Audio;
using CityDrive.Packages.EngineSound;
using Game.Tests.Support;
using SoundDrive;

// Renders the engine voice alone through a scripted rpm and load profile (for tuning by ear and eye).
string outDir = args.Length > 0 ? args[0] : ".";
if (args.Length > 0 && args[0] == "cost")
{
    var clock = System.Diagnostics.Stopwatch.StartNew();
    for (int i = 0; i < 5; i++) EngineLoop.Render(4200f, 1f, 1.2f, 48000, (uint)i + 1);
    double perSecond = clock.Elapsed.TotalMilliseconds / 5 / (1.2 + 0.15 + 0.5);
    Console.WriteLine($"engine voice: {perSecond:0.00} ms of CPU per second of sound ({perSecond / 10:0.00} % of a core)");
    return;
}
if (args.Length > 2)
{
    var b = new HeadlessBackend();
    using var h = new GameHost(b, new GameHostOptions { logToConsole = false, randomSeed = 1 });
    var e = new SceneObject(h, "Engine").AddComponent<LayeredEngineSound>();
    e.engineCurrentRPM = float.Parse(args[1]);
    e.engineLoad = float.Parse(args[2]);
    h.RunFrames(120, 1f / 60f);
    b.audioOutput.Clear();
    h.RunFrames(60, 1f / 60f);
    var spec = Spectrum.Average(Spectrum.Left(b.audioOutput.ToArray()));
    Console.WriteLine($"pitch {Spectrum.HarmonicPitchHz(Spectrum.Average(Spectrum.Left(b.audioOutput.ToArray()), 16384), 48000, 15, 400):0.0}");
    for (int i = 1; i < 120; i++) Console.WriteLine($"{i * 24000.0 / spec.Length,7:0.0} {Spectrum.Decibels(spec[i]),6:0.0} {new string('#', Math.Max(0, (int)(Spectrum.Decibels(spec[i]) + 90)))}");
    return;
}
Directory.CreateDirectory(outDir);
var backend = new HeadlessBackend();
using var host = new GameHost(backend, new GameHostOptions { logToConsole = false, randomSeed = 1 });
var engineObject = new SceneObject(host, "Engine");
var sound = engineObject.AddComponent<LayeredEngineSound>();
var crackle = new SceneObject(host, "Crackle");
crackle.transform.SetParent(engineObject.transform, false);
crackle.AddComponent<MufflerCrackle>().randomStartDelay = false;
sound.engineShake = CityDrive.Game.Platform.EngineShakeMode.AlwaysOn;
sound.shakeVolumeChange = 0.25f;
(float t, float rpm, float load)[] keys =
[
    (0, 850, 0.05f), (3, 850, 0.05f), (3.1f, 900, 1), (6, 6500, 1), (6.3f, 4200, 1), (8.5f, 6500, 1), (8.8f, 4500, 1),
    (11, 6500, 1), (11.05f, 6400, 0), (14, 2200, 0), (15, 1200, 0.0f), (16, 850, 0.05f), (18, 850, 0.05f),
];
float Lerp(float t, Func<(float t, float rpm, float load), float> pick)
{
    for (int i = 1; i < keys.Length; i++)
        if (t <= keys[i].t) return pick(keys[i - 1]) + (pick(keys[i]) - pick(keys[i - 1])) * (t - keys[i - 1].t) / (keys[i].t - keys[i - 1].t);
    return pick(keys[^1]);
}
int frames = (int)(keys[^1].t * 60);
for (int f = 0; f < frames; f++)
{
    float t = f / 60f;
    sound.engineCurrentRPM = Lerp(t, k => k.rpm);
    sound.engineLoad = Lerp(t, k => k.load);
    host.Step(1f / 60f);
}
float[] stereo = backend.audioOutput.ToArray();
float[] mono = Spectrum.Left(stereo);
WavFile.Write(Path.Combine(outDir, "voice.wav"), stereo, 2, AudioMixer.defaultSampleRate);
Spectrogram.Write(Path.Combine(outDir, "voice.png"), mono, AudioMixer.defaultSampleRate);
for (float t = 0.5f; t < keys[^1].t; t += 1f)
{
    var span = mono.AsSpan((int)(t * 48000), 8192);
    var m = Spectrum.Magnitudes(span);
    string bands = string.Join(" ", new[] { 63, 125, 250, 500, 1000, 2000, 4000, 8000 }.Select(c => $"{Spectrum.Decibels(BandRms(m, c)),4:0}"));
    Console.WriteLine($"{bands} | {t,5:0.0}s rpm {Lerp(t, k => k.rpm),5:0} load {Lerp(t, k => k.load):0.0}  rms {Spectrum.Decibels(Spectrum.Rms(span)),6:0.0} dB  peak {Spectrum.PeakHz(m, 48000, 15, 2000),6:0.0} Hz  firing {Lerp(t, k => k.rpm) / 30,6:0.0}");
}
Console.WriteLine($"pops {crackle.GetComponent<MufflerCrackle>()!.popCount}  max |x| {mono.Max(Math.Abs):0.000}");

static double BandRms(double[] m, double centre)
{
    double binHz = 24000.0 / m.Length, sum = 0;
    for (int i = (int)(centre / 1.414 / binHz); i <= (int)(centre * 1.414 / binHz) && i < m.Length; i++) sum += m[i] * m[i];
    return Math.Sqrt(sum);
}
