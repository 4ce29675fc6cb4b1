using CityDrive.Engine.Audio;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;

namespace CityDrive.Engine;

/// <summary>
/// The backend of tests, benchmarks and --headless runs: input from a script, no window, nothing drawn. The UI is
/// laid out and takes the scripted pointer; the mixer renders each frame's share of sound into
/// <see cref="audioOutput"/>; screenshots are not written (there is no image), only listed.
/// </summary>
public class HeadlessBackend : IPlatformBackend
{
    readonly InputFrame held = new();
    readonly List<string> screenshots = new();
    InputScript? script;
    int frame;
    GameHost? attached;
    double audioOwed;
    float[] mixBuffer = [];
    bool toldNoScreenshots;

    public HeadlessBackend(InputScript? script = null) => this.script = script;

    public bool quitRequested => false;

    /// <summary>Replaces the script; its frame numbers count from the next frame.</summary>
    public void Play(InputScript newScript)
    {
        script = newScript;
        frame = 0;
    }

    public virtual void Attach(GameHost host) => attached = host;

    /// <summary>What the mixer played, frame by frame in game time (the latest 60 s).</summary>
    public AudioCapture audioOutput { get; } = new(AudioMixer.defaultSampleRate);

    /// <summary>The paths of the screenshots asked for, in order.</summary>
    public IReadOnlyList<string> requestedScreenshots => screenshots;

    public virtual void SaveScreenshot(Screenshot shot)
    {
        screenshots.Add(shot.path);
        shot.End("there is no picture without a window");
        if (toldNoScreenshots) return;
        toldNoScreenshots = true;
        attached?.log.Warning($"The headless backend draws no image: screenshot '{shot.path}' and later ones are not written.");
    }

    public void PollInput(InputFrame state)
    {
        frame++;
        held.pointerCanceled = false;
        held.pointerChanges.Clear();
        held.keyChanges.Clear();
        script?.Apply(frame, held);
        state.pointerChanges.AddRange(held.pointerChanges);
        state.keyChanges.AddRange(held.keyChanges);
        state.heldKeys.UnionWith(held.heldKeys);
        state.pointerDown = held.pointerDown;
        state.secondaryDown = held.secondaryDown;
        state.pointerPosition = held.pointerPosition;
        state.pointerCanceled = held.pointerCanceled;
        if (held.pointerCanceled) held.pointerDown = false;
        held.gamepadAxes.CopyTo(state.gamepadAxes, 0);
        held.gamepadButtons.CopyTo(state.gamepadButtons, 0);
        state.gamepadConnected = held.gamepadConnected;
        state.acceleration = held.acceleration;
    }

    public virtual void Render(GameHost host)
    {
        host.ui.Layout();
        MixAudio(host);
    }

    /// <summary>Renders as many frames of sound as this frame lasted, so generators and clips advance in game time.</summary>
    void MixAudio(GameHost host)
    {
        var mixer = host.audio;
        audioOwed += host.time.realDeltaTime * mixer.sampleRate;
        int frames = (int)audioOwed;
        if (frames <= 0) return;
        audioOwed -= frames;
        // A frame longer than a second (a stalled or scripted jump) mixes one second; the rest is skipped.
        frames = Math.Min(frames, mixer.sampleRate);
        if (mixBuffer.Length < frames * 2) mixBuffer = new float[frames * 2];
        var span = mixBuffer.AsSpan(0, frames * 2);
        mixer.Render(span);
        audioOutput.Append(span);
    }

    public virtual void Dispose() => GC.SuppressFinalize(this);
}
