namespace Kelvaron.SoundGen.Music;

/// <summary>A chord as a root (MIDI) and the intervals above it.</summary>
public readonly record struct Chord(int Root, int[] Intervals)
{
    public static Chord Major(int root) => new(root, [0, 4, 7]);
    public static Chord Minor(int root) => new(root, [0, 3, 7]);
    public static Chord Dom7(int root) => new(root, [0, 4, 7, 10]);
    public static Chord Maj7(int root) => new(root, [0, 4, 7, 11]);
    public static Chord Min7(int root) => new(root, [0, 3, 7, 10]);

    public bool Contains(int midi) => Array.IndexOf(Intervals, ((midi - Root) % 12 + 12) % 12) >= 0;

    /// <summary>The chord's tones in one octave from <paramref name="from"/> upwards, as a close voicing.</summary>
    public IEnumerable<int> Voicing(int from)
    {
        foreach (int i in Intervals)
        {
            int n = Root + i;
            while (n < from) n += 12;
            while (n >= from + 12) n -= 12;
            yield return n;
        }
    }
}

/// <summary>The pitches of a key, for melodies to step along.</summary>
public static class Keys
{
    public static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    public static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];

    public static int[] Pitches(int tonic, int[] steps, int low, int high)
    {
        var list = new List<int>();
        for (int n = low; n <= high; n++)
            if (Array.IndexOf(steps, ((n - tonic) % 12 + 12) % 12) >= 0) list.Add(n);
        return [.. list];
    }
}
