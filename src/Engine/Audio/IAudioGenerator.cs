namespace CityDrive.Engine.Audio;

/// <summary>
/// A procedural voice: writes the samples of an <see cref="AudioSource"/> as they are needed. Called by the
/// mixer on the main thread, inside the frame's drawing, with interleaved stereo frames at the mixer's rate;
/// the buffer arrives zeroed.
/// </summary>
public interface IAudioGenerator
{
    void Generate(Span<float> stereo, int sampleRate);
}
