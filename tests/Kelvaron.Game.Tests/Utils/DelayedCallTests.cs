/*
 * Covers the delayed and repeating calls that MUtils schedules on a TweenRunner. No real time
 * passes: Run feeds the runner fixed frames, and callbacks note the count and maximum they
 * receive. An entry sits in TweenerList under its tag until it finishes, is killed or throws, so
 * tests check that list as well as the calls. xUnit makes a new instance per test, which gives
 * each one its own runner, utils and record.
 */
using Kelvaron.Engine.Tweening;

namespace Kelvaron.Game.Tests.Utils;

public class DelayedCallTests
{
    private readonly TweenRunner _runner = new();
    private readonly MUtils _utils;
    private readonly List<(int count, int max)> _calls = new();

    public DelayedCallTests()
    {
        _utils = new MUtils(_runner);
    }

    private void Record(int count, int max) => _calls.Add((count, max));

    /// <summary>
    /// Steps the runner through the given time, counted on the larger of the two frame times. With
    /// gameDt 0 and realDt 0.25, one second still gives four frames. At least one of the two must
    /// be above zero. Steps of 0.25 add up exactly in floating point, so a call due at 1.0 fires on
    /// the fourth frame and not one later.
    /// </summary>
    private void Run(float seconds, float gameDt = 0.25f, float realDt = 0.25f)
    {
        int frames = (int)MathF.Round(seconds / Math.Max(gameDt, realDt));
        for (int i = 0; i < frames; i++)
            _runner.Update(gameDt, realDt);
    }

    [Fact]
    public void Default_tags_are_generated_and_each_call_fires_once_after_its_duration()
    {
        var first = new List<(int, int)>();
        var second = new List<(int, int)>();

        string a = _utils.DoBeforeTime(MUtils.DefTag, 1.0f, (c, m) => first.Add((c, m)), false, false, 0f, false);
        string b = _utils.DoBeforeTime(MUtils.DefTag, 1.0f, (c, m) => second.Add((c, m)), false, false, 0f, false);

        // DefTag asks for a generated tag, so two calls with the same argument get different tags
        // and can be killed separately.
        Assert.Equal(("1", "2"), (a, b));
        Run(0.75f);
        Assert.Empty(first);
        Run(0.25f);
        Assert.Equal([(1, 1)], first);
        Assert.Equal([(1, 1)], second);
        // Three further seconds would show a second firing if the finished calls were still
        // scheduled.
        Run(3f);
        Assert.Single(first);
        Assert.Empty(_utils.TweenerList);
    }

    [Fact]
    public void A_repeating_call_killed_after_three_firings_has_counted_1_2_3()
    {
        _utils.DoBeforeTime("zhuanpanShake", 2.0f, Record, true, false, 0f, false);

        Run(6f);
        _utils.KillDoBeforeTime("zhuanpanShake");
        Run(10f);

        // A call that repeats without end passes -1 as its maximum, while a single call passes 1.
        // Six seconds at an interval of two give the three firings, and the ten seconds after the
        // kill add none.
        Assert.Equal([(1, -1), (2, -1), (3, -1)], _calls);
        Assert.Empty(_utils.TweenerList);
    }

    [Fact]
    public void A_first_delay_and_is_now_shape_a_repeating_call()
    {
        // After the callback come repeat, fire now, first delay and real time. Firing now happens
        // inside this call and counts as 1. The next firing is due at 0.5 + 1.0 = 1.5 seconds, so
        // 1.25 seconds show nothing and the next frame brings it. Later ones follow at the plain
        // interval.
        _utils.DoBeforeTime("LoopSound", 1.0f, Record, true, true, 0.5f, false);
        Assert.Equal([(1, -1)], _calls);

        Run(1.25f);
        Assert.Single(_calls);
        Run(0.25f);
        Assert.Equal([(1, -1), (2, -1)], _calls);
        Run(1f);
        Assert.Equal(3, _calls.Count);
    }

    [Fact]
    public void Killing_a_shared_tag_removes_only_the_older_entry()
    {
        var older = new List<int>();
        var newer = new List<int>();
        _utils.DoBeforeTime("Btn_cancel", 1f, (c, _) => older.Add(c), false, false, 0f, false);
        _utils.DoBeforeTime("Btn_cancel", 1f, (c, _) => newer.Add(c), false, false, 0f, false);

        // Two entries may share a tag, and one kill takes only the one added first. Stopping both
        // needs a second kill.
        _utils.KillDoBeforeTime("Btn_cancel");
        Run(2f);

        Assert.Empty(older);
        Assert.Equal([1], newer);
    }

