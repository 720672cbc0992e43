namespace Kelvaron.Engine.Audio.Synthesis;

/// <summary>Ready-made voices built from the oscillators, envelopes and filters: the vocabulary sound recipes are written in.</summary>
public static class Synth
{
    /// <summary>One enveloped note: <paramref name="wave"/> following <paramref name="pitch"/>, held <paramref name="hold"/>
    /// seconds; the buffer is exactly as long as the envelope.</summary>
    public static float[] Tone(int sampleRate, Waveform wave, Sweep pitch, Adsr envelope, double hold, float gain = 1f,
        double vibratoHz = 0, double vibratoSemitones = 0, uint seed = 1)
    {
        var buf = new float[Signal.Samples(envelope.Length(hold), sampleRate)];
        new Oscillator(wave, seed).Render(buf, sampleRate, pitch, gain, vibratoHz, vibratoSemitones);
        envelope.Apply(buf, sampleRate, hold);
        return buf;
    }

    /// <summary>Seeded noise through a low-pass and a high-pass whose cutoffs sweep, under an envelope.</summary>
    public static float[] NoiseBurst(int sampleRate, uint seed, Adsr envelope, double hold, Sweep lowPass, Sweep highPass, float gain = 1f)
    {
        var buf = new float[Signal.Samples(envelope.Length(hold), sampleRate)];
        var noise = new Noise(seed);
        for (int i = 0; i < buf.Length; i++) buf[i] = noise.Next() * gain;
        var lp1 = new OnePoleLowPass();
        var lp2 = new OnePoleLowPass();
        var hp = new OnePoleHighPass();
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / sampleRate;
            float x = lp2.Next(lp1.Next(buf[i], lowPass.At(t), sampleRate), lowPass.At(t), sampleRate);
            buf[i] = hp.Next(x, highPass.At(t), sampleRate);
        }
        envelope.Apply(buf, sampleRate, hold);
        return buf;
    }

    /// <summary>A struck bell or mallet: sine partials at the given ratios to <paramref name="hz"/>, higher ones dying sooner.</summary>
    public static float[] Bell(int sampleRate, double hz, double decay, ReadOnlySpan<double> ratios, ReadOnlySpan<float> gains, float gain = 1f)
    {
        var buf = new float[Signal.Samples(decay, sampleRate)];
        var part = new float[buf.Length];
        for (int k = 0; k < ratios.Length; k++)
        {
            double w = 2 * Math.PI * Math.Min(hz * ratios[k], sampleRate * 0.49) / sampleRate;
            double c = Math.Cos(w), s = Math.Sin(w), x = Math.Cos(0.5 * Math.PI * k), y = Math.Sin(0.5 * Math.PI * k);
            float g = gains[k] * gain;
            // A constant sine by rotating a phasor: one complex multiply per sample instead of a sine.
            for (int i = 0; i < part.Length; i++)
            {
                part[i] = (float)y * g;
                (x, y) = (x * c - y * s, x * s + y * c);
            }
            Adsr.Percussive(decay / (1 + 0.6 * k), 0.001).Apply(part, sampleRate, 0);
            Signal.MixInto(buf, part, 0);
        }
        return buf;
    }

    /// <summary>A kick drum: a sine falling from a click to a low thump.</summary>
    public static float[] Kick(int sampleRate, double decay = 0.35, double fromHz = 160, double toHz = 45, float gain = 1f)
    {
        var buf = Tone(sampleRate, Waveform.Sine, new Sweep(fromHz, toHz, decay * 0.35), Adsr.Percussive(decay, 0.001), 0, gain);
        var click = NoiseBurst(sampleRate, 7, Adsr.Percussive(0.008, 0.0005), 0, Sweep.Constant(6000), Sweep.Constant(1500), 0.3f * gain);
        Signal.MixInto(buf, click, 0);
        return buf;
    }

    /// <summary>A snare: a short tone body under a longer band of noise.</summary>
    public static float[] Snare(int sampleRate, uint seed, double decay = 0.18, float gain = 1f)
    {
        var buf = NoiseBurst(sampleRate, seed, Adsr.Percussive(decay, 0.001), 0, Sweep.Constant(9000), Sweep.Constant(900), 0.9f * gain);
        var body = Tone(sampleRate, Waveform.Triangle, new Sweep(240, 170, 0.05), Adsr.Percussive(decay * 0.5, 0.001), 0, 0.6f * gain);
        Signal.MixInto(buf, body, 0);
        return buf;
    }

    /// <summary>A hi-hat: bright, high-passed noise; a long decay makes it an open hat.</summary>
    public static float[] HiHat(int sampleRate, uint seed, double decay = 0.05, float gain = 1f) =>
        NoiseBurst(sampleRate, seed, Adsr.Percussive(decay, 0.0005), 0, Sweep.Constant(14000), Sweep.Constant(7000), gain);
}
