/*
 * Checks the WAV writer, the header reader and the audio system against each other, using files of
 * silence in a temporary folder made for each test instance. The writer is first held to exact
 * header bytes and sample rounding. The reader is then given the writer's output, whole and cut
 * short, as well as content it must turn down. The last test loads such files through AudioSystem
 * over a silent backend, so no sound device is involved.
 */
using System.Buffers.Binary;
using Kelvaron.Engine.Audio;
using Kelvaron.Engine.Audio.Synthesis;
using Kelvaron.Engine.Platform;

namespace Kelvaron.Engine.Tests.Audio;

public sealed class WavFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fixed file names used below cannot
    /// collide between cases.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("kelvaron-audio-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_writer_produces_a_mono_16_bit_pcm_header_that_matches_the_data()
    {
        var ms = new MemoryStream();
        WavWriter.Write(ms, new float[1000], 22050);
        var b = ms.ToArray();

        Assert.Equal(44 + 2000, b.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        // The RIFF size leaves out its own 8 leading bytes: 2044 - 8 = 2036 here.
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(b, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)));      // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)));      // mono
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)));
        // 22050 frames of one 2-byte sample give 44100.
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(28))); // bytes per second
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(b, 36, 4));
        Assert.Equal(2000, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)));
    }

    /// <summary>
    /// Full scale is 32767 on both sides, so -1 gives -32767 and not the short minimum of -32768.
    /// Half scale is 16383.5, which rounds to 16384. NaN becomes silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(1.7f, 32767)]
    [InlineData(-9f, -32767)]
    [InlineData(float.NaN, 0)]
    [InlineData(0.5f, 16384)]
    public void Samples_are_rounded_and_held_to_full_scale(float sample, short pcm) =>
        Assert.Equal(pcm, WavWriter.ToPcm16(sample));

    [Fact]
    public void The_header_reader_finds_the_length_the_writer_wrote()
    {
        string path = Path.Combine(_dir, "a.wav");
        WavWriter.Write(path, new float[33075], 44100);
        var info = AudioFileInfo.Read(path);
        Assert.NotNull(info);
        Assert.Equal(44100, info.Value.SampleRate);
        Assert.Equal(1, info.Value.Channels);
        // 33075 frames / 44100 per second = 0.75 s.
        Assert.Equal(0.75f, info.Value.Length, 4);
        // No temporary file may be left beside the finished one.
        Assert.False(File.Exists(path + ".tmp"));
    }

    /// <summary>
    /// The cases cover an empty file, a bare tag, a RIFF/WAVE start with no usable chunks, plain
    /// text and another container's tag. Each must give null without throwing, as must a path that
    /// does not exist.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("RIFF")]
    [InlineData("RIFF\u0024\0\0\0WAVEjunk")]
    [InlineData("not audio at all, just text")]
    [InlineData("OggS\0\u0002")]
    public void Damaged_or_foreign_files_read_as_nothing(string content)
    {
        string path = Path.Combine(_dir, "bad.wav");
        File.WriteAllText(path, content);
        Assert.Null(AudioFileInfo.Read(path));
        Assert.Null(AudioFileInfo.Read(Path.Combine(_dir, "missing.wav")));
    }

    [Fact]
    public void A_truncated_data_chunk_counts_only_the_frames_present()
    {
        var ms = new MemoryStream();
        WavWriter.Write(ms, new float[1000], 1000);
        string path = Path.Combine(_dir, "cut.wav");
        // The header still declares 2000 data bytes but 600 remain: 300 frames at 1000 Hz make 0.3
        // s, where trusting the header would give 1 s.
        File.WriteAllBytes(path, ms.ToArray()[..(44 + 600)]);
        Assert.Equal(0.3f, AudioFileInfo.Read(path)!.Value.Length, 4);
    }

    [Fact]
    public void The_system_loads_each_path_once_streams_long_clips_and_logs_a_missing_one_once()
    {
        string shortClip = Path.Combine(_dir, "Sound_Click.wav");
        string longClip = Path.Combine(_dir, "BGM_A.wav");
        WavWriter.Write(shortClip, new float[800], 8000);
        // 96000 frames at 8000 Hz last 12 s, against 0.1 s for the short clip.
        WavWriter.Write(longClip, new float[8000 * 12], 8000);
        var lines = new List<string>();
        var sink = Log.Sink;
        // The sink is static, so the finally block must put the old one back even when an
        // assertion fails.
        Log.Sink = (_, m) => lines.Add(m);
        try
        {
            var audio = new AudioSystem(new SilentAudioBackend());
            var click = audio.LoadClip(shortClip);
            Assert.Same(click, audio.LoadClip(shortClip));
            Assert.Equal(("Sound_Click", AudioClipKind.Sound), (click!.Name, click.Kind));
            Assert.Equal(0.1f, click.Length, 4);
            Assert.Equal(AudioClipKind.Stream, audio.LoadClip(longClip)!.Kind);

            Assert.Null(audio.LoadClip(Path.Combine(_dir, "Nope.wav")));
            Assert.Null(audio.LoadClip(Path.Combine(_dir, "Nope.wav")));
            // One line in total: the second miss stays quiet, and the successful loads logged
            // nothing either.
            Assert.Single(lines);
        }
        finally
        {
            Log.Sink = sink;
        }
    }
}
