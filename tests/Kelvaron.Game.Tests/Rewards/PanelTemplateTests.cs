/*
 * Opens four overlay templates by name through the shared base type and passes only if the panel
 * survives its first frame and neither a warning nor an error was logged while it bound itself.
 */
using Kelvaron.Engine.Platform;

namespace Kelvaron.Game.Tests.Rewards;

[Collection(RewardsCollection.Name)]
public sealed class PanelTemplateTests : RewardsFixture
{
    [Theory]
    [InlineData("AchievementsPanel")]
    [InlineData("CoinAdsPanel")]
    [InlineData("SkipLevelPanel")]
    [InlineData("SetPanel")]
    public void Each_panel_finds_every_part_and_binds_every_button(string name)
    {
        Data.dayNum = 7;
        var panel = Open<OverlayPanel>(name);

        Assert.False(panel.IsDestroyed);
        string[] problems;
        lock (Logged) problems = [.. Logged.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message)];
        Assert.Empty(problems);
    }
}
