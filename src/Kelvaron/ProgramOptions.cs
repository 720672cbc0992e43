/*
 * Turns the argument list into an immutable options record. Parse walks the arguments once,
 * replacing the record with a changed copy for each option, and leaves checking of numbers and
 * sizes to the small helpers below it. Bad input of any kind ends in an ArgumentException, which
 * the program prints together with Usage before it exits with code 2. Members of nullable type
 * stay null when their option was not given.
 */
using System.Globalization;

namespace Kelvaron;

/// <summary>The program's command line.</summary>
public sealed record ProgramOptions
{
    public bool Headless { get; init; }
    /// <summary>
    /// Parse lets only values of 1 or more through, so null is the only way the command line
    /// expresses "no limit given".
    /// </summary>
    public long? Frames { get; init; }
    public float? FixedDt { get; init; }
    public bool Autoplay { get; init; }
    public int? Seed { get; init; }
    public string? DataDir { get; init; }
    public string? Lang { get; init; }
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    public string? ScreenshotPath { get; init; }
    public string? ReportPath { get; init; }
    public bool NoAds { get; init; }
    public string? Scene { get; init; }
    public string? ShotsDir { get; init; }
    /// <summary>
    /// Help does not end parsing: in "--help --bogus" the unknown option still throws, and the
    /// error is shown instead of the plain help.
    /// </summary>
    public bool Help { get; init; }

    public const string Usage = """
        Usage: Kelvaron [options]
          --headless         run without a window or audio device
          --frames N         stop after N frames
          --fixed-dt S       use a fixed frame time of S seconds
          --autoplay         let the bot play
          --seed N           seed the random source
          --data-dir DIR     keep saved data in DIR
          --lang CODE        override the device language (EN, CN, HK, JP, ...)
          --window WxH       window size in pixels (default 540x960)
          --screenshot PATH  write the last frame as PNG
          --report PATH      write a JSON report at exit
          --no-ads           turn the ad dispatcher off
          --scene NAME       start in the named scene instead of Launch
          --shots DIR        with --autoplay, save a picture of each overlay's first showing
                             and of the first level passes into DIR
          --help             show this text
        """;

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a readable message when one is wrong.</summary>
    public static ProgramOptions Parse(IReadOnlyList<string> args)
    {
        var o = new ProgramOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the option's value by moving the loop's own index. With "--frames 10" at i = 0
            // it returns "10" and leaves i at 1, and the loop then goes on to 2. The value is
            // taken as it stands, so "--scene --headless" names a scene "--headless".
            string Next()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            // Options match by exact case, and each arm copies the record, so the last of a
            // repeated option wins.
            o = a switch
            {
                "--headless" => o with { Headless = true },
                "--frames" => o with { Frames = ParsePositiveLong(a, Next()) },
                "--fixed-dt" => o with { FixedDt = ParsePositiveFloat(a, Next()) },
                "--autoplay" => o with { Autoplay = true },
                "--seed" => o with { Seed = ParseInt(a, Next()) },
                "--data-dir" => o with { DataDir = Next() },
                "--lang" => o with { Lang = Next().ToUpperInvariant() },
                "--window" => ParseWindow(o, Next()),
                "--screenshot" => o with { ScreenshotPath = Next() },
                "--report" => o with { ReportPath = Next() },
                "--no-ads" => o with { NoAds = true },
                "--scene" => o with { Scene = Next() },
                "--shots" => o with { ShotsDir = Next() },
                "--help" or "-h" => o with { Help = true },
                _ => throw new ArgumentException($"unknown option {a}"),
            };
        }
        return o;
    }

    private static ProgramOptions ParseWindow(ProgramOptions o, string v)
    {
        // Lower-casing lets "540X960" pass too. Digits only are accepted, and each side must lie
        // from 64 to 16384 inclusive.
        var parts = v.ToLowerInvariant().Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || w < 64 || h < 64 || w > 16384 || h > 16384)
            throw new ArgumentException($"--window expects WxH, for example 540x960 (got '{v}')");
        return o with { WindowWidth = w, WindowHeight = h };
    }

    /// <summary>
    /// NumberStyles.None admits digits alone, so "-5", "+5" and "1,000" fail; 0 fails the range
    /// test, and a number too large for a long fails to parse, all with the same message.
    /// </summary>
    private static long ParsePositiveLong(string name, string v) =>
        long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out long n) && n > 0
            ? n : throw new ArgumentException($"{name} expects a positive whole number (got '{v}')");

    /// <summary>
    /// Negative values are allowed here, unlike for the frame count.
    /// </summary>
    private static int ParseInt(string name, string v) =>
        int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)
            ? n : throw new ArgumentException($"{name} expects a whole number (got '{v}')");

    /// <summary>
    /// The invariant culture makes "0.02" read alike under any locale, and exponents such as "1e-2"
    /// work. NaN fails the comparison with 0, and infinity fails IsFinite.
    /// </summary>
    private static float ParsePositiveFloat(string name, string v) =>
        float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && f > 0 && float.IsFinite(f)
            ? f : throw new ArgumentException($"{name} expects a positive number of seconds (got '{v}')");
}
