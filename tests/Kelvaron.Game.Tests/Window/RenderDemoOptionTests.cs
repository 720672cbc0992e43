/*
 * Checks how the render demo decides from the command line whether a start is meant for it. A
 * false result lets the game start, while true means the demo has taken the arguments and the code
 * is its result.
 */
using Kelvaron.Backend.Render;

namespace Kelvaron.Game.Tests.Window;

public class RenderDemoOptionTests
{
    [Fact]
    public void Without_the_option_the_game_starts_as_usual()
    {
        Assert.False(RenderDemo.TryRunFromArgs(["--frames", "10", "--window", "540x960"], out int code));
        Assert.Equal(0, code);
    }

    /// <summary>
    /// The rows cover a value that is no number, a negative one, a size without a height, a zero
    /// width, an unknown option and an option without its value.
    /// </summary>
    [Theory]
    [InlineData("--frames", "zero")]
    [InlineData("--frames", "-3")]
    [InlineData("--window", "540")]
    [InlineData("--window", "0x960")]
    [InlineData("--seed", "4")]
    [InlineData("--screenshot")]
    public void Bad_or_unknown_arguments_beside_the_option_fail_before_a_window_opens(params string[] extra)
    {
        // The result is true even for bad arguments, so a mistyped demo call ends with code 2 and
        // does not start the game.
        Assert.True(RenderDemo.TryRunFromArgs([RenderDemo.Option, .. extra], out int code));
        Assert.Equal(2, code);
    }
}
