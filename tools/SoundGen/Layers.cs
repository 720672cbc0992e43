using Kelvaron.Engine.Audio.Synthesis;

namespace Kelvaron.SoundGen;

/// <summary>A buffer sounds are placed into by time, growing to hold whatever is added.</summary>
public sealed class Layers(int sampleRate)
{
    private float[] _buf = [];

    public int SampleRate { get; } = sampleRate;

    public Layers Add(float[] sound, double atSeconds, float gain = 1f)
    {
        int at = Signal.Samples(atSeconds, SampleRate);
        if (at + sound.Length > _buf.Length) Array.Resize(ref _buf, at + sound.Length);
        Signal.MixInto(_buf, sound, at, gain);
        return this;
    }

    /// <summary>Makes the buffer at least this long (room for an echo or a reverb tail).</summary>
    public Layers Pad(double seconds)
    {
        int n = Signal.Samples(seconds, SampleRate);
        if (n > _buf.Length) Array.Resize(ref _buf, n);
        return this;
    }

    public float[] Result => _buf;
}
