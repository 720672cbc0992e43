using System.Globalization;

namespace Kelvaron.Game;

/// <summary>The gift countdown as the coin button shows it: whole seconds rounded up, as "MM:SS".</summary>
public static class HomeCountdown
{
    /// <summary>185 s reads "03:05", 59.2 s "01:00"; minutes past 99 keep their last two digits.</summary>
    public static string Format(float seconds) => FormatWhole(Shown(seconds));

    /// <summary>Whole seconds shown for <paramref name="seconds"/>, so a label is only rewritten when it changes.</summary>
    public static long Shown(float seconds) =>
        float.IsNaN(seconds) || seconds <= 0f ? 0 : (long)Math.Min(Math.Ceiling((double)seconds), long.MaxValue / 2);

    public static string FormatWhole(long seconds) => LastTwo(seconds / 60) + ":" + LastTwo(seconds % 60);

    private static string LastTwo(long value) => ("00" + value.ToString(CultureInfo.InvariantCulture))[^2..];
}
