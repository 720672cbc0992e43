/*
 * Turns a recipe into WAV bytes and measures such bytes again. ToWav renders, sets the peak, then
 * fades and encodes; Measure reads the encoded samples, so its figures include rounding to 16
 * bits.
 */
using System.Buffers.Binary;
using Kelvaron.Engine.Audio.Synthesis;

namespace Kelvaron.SoundGen;

internal static class Render
{
    public static byte[] ToWav(SoundRecipe r)
    {
        if (r.PeakDbfs > -3.0) throw new InvalidOperationException($"{r.Name}: a peak above -3 dBFS leaves no headroom");
        float[] samples = r.Render(r.SampleRate);
        Signal.Normalize(samples, r.PeakDbfs);
        // Loops skip the fade, since a dip at the edge would be heard at each repeat.
        if (!r.IsLoop) Signal.FadeEdges(samples, r.SampleRate, 0, 0.004);
        using var ms = new MemoryStream();
        WavWriter.Write(ms, samples, r.SampleRate);
        return ms.ToArray();
    }

    /// <summary>Length, peak and RMS of the written 16-bit samples, read back from the file bytes.</summary>
    public static (double Seconds, double PeakDb, double RmsDb) Measure(byte[] wav, int sampleRate)
    {
        int n = (wav.Length - WavWriter.HeaderSize) / 2;
        int peak = 0;
        double sum = 0;
        for (int i = 0; i < n; i++)
        {
            // Widening to int matters: Math.Abs of the short -32768 would throw.
            int v = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(WavWriter.HeaderSize + 2 * i));
            peak = Math.Max(peak, Math.Abs(v));
            sum += (double)v * v;
        }
        double rms = n > 0 ? Math.Sqrt(sum / n) : 0;
        return ((double)n / sampleRate, Signal.GainToDb(peak / 32768.0), Signal.GainToDb(rms / 32768.0));
    }
}
