using Kelvaron.Engine.Audio.Synthesis;

namespace Kelvaron.SoundGen.Effects;

/// <summary>Falling off the edge.</summary>
public static class FallSounds
{
    /// <summary>A cartoon falling whistle, gliding down two octaves with a wobble.</summary>
    public static float[] Fall(int sr)
    {
        var buf = Synth.Tone(sr, Waveform.Sine, new Sweep(1600, 380, 0.85), new Adsr(0.03, 0.5, 0.7, 0.12), 0.8, 1f, 6.5, 0.25);
        var breath = Synth.NoiseBurst(sr, 131, new Adsr(0.05, 0.5, 0.5, 0.12), 0.8, new Sweep(4000, 1200, 0.85), Sweep.Constant(600), 0.12f);
        Signal.MixInto(buf, breath, 0);
        return buf;
    }

    /// <summary>A virus knocked away: a rubbery "boing" that wobbles down.</summary>
    public static float[] FallVirus(int sr)
    {
        var buf = Synth.Tone(sr, Waveform.Triangle, new Sweep(760, 330, 0.42), new Adsr(0.005, 0.45, 0, 0.05), 0.1, 1f, 15, 1.2);
        var body = Synth.Tone(sr, Waveform.Sine, new Sweep(380, 165, 0.42), new Adsr(0.005, 0.45, 0, 0.05), 0.1, 0.5f, 15, 1.2);
        Signal.MixInto(buf, body, 0);
        return buf;
    }

    /// <summary>The hero falls: a long whistle into the depths, and a sad horn sinking three steps under it.</summary>
    public static float[] FallPlayer(int sr)
    {
        var l = new Layers(sr)
            .Add(Synth.Tone(sr, Waveform.Sine, new Sweep(1300, 160, 1.5), new Adsr(0.04, 0.8, 0.6, 0.2), 1.45, 0.7f, 5.5, 0.3), 0);
        ReadOnlySpan<int> steps = [55, 54, 53];
        for (int i = 0; i < steps.Length; i++)
            l.Add(Horn(sr, steps[i], i == 2 ? 0.6 : 0.22, i == 2 ? 4.5 : 0, i == 2 ? 0.4 : 0), 0.15 + i * 0.3, 0.55f);
        var buf = l.Pad(1.75).Result;
        Echo.Reverb(buf, sr, 0.5f, 0.2f);
        return buf;
    }

    private static float[] Horn(int sr, int midi, double hold, double vibratoHz, double vibratoDepth)
    {
        var buf = Synth.Tone(sr, Waveform.Saw, Sweep.Constant(Signal.NoteHz(midi)), new Adsr(0.04, 0.2, 0.7, 0.15), hold, 1f, vibratoHz, vibratoDepth);
        var a = new OnePoleLowPass();
        var b = new OnePoleLowPass();
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / sr;
            double c = 500 + 900 * Math.Min(1, t / 0.08) * (0.7 + 0.3 * Math.Sin(2 * Math.PI * 2 * t));
            buf[i] = b.Next(a.Next(buf[i], c, sr), c, sr);
        }
        return buf;
    }
}
