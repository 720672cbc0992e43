/*
 * Checks the sound synthesis code by measuring the sample buffers it fills: repeatability, peak
 * level, envelope shape, pitch, sweeps, filtering and mixing. The tests work at one sample rate,
 * so a buffer of Rate samples is one second. RenderFixture chains generators, effects, normalising
 * and WAV writing so that the determinism test compares whole files byte by byte.
 */
using Kelvaron.Engine.Audio.Synthesis;

namespace Kelvaron.Engine.Tests.Audio;

public class SynthesisTests
{
    private const int Rate = 44100;

    // A little of everything the generator uses: a swept tone, seeded noise through filters, a bell, drums, echo and reverb.
    private static byte[] RenderFixture(uint seed)
    {
        var mix = new float[Rate];
        // The last argument is the offset in samples: the layers start at 0, 0.1, 0.2 and 0.3 s,
        // so they overlap in the mix.
        Signal.MixInto(mix, Synth.Tone(Rate, Waveform.Saw, new Sweep(220, 880, 0.3), new Adsr(0.01, 0.2, 0.5, 0.1), 0.4), 0);
        Signal.MixInto(mix, Synth.NoiseBurst(Rate, seed, Adsr.Percussive(0.3), 0, new Sweep(8000, 500, 0.3), Sweep.Constant(200)), 4410);
        Signal.MixInto(mix, Synth.Bell(Rate, 660, 0.5, [1, 2.76], [1f, 0.3f]), 8820);
        Signal.MixInto(mix, Synth.Snare(Rate, seed + 1), 13230);
        Echo.Apply(mix, Rate, 0.12, 0.3f, 0.3f);
        Echo.Reverb(mix, Rate, 0.6f, 0.3f);
        // Comes after the echo and reverb, since those change the peak that this sets.
        Signal.Normalize(mix, -3.0);
        var ms = new MemoryStream();
        WavWriter.Write(ms, mix, Rate);
        return ms.ToArray();
    }

    [Fact]
    public void Rendering_is_deterministic_and_the_seed_is_what_changes_it()
    {
        Assert.Equal(RenderFixture(7), RenderFixture(7));
        // The seed reaches only the noise burst and the snare, so these alone make the two
        // renderings differ.
        Assert.NotEqual(RenderFixture(7), RenderFixture(8));
    }

    [Theory]
    [InlineData(0.05f, -3.0)]
    [InlineData(7.5f, -3.0)]
    [InlineData(1f, -6.0)]
    public void Normalising_puts_the_peak_at_the_level_asked_for_even_after_16_bit_rounding(float level, double dbfs)
    {
        // The levels 0.05 and 7.5 make the gain work both upwards and downwards.
        var buf = Synth.Tone(Rate, Waveform.Square, Sweep.Constant(440), new Adsr(0.01, 0.1, 0.6, 0.1), 0.3, level);
        Signal.Normalize(buf, dbfs);
        Assert.Equal(dbfs, Signal.GainToDb(Signal.Peak(buf)), 3);
        // The widening to int lets Abs take -32768, which has no positive counterpart in 16 bits.
        // The rounded peak may fall short of the level but must not pass it.
        int pcmPeak = buf.Max(v => Math.Abs((int)WavWriter.ToPcm16(v)));
        Assert.True(Signal.GainToDb(pcmPeak / 32768.0) <= dbfs);
    }

    [Fact]
    public void Normalising_leaves_silence_silent_and_refuses_a_broken_buffer()
    {
        var quiet = new float[100];
        // Silence has no peak to scale from, so the gain returned is 1 and the samples stay 0.
        Assert.Equal(1f, Signal.Normalize(quiet));
        Assert.All(quiet, v => Assert.Equal(0f, v));
        Assert.Throws<ArgumentException>(() => Signal.Normalize(new[] { 0.1f, float.NaN }));
    }

    [Theory]
    [InlineData(0.0, 0.2, 0.0, 0.0)]  // a strike held for no time still rings through its decay
    [InlineData(0.01, 0.3, 0.0, 0.1)]
    [InlineData(0.05, 0.1, 0.7, 0.2)]
    public void An_envelope_sounds_for_its_length_and_ends_in_silence(double attack, double decay, double sustain, double release)
    {
        var env = new Adsr(attack, decay, sustain, release);
        const double hold = 0;
        double length = env.Length(hold);
        // With no hold, the envelope must last at least its attack, and its decay as well when
        // there is no sustain level: the first row gives at least 0.2 s.
        Assert.True(length >= attack + (sustain > 0 ? 0 : decay));
        // Samples 50 points strictly inside the envelope, leaving out both ends, where it may be
        // 0.
        Assert.True(Enumerable.Range(1, 50).Max(i => env.At(length * i / 51.0, hold)) > 0.5);
        Assert.Equal(0, env.At(length, hold), 9);
        Assert.Equal(0, env.At(-0.01, hold));
    }

