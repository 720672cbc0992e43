namespace Kelvaron.Engine.Audio.Synthesis;

/// <summary>Delay-line effects applied in place. Give the buffer room at its end for the tail.</summary>
public static class Echo
{
    /// <summary>Repeats of the sound every <paramref name="delay"/> seconds, each <paramref name="feedback"/> times the last,
    /// mixed in at <paramref name="wet"/>.</summary>
    public static void Apply(Span<float> buf, int sampleRate, double delay, float feedback, float wet)
    {
        int d = Math.Max(1, (int)Math.Round(delay * sampleRate));
        var line = new float[d];
        int w = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float delayed = line[w];
            line[w] = buf[i] + delayed * feedback;
            buf[i] += wet * delayed;
            if (++w == d) w = 0;
        }
    }

    /// <summary>A small room: four parallel feedback combs (damped) into two all-passes. <paramref name="size"/> 0 to 1
    /// sets the decay; <paramref name="wet"/> the level of the room against the dry sound.</summary>
    public static void Reverb(Span<float> buf, int sampleRate, float size, float wet, float damping = 0.3f)
    {
        ReadOnlySpan<double> combTimes = [0.0297, 0.0371, 0.0411, 0.0437];
        ReadOnlySpan<double> allTimes = [0.005, 0.0017];
        float feedback = 0.7f + 0.28f * Math.Clamp(size, 0f, 1f);
        var combs = new float[combTimes.Length][];
        var combPos = new int[combTimes.Length];
        var combLow = new float[combTimes.Length];
        for (int c = 0; c < combs.Length; c++) combs[c] = new float[Math.Max(1, (int)(combTimes[c] * sampleRate))];
        var alls = new float[allTimes.Length][];
        var allPos = new int[allTimes.Length];
        for (int a = 0; a < alls.Length; a++) alls[a] = new float[Math.Max(1, (int)(allTimes[a] * sampleRate))];

        for (int i = 0; i < buf.Length; i++)
        {
            float x = buf[i];
            float sum = 0;
            for (int c = 0; c < combs.Length; c++)
            {
                var line = combs[c];
                float y = line[combPos[c]];
                combLow[c] = y + damping * (combLow[c] - y);
                line[combPos[c]] = x + combLow[c] * feedback;
                if (++combPos[c] == line.Length) combPos[c] = 0;
                sum += y;
            }
            float s = sum * 0.25f;
            for (int a = 0; a < alls.Length; a++)
            {
                var line = alls[a];
                float b = line[allPos[a]];
                float v = s + b * 0.5f;
                line[allPos[a]] = v;
                s = b - v * 0.5f;
                if (++allPos[a] == line.Length) allPos[a] = 0;
            }
            buf[i] = x + wet * s;
        }
    }
}
