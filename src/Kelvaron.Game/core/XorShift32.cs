namespace Kelvaron.Game;

/// <summary>
/// The game's seeded 32-bit xorshift generator (shifts 13, 17, 5). A copy carries its own state, so a job can hold
/// one without sharing it between threads. A state of 0 never leaves 0: seed with a non-zero value.
/// </summary>
public struct XorShift32
{
    public uint state;

    /// <summary>Sets the state to <paramref name="seed"/> and takes one step.</summary>
    public XorShift32(uint seed)
    {
        state = seed;
        NextState();
    }

    /// <summary>Advances the state once and returns the new state.</summary>
    public uint NextState()
    {
        var s = state;
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        state = s;
        return s;
    }

    /// <summary>A uniform draw in [0, 1) from the top 23 bits of the current state; then steps.</summary>
    public float NextFloat()
    {
        var t = state;
        NextState();
        return (t >> 9) / 8388608f;
    }

    /// <summary>A uniform draw in [min, max) made from one <see cref="NextFloat"/>.</summary>
    public float NextFloat(float min, float max) => min + (max - min) * NextFloat();
}