    [Fact]
    public void A_finished_call_leaves_a_longer_one_with_the_same_tag_running()
    {
        var longer = new List<int>();
        // The longer call is added first on purpose. If a finished call were removed by looking up
        // its tag, the older entry would go instead and this one would never fire.
        _utils.DoBeforeTime("GameOver", 3f, (c, _) => longer.Add(c), false, false, 0f, false);
        _utils.DoBeforeTime("GameOver", 1f, Record, false, false, 0f, false);

        Run(1.5f);
        Assert.Single(_calls);
        var left = Assert.Single(_utils.TweenerList);
        Assert.Equal("GameOver", left.tag);

        Run(2f);
        Assert.Equal([1], longer);
        Assert.Empty(_utils.TweenerList);
    }

    [Fact]
    public void Killing_an_unknown_tag_does_nothing()
    {
        _utils.DoBeforeTime("levelSkip", 1f, Record, false, false, 0f, false);

        _utils.KillDoBeforeTime("nextCoinTime");
        Run(1f);

        Assert.Single(_calls);
    }

    [Fact]
    public void Kill_all_stops_every_call()
    {
        // One call repeats on game time and the other is a single one on real time, so the kill
        // has to reach both sorts. The runner's own count is checked too, since an empty
        // TweenerList alone would not show that the tweens have stopped.
        _utils.DoBeforeTime("a", 1f, Record, true, false, 0f, false);
        _utils.DoBeforeTime("b", 1f, Record, false, false, 0f, true);

        _utils.KillAllDoBeforeTime();
        Run(3f);

        Assert.Empty(_calls);
        Assert.Empty(_utils.TweenerList);
        Assert.Equal(0, _runner.ActiveCount);
    }

    /// <summary>
    /// The columns are the number of calls, fire now, seconds run and calls expected by then. Four
    /// calls without fire now come at 1, 2, 3 and 4 seconds, so 4.25 seconds show all four. With
    /// fire now they come at 0, 1, 2 and 3, so 3.25 seconds are enough. Zero calls stay zero even
    /// with fire now.
    /// </summary>
    [Theory]
    [InlineData(4, false, 0.75f, 0)]
    [InlineData(4, false, 4.25f, 4)]
    [InlineData(4, true, 0f, 1)]
    [InlineData(4, true, 3.25f, 4)]
    [InlineData(1, true, 5f, 1)]
    [InlineData(0, true, 5f, 0)]
    public void The_counted_variant_calls_the_given_number_of_times_counting_up(int times, bool isNow, float seconds, int expectedCalls)
    {
        string tag = _utils.DoBeforeTime("counted", 1f, Record, times, isNow, 0f, false);
        Run(seconds);
        Assert.Equal(expectedCalls, _calls.Count);

        // Ten more seconds outlast the longest case, so the record is complete and any surplus
        // call would show.
        Run(10f);
        // The maximum passed to the callback is the requested number, not -1 as with endless
        // repeats. Max keeps Range from throwing on a negative number.
        var expected = Enumerable.Range(1, Math.Max(0, times)).Select(c => (c, times)).ToList();
        Assert.Equal(expected, _calls);
        Assert.Equal("counted", tag);
        Assert.Empty(_utils.TweenerList);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Real_time_calls_fire_while_the_game_is_paused_and_game_time_calls_wait(bool isfix, int expectedCalls)
    {
        _utils.DoBeforeTime("111ShowAD", 0.5f, Record, false, false, 0f, isfix);

        // A game time step of zero stands for the pause. Real time passes the half second on the
        // second frame, and game time never gets there.
        Run(1f, gameDt: 0f, realDt: 0.25f);

        Assert.Equal(expectedCalls, _calls.Count);
    }

    [Fact]
    public void A_call_that_throws_is_dropped_without_stopping_the_others()
    {
        var oldSink = Kelvaron.Engine.Platform.Log.Sink;
        // The sink is static, so the logged exception is silenced only for this test and the
        // finally block puts the old sink back even when an assertion fails.
        Kelvaron.Engine.Platform.Log.Sink = (_, _) => { };
        try
        {
            _utils.DoBeforeTime("bad", 0.5f, (_, _) => throw new InvalidOperationException(), true, false, 0f, false);
            _utils.DoBeforeTime("good", 0.5f, Record, true, false, 0f, false);

            Run(1f);

            // The good call fires at 0.5 and 1.0 seconds, in the same frames as the failing one,
            // so the exception must not cut short the update of the others.
            Assert.Equal(2, _calls.Count);
            Assert.Equal("good", Assert.Single(_utils.TweenerList).tag);
        }
        finally
        {
            Kelvaron.Engine.Platform.Log.Sink = oldSink;
        }
    }
}
