/*
 * Covers the level progress bar: which points a progress value passes, how the level point moves
 * or hides them, and when the bar and level mark are visible. CurrentLevelPoint supplies the level
 * point and UpdateLevel reads it, so a test sets the hook first and then calls UpdateLevel. That
 * call also empties the bar and resets the point counter on which SetBarProgress builds. The
 * counter lives in the panel and carries over from one progress call to the next.
 */
using System.Numerics;
using Kelvaron.Engine.Tweening;

namespace Kelvaron.Game.Tests.Home;

[Collection(HomeCollection.Name)]
public sealed class HomeLevelBarTests : HomeFixture
{
    /// <summary>Bar progress calls: the ratio, the point told back, and the points punched by that call (1 to 3).</summary>
    public static TheoryData<float?, (float P, int Told, int[] Punched)[], int> Sequences => new()
    {
        // No level point known: the template's fractions 0.5, 0.7, 0.9, 1.0.
        { null, [(0.6f, 1, [1]), (0.8f, 2, [2]), (0.95f, 3, [3]), (1.0f, 4, []), (1.0f, 0, [])], 4 },
        // A late barrier: the points after it are passed quietly.
        { 0.95f, [(0.97f, 1, [1]), (0.97f, 0, [])], 3 },
        // No barrier: the first point is passed without being told.
        { 0f, [(0.1f, 0, [1]), (0.75f, 2, [2])], 2 },
        // One jump passes as many points as it reaches, but tells only the first.
        { 0.5f, [(1.0f, 1, [1]), (1.0f, 2, [2]), (1.0f, 3, [3]), (1.0f, 4, [])], 4 },
        { null, [(0.5f, 0, []), (0.45f, 0, [])], 0 },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void The_bar_passes_each_point_once_a_level(float? threshold, (float P, int Told, int[] Punched)[] calls, int finalState)
    {
        var panel = CreatePanel();
        if (threshold is { } t) HomePanelHooks.CurrentLevelPoint = () => new ItemParam { itemType = ItemType.CheckPoint, floatParam = t };
        panel.UpdateLevel();

        foreach (var (p, told, punched) in calls)
        {
            Assert.Equal(told, panel.SetBarProgress(p));
            Assert.Equal(p, panel.Bar!.FillAmount);
            // KillById returns how many tweens it stopped on that point, so a positive count means
            // this call punched it. Stopping them also clears the point, so the next call is
            // judged by its own punches alone.
            int[] moved = [.. Enumerable.Range(1, 3).Where(i => Tweens.Default.KillById(panel.BarPoints[i - 1]!.Transform) > 0)];
            Assert.Equal(punched, moved);
        }
        Assert.Equal(finalState, panel.CurLevelPointState);
    }

    [Fact]
    public void A_new_level_empties_the_bar_and_counts_its_points_again()
    {
        var panel = CreatePanel();
        // Two calls move the counter beyond the first point, so the reset has something to undo.
        panel.SetBarProgress(1.0f);
        panel.SetBarProgress(1.0f);
        Data.curLevel = 12;

        panel.UpdateLevel();

        Assert.Equal("12", panel.LevelText!.Content);
        Assert.Equal(0f, panel.Bar!.FillAmount);
        Assert.Equal(0, panel.CurLevelPointState);
        Assert.Equal(1, panel.SetBarProgress(0.6f));
    }

    /// <summary>
    /// A threshold of 0 hides the first point, and a final point hides the second and third and
    /// shows the boss mark instead.
    /// </summary>
    [Theory]
    [InlineData(ItemType.CheckPoint, 0.6f, true, false)]
    [InlineData(ItemType.FinalPoint, 0.6f, true, true)]
    [InlineData(ItemType.CheckPoint, 0f, false, false)]
    public void The_level_point_places_the_barrier_point_and_marks_a_boss_level(ItemType type, float threshold, bool point1, bool boss)
    {
        var panel = CreatePanel();
        HomePanelHooks.CurrentLevelPoint = () => new ItemParam { itemType = type, floatParam = threshold };

        panel.UpdateLevel();

        var points = panel.BarPoints.Select(p => p!.ActiveSelf).ToArray();
        Assert.Equal([point1, !boss, !boss], points);
        Assert.Equal(boss, panel.BossMark!.ActiveSelf);
        Assert.Equal(threshold, panel.PointParam[0]);
        // The anchor follows the threshold along the bar: 0.6 gives 320 * 0.6 - 1 = 191.
        if (point1) Assert.Equal(new Vector2(320f * threshold - 1f, 0.2f), panel.BarPoints[0]!.RectTransform!.AnchoredPosition);
    }

    [Fact]
    public void Without_a_level_point_the_bar_keeps_the_points_it_had()
    {
        var panel = CreatePanel();
        HomePanelHooks.CurrentLevelPoint = () => new ItemParam { itemType = ItemType.FinalPoint, floatParam = 0.4f };
        panel.UpdateLevel();
        // The hook exists but returns null. The boss mark, threshold and hidden points of the
        // earlier level must then survive the update.
        HomePanelHooks.CurrentLevelPoint = () => null;

        panel.UpdateLevel();

        Assert.True(panel.BossMark!.ActiveSelf);
        Assert.Equal(0.4f, panel.PointParam[0]);
        Assert.False(panel.BarPoints[1]!.ActiveSelf);
    }

    /// <summary>
    /// The times fall before and just after the end of the opening at about 2.2 s. The level change
    /// may interrupt a running scale animation, and the mark must still finish at 1.2 on all axes.
    /// </summary>
    [Theory]
    [InlineData(1.0f)]
    [InlineData(1.6f)]
    [InlineData(2.1f)]
    [InlineData(2.3f)]
    public void The_level_mark_settles_at_its_size_whenever_the_level_changes_during_the_opening(float at)
    {
        var panel = CreatePanel();
        Run(at);
        panel.UpdateLevel();
        Run(1.5f);

        Assert.Equal(new Vector3(1.2f), panel.LevelMarkContent!.LocalScale);
    }

    [Fact]
    public void The_bar_shows_in_play_and_hides_on_the_menu()
    {
        var panel = PanelInGame();
        Assert.True(panel.BarContent!.SceneObject.ActiveSelf);

        panel.CoverMode(true);
        Run(0.1f);

        Assert.False(panel.BarContent.SceneObject.ActiveSelf);
        Assert.Equal(0f, panel.BarContent.Alpha);
        // Only the bar goes away on the menu; the layer with the level number stays active.
        Assert.True(panel.LevelLayer!.SceneObject.ActiveSelf);
    }
}
