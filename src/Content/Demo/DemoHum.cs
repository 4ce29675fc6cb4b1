using CityDrive.Engine.Audio;

namespace CityDrive.Content.Demo;

/// <summary>A procedural engine-like hum: a low sawtooth with a slow wobble, written sample by sample.</summary>
public sealed class DemoHum : IAudioGenerator
{
    double phase, wobble;

    public void Generate(Span<float> stereo, int sampleRate)
    {
        for (int f = 0; f + 1 < stereo.Length; f += 2)
        {
            wobble += 0.5 / sampleRate;
            double hz = 55 + 8 * Math.Sin(wobble * Math.Tau);
            phase += hz / sampleRate;
            phase -= Math.Floor(phase);
            float v = (float)(phase * 2 - 1) * 0.4f;
            stereo[f] = v;
            stereo[f + 1] = v;
        }
    }
}
