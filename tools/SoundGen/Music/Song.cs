using Kelvaron.Engine.Audio.Synthesis;

namespace Kelvaron.SoundGen.Music;

/// <summary>A loop of whole bars in 4/4. Sounds are placed by beat into buses whose tails wrap round to the start,
/// and the buses' effects run to their steady state, so the last bar flows into the first without a seam.</summary>
public sealed class Song
{
    private readonly Dictionary<string, Bus> _buses = new(StringComparer.Ordinal);

    public Song(int sampleRate, double bpm, int bars, double swing = 0)
    {
        SampleRate = sampleRate;
        Bpm = bpm;
        Bars = bars;
        Swing = swing;
        LoopSamples = Signal.Samples(bars * 4 * BeatSeconds, sampleRate);
    }

    public int SampleRate { get; }
    public double Bpm { get; }
    public int Bars { get; }

    /// <summary>How far off-beat eighths are pushed late, in beats (1/6 gives a triplet feel).</summary>
    public double Swing { get; }

    public double BeatSeconds => 60.0 / Bpm;
    public int LoopSamples { get; }

    public double Seconds(double beat)
    {
        double whole = Math.Floor(beat);
        double f = beat - whole;
        double s = Swing;
        f = f < 0.5 ? f * (0.5 + s) / 0.5 : 0.5 + s + (f - 0.5) * (0.5 - s) / 0.5;
        return (whole + f) * BeatSeconds;
    }

    /// <summary>Adds a rendered sound at <paramref name="beat"/> to the named bus.</summary>
    public void Add(string bus, float[] sound, double beat, float gain = 1f)
    {
        if (!_buses.TryGetValue(bus, out var b)) _buses[bus] = b = new Bus(LoopSamples);
        Signal.MixIntoLoop(b.Samples, sound, Signal.Samples(Seconds(beat), SampleRate), gain);
    }

    /// <summary>Sets what a bus goes through before the mix: its level, echo, and how much of it feeds the shared room.</summary>
    public void Route(string bus, float level = 1f, double echoBeats = 0, float echoFeedback = 0, float echoWet = 0, float reverbSend = 0)
    {
        if (!_buses.TryGetValue(bus, out var b)) _buses[bus] = b = new Bus(LoopSamples);
        b.Level = level;
        b.EchoSeconds = echoBeats * BeatSeconds;
        b.EchoFeedback = echoFeedback;
        b.EchoWet = echoWet;
        b.ReverbSend = reverbSend;
    }

    public float[] Mixdown(float roomSize, float roomWet)
    {
        var mix = new float[LoopSamples];
        var send = new float[LoopSamples];
        foreach (var b in _buses.Values)
        {
            var s = b.Samples;
            if (b.EchoWet > 0) s = SteadyState(s, x => Echo.Apply(x, SampleRate, b.EchoSeconds, b.EchoFeedback, b.EchoWet));
            Signal.MixInto(mix, s, 0, b.Level);
            if (b.ReverbSend > 0) Signal.MixInto(send, s, 0, b.Level * b.ReverbSend);
        }
        var room = SteadyState(send, x => Echo.Reverb(x, SampleRate, roomSize, 1f));
        Signal.MixInto(mix, room, 0, roomWet);
        Signal.MixInto(mix, send, 0, -roomWet); // the room bus carried the dry send too
        Signal.Normalize(mix, -1.0);
        Signal.SoftClip(mix, 1.3f);
        return mix;
    }

    // Runs the effect over two passes of the loop and keeps the second: its start already carries the tail of the end.
    private static float[] SteadyState(float[] loop, Action<float[]> effect)
    {
        var twice = new float[loop.Length * 2];
        loop.CopyTo(twice, 0);
        loop.CopyTo(twice, loop.Length);
        effect(twice);
        return twice[loop.Length..];
    }

    private sealed class Bus(int samples)
    {
        public float[] Samples { get; } = new float[samples];
        public float Level { get; set; } = 1f;
        public double EchoSeconds { get; set; }
        public float EchoFeedback { get; set; }
        public float EchoWet { get; set; }
        public float ReverbSend { get; set; }
    }
}
