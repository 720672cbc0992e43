using Kelvaron.Game.Autoplay;

namespace Kelvaron.Game.Tests.EndToEnd;

/// <summary>Which of two buttons of one overlay the bot presses first.</summary>
public class ButtonRankTests
{
    [Theory]
    [InlineData("btn_Ok", "Close")] // skip-level and skin-trial offers: confirm before leaving
    [InlineData("Btn_close", "Btn_Again")] // the weapon wheel: take the prize before paying an ad for another spin
    [InlineData("Btn_Again", "Btn_cancel")]
    [InlineData("Btn_get", "Btn_get2")]
    [InlineData("Btn_A", "Btn_B")] // the coin gift: take it before asking for an ad
    [InlineData("Btn_signIn", "Btn_x")]
    [InlineData("Btn_Something", "Btn_cancel")]
    public void The_first_is_pressed_before_the_second(string first, string second)
    {
        Assert.True(ScreenButtons.RankOfName(first) < ScreenButtons.RankOfName(second), $"{first} should come before {second}");
    }
}
