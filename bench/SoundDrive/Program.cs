using System.Diagnostics;
using System.Globalization;
using CityDrive.Content;
using CityDrive.Content.Track;
using CityDrive.Engine;
using CityDrive.Engine.Audio;
using CityDrive.Engine.Desktop;
using CityDrive.Engine.Rendering;
using CityDrive.Game;
using CityDrive.Game.Platform;
using CityDrive.Packages.EngineSound;
using CityDrive.Packages.VehiclePhysics;
using CityDrive.Packages.VirtualAxes;
using CityDrive.Testing.Rigs;
using SoundDrive;

// Records a scripted drive of a package car round the test track on the headless host: a WAV file of what the mixer
// played, a spectrogram picture and a table of the sound over time. "cost" measures the engine voice's CPU instead.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
if (args.Length > 0 && args[0] == "cost")
{
    var clock = Stopwatch.StartNew();
    for (int i = 0; i < 5; i++) EngineLoop.Render(4200f, 1f, 1.2f, AudioMixer.defaultSampleRate, (uint)i + 1);
    double perSecond = clock.Elapsed.TotalMilliseconds / 5 / (1.2 + 0.15 + 0.5);
    Console.WriteLine($"engine voice: {perSecond:0.00} ms of CPU per second of sound ({perSecond / 10:0.00} % of a core)");
    return 0;
}

string outDir = args.Length > 0 ? args[0] : ".";
string carName = args.Length > 1 && !args[1].StartsWith("--", StringComparison.Ordinal) ? args[1] : "Hatchback";
// --window drives the same lap in the desktop window (silent) and saves a picture half a second into each phase.
bool window = args.Contains("--window");
Directory.CreateDirectory(outDir);
const float Frame = 1f / 60f;
const int Rate = AudioMixer.defaultSampleRate;

var headless = new HeadlessBackend();
IPlatformBackend backend = window ? new DesktopBackend(new DesktopOptions { mute = true }) : headless;
using var host = new GameHost(backend, new GameHostOptions { logToConsole = true, randomSeed = 1 });
var axes = VirtualAxisInput.Install(host);
IAxisSource pedal = axes.CreateSource(VirtualAxisNames.Vertical), steering = axes.CreateSource(VirtualAxisNames.Horizontal);
axes.Track(pedal);
axes.Track(steering);
ContentScenes.Register(host);
host.scenes.LoadScene(TrackSceneBuilder.SceneName);
// The chooser starts the game 0.1 s in; then the recorded car takes the west straight, the others stay off.
host.RunFrames(12, Frame);
ChangeCar chooser = host.FindComponent<ChangeCar>()!;
SceneObject carObject = chooser.cars.Single(c => c.name == carName);
foreach (SceneObject c in chooser.cars) c.SetActive(false);
carObject.transform.position = DriveScript.Start;
carObject.SetActive(true);
VehicleCar car = carObject.GetComponent<VehicleCar>()!;
if (host.FindComponent<CameraFollow>() is { } follow) follow.target = carObject.transform;
foreach (IPackageCamera camera in host.FindComponents<IPackageCamera>()) camera.target = car;
// The recording is of the car alone: the track's music and every other source are muted.
foreach (AudioSource other in host.FindComponents<AudioSource>())
    if (other.GetComponentInParent<VehicleCar>() != car) other.mute = true;
CarSoundController sound = carObject.GetComponent<CarSoundController>()!;
MufflerCrackle crackle = carObject.GetComponentInChildren<MufflerCrackle>()!;
var pilot = new Autopilot(DriveScript.Path);

var phase = DriveScript.Phase.Idle;
float phaseStart = 0f;
var rows = new List<string>();
var rpms = new List<float>();
LayeredEngineSound engineSound = carObject.GetComponentInChildren<LayeredEngineSound>()!;
headless.audioOutput.Clear();
for (int frame = 0; frame < 60 * 58; frame++)
{
    float t = frame * Frame, v = car.speed / 3f;
    var next = DriveScript.Next(phase, car.transform.position, v, t - phaseStart);
    if (next != phase) { phase = next; phaseStart = t; }
    if (window && MathF.Abs(t - phaseStart - 0.5f) < Frame / 2)
        ScreenshotFiles.Save(host, Path.GetFullPath(Path.Combine(outDir, $"sound-drive-{(int)phase}-{phase}.png")));
    if (DriveScript.Done(phase, t - phaseStart)) break;
    pedal.value = DriveScript.Pedal(phase, car.transform.position, v);
    steering.value = phase == DriveScript.Phase.Idle ? 0f : pilot.Steer(car.transform, v, car.maxSteerAngle);
    host.Step(Frame);
    if (frame % 30 != 0) continue;
    rpms.Add(engineSound.engineCurrentRPM);
    rows.Add($"{t,5:0.0} s  {phase,-13} {v * 3.6f,5:0} km/h  gear {car.currentGear,2}  {car.rawEngineRPM,5:0} rpm  pedal {pedal.value,5:0.00}  room {sound.preset,-9}  pops {crackle.popCount,3}");
}

if (window) return 0;
float[] stereo = headless.audioOutput.ToArray();
float[] mono = Spectrum.Left(stereo);
string wav = Path.Combine(outDir, "engine-drive.wav"), png = Path.Combine(outDir, "engine-drive.png");
WavFile.Write(wav, stereo, 2, Rate);
Spectrogram.Write(png, mono, Rate);
Console.WriteLine($"wrote {wav} ({mono.Length / (float)Rate:0.0} s) and {png}");
for (int i = 0; i < rows.Count; i++)
{
    int at = (int)(i * 0.5f * Rate);
    if (at + 8192 > mono.Length) break;
    var span = mono.AsSpan(at, 8192);
    double[] m = Spectrum.Magnitudes(span);
    // The firing frequency the engine sound was at (rpm / 30 for a four) and the strongest peak near it.
    double firing = rpms[i] / 30.0;
    string peak = firing > 20 ? $"{Spectrum.PeakHz(m, Rate, firing * 0.85, firing * 1.15),6:0.0} Hz" : "     -";
    Console.WriteLine($"{rows[i]}  level {Spectrum.Decibels(Spectrum.Rms(span.Slice(0, Rate / 8))),6:0.0} dB  firing {firing,6:0.0} Hz, peak {peak}");
}
Console.WriteLine($"peak {mono.Max(MathF.Abs):0.000}");
return 0;
