using System.Globalization;

namespace Kelvaron.Game;

/// <summary>
/// The text form of the saved dates (<c>curGiftTime</c>, <c>curTime</c>). It is culture-independent so a save
/// written under one locale reads back under any other.
/// </summary>
public static class SavedDate
{
    /// <summary>The text of a date that was never set.</summary>
    public const string Never = "null";

    public const string Format = "yyyy-MM-dd HH:mm:ss";

    public static string ToText(DateTime localTime) => localTime.ToString(Format, CultureInfo.InvariantCulture);

    /// <summary>
    /// The date written by <see cref="ToText"/>, or null for <see cref="Never"/> and for any text that is not in
    /// that exact form (an older save in a locale's own format included), which callers treat as never set.
    /// </summary>
    public static DateTime? Parse(string? text) =>
        DateTime.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime time)
            ? time
            : null;

    /// <summary>Whole minutes from <paramref name="from"/> to <paramref name="to"/>, rounded to nearest with halves to even.</summary>
    public static int WholeMinutesBetween(DateTime from, DateTime to)
    {
        double minutes = Math.Round((to - from).TotalMinutes, MidpointRounding.ToEven);
        return (int)Math.Clamp(minutes, int.MinValue, int.MaxValue);
    }
}