    [Theory]
    [InlineData(0.0, 0.2, 0.0, 0.0, 0.0)]
    [InlineData(0.01, 0.3, 0.0, 0.1, 0.5)]
    [InlineData(0.05, 0.1, 0.7, 0.2, 0.3)]
    [InlineData(0.2, 0.5, 0.5, 0.4, 0.1)]  // held for less than its attack: it still reaches the top
    public void Applying_an_envelope_to_a_buffer_matches_it_sample_by_sample(double attack, double decay, double sustain, double release, double hold)
    {
        var env = new Adsr(attack, decay, sustain, release);
        // The 100 extra samples start at 1 like the rest, so the comparison also covers what Apply
        // does beyond the envelope's end.
        var buf = new float[Signal.Samples(env.Length(hold), Rate) + 100];
        Array.Fill(buf, 1f);
        env.Apply(buf, Rate, hold);
        for (int i = 0; i < buf.Length; i++) Assert.Equal(env.At((double)i / Rate, hold), buf[i], 1e-4);
    }

    [Theory]
    [InlineData(Waveform.Sine, 440)]
    [InlineData(Waveform.Square, 440)]
    [InlineData(Waveform.Saw, 220)]
    [InlineData(Waveform.Triangle, 1000)]
    public void Oscillators_run_at_the_frequency_asked_for(Waveform wave, double hz)
    {
        var buf = new float[Rate];
        new Oscillator(wave, phase: 0.1).Render(buf, Rate, Sweep.Constant(hz));
        int rising = 0;
        // The buffer is one second long, so upward zero crossings count the cycles per second; the
        // margin of 2 allows for cycles cut at either end.
        for (int i = 1; i < buf.Length; i++)
            if (buf[i - 1] < 0 && buf[i] >= 0) rising++;
        Assert.InRange(rising, hz - 2, hz + 2);
        Assert.InRange(Signal.Peak(buf), 0.9f, 1.15f);
    }

    /// <summary>
    /// Halfway through a one-second sweep from 100 to 1600 Hz the value is the geometric mean, the
    /// square root of 160000, which is 400; a linear glide would give 850. At 2 s the sweep is over
    /// and holds 1600.
    /// </summary>
    [Theory]
    [InlineData(100.0, 1600.0, 0.5, 400.0)]
    [InlineData(1600.0, 100.0, 0.5, 400.0)]
    [InlineData(100.0, 1600.0, 2.0, 1600.0)]
    public void Sweeps_glide_exponentially_and_then_hold(double from, double to, double at, double expected) =>
        Assert.Equal(expected, new Sweep(from, to, 1.0).At(at), 6);

    [Fact]
    public void The_filters_pass_their_own_side_of_the_cutoff()
    {
        double Through(double hz, bool low)
        {
            var buf = new float[Rate / 2];
            new Oscillator(Waveform.Sine).Render(buf, Rate, Sweep.Constant(hz));
            if (low) new OnePoleLowPass().Process(buf, 500, Rate);
            else new OnePoleHighPass().Process(buf, 500, Rate);
            // Skips the first half of the buffer, where the filter is still settling. A full-scale
            // sine has an RMS of the square root of 0.5, so dividing by it gives the filter's
            // gain.
            return Signal.Rms(buf.AsSpan(Rate / 4)) / Math.Sqrt(0.5);
        }

        Assert.True(Through(50, low: true) > 0.95);
        Assert.True(Through(8000, low: true) < 0.1);
        Assert.True(Through(8000, low: false) > 0.95);
        Assert.True(Through(50, low: false) < 0.15);
    }

    [Fact]
    public void Mixing_into_a_loop_wraps_the_overhang_to_the_start()
    {
        var loop = new float[10];
        Signal.MixIntoLoop(loop, [1, 2, 3, 4], 8);
        // Written from index 8 of 10, the values 1 and 2 fill the end, and 3 and 4 land at the
        // start.
        Assert.Equal([3f, 4f, 0, 0, 0, 0, 0, 0, 1f, 2f], loop);
        var plain = new float[10];
        Signal.MixInto(plain, [1, 2, 3, 4], 8, 0.5f);
        // MixInto drops the overhang instead, and the gain of 0.5 halves what fits.
        Assert.Equal([0, 0, 0, 0, 0, 0, 0, 0, 0.5f, 1f], plain);
    }
}
