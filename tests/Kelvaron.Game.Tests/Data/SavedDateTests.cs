/*
 * Checks the text form in which dates are saved and the counting of whole minutes between two
 * dates. ToText and Parse must agree under any culture, and text in another form must read as null
 * instead of throwing.
 */
using System.Globalization;
using Kelvaron.Game;

namespace Kelvaron.Game.Tests.Data;

public class SavedDateTests
{
    /// <summary>
    /// The evening hour shows the 24-hour clock, and the single-digit minute and second show the
    /// zero padding.
    /// </summary>
    private static readonly DateTime Christmas = new(2026, 12, 25, 22, 5, 9);

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("ja-JP")]
    [InlineData("th-TH")]    // Buddhist calendar
    [InlineData("ar-SA")]    // Hijri calendar
    [InlineData("fa-IR")]    // Persian calendar, other digits
    public void Dates_read_back_under_any_culture(string culture)
    {
        var previous = CultureInfo.CurrentCulture;
        // Formatting with the current culture would go wrong here: the Thai calendar, for example,
        // would write 2026 as 2569.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            string text = SavedDate.ToText(Christmas);
            Assert.Equal("2026-12-25 22:05:09", text);
            Assert.Equal(Christmas, SavedDate.Parse(text));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// "2026-02-30 10:00:00" has the right shape but names no real day, so it gives null as well.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("25/12/2026 10:00:00")]
    [InlineData("12/25/2026 10:00:00 PM")]
    [InlineData("2026年12月25日")]
    [InlineData("2026-12-25")]
    [InlineData("2026-02-30 10:00:00")]
    [InlineData("2026-12-25T10:00:00")]
    [InlineData("garbage")]
    public void Text_in_any_other_form_reads_as_never_set(string? text)
    {
        Assert.Null(SavedDate.Parse(text));
    }

    /// <summary>
    /// The last row is 1440.5 minutes, which goes down to the even 1440.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(89, 1)]       // 1.48 min
    [InlineData(90, 2)]       // 1.5 rounds to even
    [InlineData(150, 2)]      // 2.5 rounds to even
    [InlineData(-90, -2)]
    [InlineData(86_430, 1440)]
    public void Whole_minutes_round_halves_to_even(int seconds, int minutes)
    {
        Assert.Equal(minutes, SavedDate.WholeMinutesBetween(Christmas, Christmas.AddSeconds(seconds)));
    }

    [Fact]
    public void Whole_minutes_do_not_overflow_across_the_whole_calendar()
    {
        // The full range is over five billion minutes, more than an int can hold, so the result
        // stops at int.MaxValue.
        Assert.Equal(int.MaxValue, SavedDate.WholeMinutesBetween(DateTime.MinValue, DateTime.MaxValue));
    }
}
