/*
 * Feeds argument lists to ProgramOptions.Parse and checks the values it returns, the defaults for
 * an empty list, and the exception for bad input.
 */
using Kelvaron;

namespace Kelvaron.Game.Tests.Program;

public class ProgramOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // The seed shows that a value may itself start with a dash, and the language is given in
        // lower case but comes back as CN.
        var o = ProgramOptions.Parse(new[]
        {
            "--headless", "--frames", "300", "--fixed-dt", "0.016666667", "--autoplay", "--seed", "-7",
            "--data-dir", "/tmp/d", "--lang", "cn", "--window", "720x1280", "--screenshot", "s.png",
            "--report", "r.json", "--no-ads",
        });
        Assert.True(o.Headless && o.Autoplay && o.NoAds);
        Assert.Equal(300, o.Frames);
        Assert.Equal(0.016666667f, o.FixedDt);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal("CN", o.Lang);
        Assert.Equal((720, 1280), (o.WindowWidth, o.WindowHeight));
        Assert.Equal("s.png", o.ScreenshotPath);
        Assert.Equal("r.json", o.ReportPath);
    }

    [Fact]
    public void Defaults_to_a_portrait_window()
    {
        var o = ProgramOptions.Parse(Array.Empty<string>());
        Assert.Equal((540, 960), (o.WindowWidth, o.WindowHeight));
        Assert.False(o.Headless);
        Assert.Null(o.Frames);
    }

    /// <summary>
    /// NaN needs its own case because it compares false with any number. 10x10 is well formed but
    /// still refused. A null value stands for an option that ends the line without its argument.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--fixed-dt", "-1")]
    [InlineData("--fixed-dt", "NaN")]
    [InlineData("--window", "540")]
    [InlineData("--window", "10x10")]
    [InlineData("--bogus", null)]
    [InlineData("--seed", null)]
    public void A_bad_option_is_a_readable_error(string name, string? value)
    {
        var args = value is null ? new[] { name } : new[] { name, value };
        // Throws accepts this exact exception type, not a subclass.
        var e = Assert.Throws<ArgumentException>(() => ProgramOptions.Parse(args));
        Assert.Contains(name, e.Message);
    }
}
