/*
 * Exercises TweenRunner with hand-fed frames and checks the animated values, the callbacks fired
 * and the state of the Tween handles. Each test makes its own runner, directly or through
 * TweenFixture, and animates a local variable or the fixture's Value through a getter and setter
 * pair. Time passes only through Update, which takes the game step first and the real step second,
 * so results follow from the frame count and not from the clock. Kill with completion, Goto,
 * Restart and From write their value at once, and several tests check it before another frame
 * runs.
 */
using System.Numerics;
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Tweening;

namespace Kelvaron.Engine.Tests.Tweening;

/// <summary>
/// Tests in one xUnit collection run one after another. That matters here because one test swaps
/// the static Log.Sink and another measures allocations.
/// </summary>
[Collection(AllocationCountCollection.Name)]
public class TweenTests
{
    /// <summary>
    /// The names must match the case labels in the theory below; a name without a case would leave
    /// tween at its default and never start anything.
    /// </summary>
    public static TheoryData<string> ValueKinds() => new() { "float", "Vector2", "Vector3", "Quaternion", "Color" };

    [Theory]
    [MemberData(nameof(ValueKinds))]
    public void A_tween_of_each_kind_lands_exactly_on_its_end_and_completes_once(string kind)
    {
        var runner = new TweenRunner();
        // Stays null until a setter runs, so the final comparison also proves that the runner
        // wrote something.
        object? value = null;
        object end = null!;
        Tween tween = default;
        switch (kind)
        {
            case "float":
                float f = 2f;
                end = 7.3f;
                tween = runner.To(() => f, x => value = f = x, 7.3f, 1f);
                break;
            case "Vector2":
                var v2 = Vector2.Zero;
                end = new Vector2(3.1f, -4.7f);
                tween = runner.To(() => v2, x => value = v2 = x, (Vector2)end, 1f);
                break;
            case "Vector3":
                var v3 = Vector3.One;
                end = new Vector3(0.3f, 9f, -2.2f);
                tween = runner.To(() => v3, x => value = v3 = x, (Vector3)end, 1f);
                break;
            case "Quaternion":
                var q = Quaternion.Identity;
                end = Rotations.FromEuler(10f, 80f, 5f);
                tween = runner.To(() => q, x => value = q = x, (Quaternion)end, 1f);
                break;
            case "Color":
                var c = Color.White;
                end = new Color(0.2f, 0.4f, 0.6f, 0f);
                tween = runner.To(() => c, x => value = c = x, (Color)end, 1f);
                break;
        }
        int completed = 0;
        // OutBack overshoots the end before settling, so an exact landing needs a last write of
        // the end value itself.
        tween.SetEase(Ease.OutBack).OnComplete(() => completed++);

        // Thirty frames make 3 s for a tween of 1 s; the two spare seconds would expose a second
        // completion.
        for (int i = 0; i < 30; i++)
            runner.Update(0.1f, 0.1f);

        // The boxed values are compared by Equals, so no rounding error is tolerated.
        Assert.Equal(end, value);
        Assert.Equal(1, completed);
        // Auto-kill is in force unless switched off, so the finished tween has left the runner and
        // its handle is dead.
        Assert.False(tween.IsActive);
        Assert.Equal(0, runner.ActiveCount);
    }

    [Fact]
    public void A_delay_holds_the_value_then_the_tween_starts_from_where_the_value_is_then()
    {
        var fx = new TweenFixture { Value = 1f };
        var events = fx.Events;
        fx.FloatTo(3f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(fx.Note("start"));

        // Four frames, still inside the delay of 0.5 s, so neither the value nor the start
        // callback may be touched.
        fx.Run(0.4f);
        Assert.Equal(1f, fx.Value);
        Assert.Empty(events);

        // Moves the value during the delay, to tell a start read when the tween begins from one
        // read when it was made.
        fx.Value = 2f;
        // The first 0.1 s uses up the delay and 0.5 s remains: halfway from 2 to 3 is 2.5. A start
        // of 1 taken at creation would give 2 instead.
        fx.Run(0.6f);
        Assert.Equal(["start"], events);
        Assert.Equal(2.5f, fx.Value, 4);
    }

    [Theory]
    [InlineData(LoopType.Restart, 2, 0.25f, 2.5f)]   // second loop from 0 again
    [InlineData(LoopType.Yoyo, 2, 0.25f, 7.5f)]      // second loop on its way back
    [InlineData(LoopType.Incremental, 2, 0.25f, 12.5f)]
    [InlineData(LoopType.Yoyo, 2, 1f, 0f)]           // two yo-yo loops come back to the start
    [InlineData(LoopType.Incremental, 3, 1f, 30f)]   // each loop adds the change again
    [InlineData(LoopType.Restart, 3, 1f, 10f)]
    public void Loops_restart_come_back_or_accumulate(LoopType type, int loops, float intoLastLoop, float expected)
    {
        var fx = new TweenFixture();
        int steps = 0;
        fx.FloatTo(10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnStepComplete(() => steps++);

        // Runs all loops but the last in full, then the given part of the last. For Incremental
        // with 2 loops and 0.25 that is 1.25 s: 10 from the first loop plus 2.5 gives 12.5.
        fx.Run(loops - 1 + intoLastLoop, 0.05f);

        Assert.Equal(expected, fx.Value, 3);
        // The last loop counts as a step only when it is run to its end.
        Assert.Equal(intoLastLoop >= 1f ? loops : loops - 1, steps);
    }

    [Fact]
    public void Endless_loops_keep_going_and_a_long_frame_counts_every_loop_it_spans()
    {
        var fx = new TweenFixture();
        int steps = 0;
        var t = fx.FloatTo(1f, 0.5f).SetLoops(-1, LoopType.Yoyo).OnStepComplete(() => steps++);

        // One frame of 2.6 s over loops of 0.5 s spans five whole loops and 0.1 s of the sixth.
        // Counting one loop per frame would report a single step.
        fx.Runner.Update(2.6f, 2.6f);

        Assert.Equal(5, steps);
        Assert.True(t.IsPlaying);
        Assert.Equal(5, t.CompletedLoops);
    }

    [Fact]
    public void Real_time_tweens_move_while_game_time_stands_still_and_game_time_ones_do_not()
    {
        var runner = new TweenRunner();
        float real = 0f, game = 0f;
        // SetUpdate(true) makes this tween advance by the second argument of Update; the other one
        // keeps to the first.
        runner.To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        runner.To(() => game, v => game = v, 1f, 1f).SetEase(Ease.Linear);

        // Game time stands at zero while real time gains 0.5 s, as when a game is paused.
        for (int i = 0; i < 5; i++)
            runner.Update(0f, 0.1f);

        Assert.Equal(0.5f, real, 4);
        Assert.Equal(0f, game);
    }

    [Fact]
    public void Kill_without_completing_leaves_the_value_and_fires_only_the_kill()
    {
        var fx = new TweenFixture();
        var t = fx.FloatTo(10f, 1f).SetEase(Ease.Linear).OnComplete(fx.Note("complete")).OnKill(fx.Note("kill"));
        fx.Run(0.5f);

        t.Kill();
        // A full further second would carry a live tween to 10, so the 5 below shows that the kill
        // took hold.
        fx.Run(1f);

        Assert.Equal(5f, fx.Value, 4);
        Assert.Equal(["kill"], fx.Events);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Kill_with_completing_jumps_to_the_end_and_fires_completion_once()
    {
        var fx = new TweenFixture();
        // An odd number of yo-yo loops ends on the far side, so completion must land on 10 and not
        // on the start.
        var t = fx.FloatTo(10f, 1f).SetLoops(3, LoopType.Yoyo).OnComplete(fx.Note("complete")).OnKill(fx.Note("kill"));
        fx.Run(0.3f);

        t.Kill(complete: true);
        // The handle is already dead here, so this second call must neither fire the callbacks
        // again nor throw.
        t.Kill(complete: true);
        fx.Run(1f);

        Assert.Equal(10f, fx.Value);
        // Completion is reported before the kill.
        Assert.Equal(["complete", "kill"], fx.Events);
    }

    [Fact]
    public void Completing_an_endless_tween_ends_its_current_loop()
    {
        var fx = new TweenFixture();
        var t = fx.FloatTo(4f, 1f).SetLoops(-1, LoopType.Yoyo).OnComplete(fx.Note("complete"));
        // Halfway through the second loop, which runs back from 4 to 0. An endless tween has no
        // last loop, so completing it settles on the end of the present one, 0.
        fx.Run(1.5f);

        t.Kill(complete: true);

        Assert.Equal(0f, fx.Value);
        Assert.Equal(["complete"], fx.Events);
    }

    [Fact]
    public void A_stale_handle_does_not_reach_the_tween_that_reuses_its_storage()
    {
        var fx = new TweenFixture();
        // Finishes within the two frames run below, which frees its storage for the next tween.
        var first = fx.FloatTo(1f, 0.1f);
        fx.Run(0.2f);
        Assert.False(first.IsActive);

        float other = 0f;
        var second = fx.Runner.To(() => other, v => other = v, 5f, 1f).SetEase(Ease.Linear);
        // These calls go through the dead handle. If Kill or Pause reached the new tween, its
        // value would stop short of 5.
        first.Kill();
        first.Pause();
        first.SetLoops(5);
        fx.Run(1f);

        Assert.Equal(5f, other);
        // Handles must differ even when they stand for the same storage at different times.
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void Pause_play_restart_and_goto_control_the_tween()
    {
        var fx = new TweenFixture();
        // Without auto-kill the tween outlives its completion, which the IsActive check and the
        // Restart further down depend on.
        var t = fx.FloatTo(10f, 1f).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(fx.Note("complete"));
        fx.Run(0.3f);

        t.Pause();
        fx.Run(0.5f);
        Assert.Equal(3f, fx.Value, 4);
        Assert.False(t.IsPlaying);

        t.Play();
        fx.Run(0.2f);
        Assert.Equal(5f, fx.Value, 4);

        // Goto takes a position in seconds, 0.8 of 1, writes the value at once and leaves the
        // tween paused, hence the Play below.
        t.Goto(0.8f);
        Assert.Equal(8f, fx.Value, 4);
        Assert.False(t.IsPlaying);

        t.Play();
        // Only 0.2 s is left, so the tween completes on the way and then sits through the spare
        // frames without completing again.
        fx.Run(0.5f);
        Assert.True(t.IsComplete);
        Assert.True(t.IsActive);
        Assert.Equal(["complete"], fx.Events);

        // Rewinds and writes the start value before any frame runs. The completion callback is
        // armed again, so it fires a second time.
        t.Restart();
        Assert.Equal(0f, fx.Value);
        fx.Run(1f);
        Assert.Equal(10f, fx.Value);
        Assert.Equal(["complete", "complete"], fx.Events);
    }

    [Fact]
    public void Relative_and_from_tweens_measure_from_the_present_value()
    {
        var runner = new TweenRunner();
        float a = 5f, b = 5f;
        // Relative turns the 2 into a change, so the end is 5 + 2 = 7.
        runner.To(() => a, v => a = v, 2f, 1f).SetRelative();
        // From swaps the ends: the value jumps to 1 straight away and then travels back to the 5
        // it had.
        runner.From(() => b, v => b = v, 1f, 1f);
        Assert.Equal(1f, b);

        for (int i = 0; i < 10; i++)
            runner.Update(0.1f, 0.1f);

        Assert.Equal(7f, a);
        Assert.Equal(5f, b);
    }

    [Fact]
    public void An_euler_spin_turns_several_times_and_stops_on_its_angle()
    {
        var runner = new TweenRunner();
        var wheel = Quaternion.Identity;
        // 810 degrees in 2 s is 40.5 degrees a frame. Blending between the two rotations alone
        // would turn only the 90 degrees left after two full turns.
        runner.RotateEuler(() => wheel, q => wheel = q, new Vector3(0f, 0f, 720f + 90f), 2f).SetEase(Ease.Linear);

        int wraps = 0;
        float previous = 0f;
        for (int i = 0; i < 20; i++)
        {
            runner.Update(0.1f, 0.1f);
            float z = Rotations.ToEuler(wheel).Z;
            // The angle read back drops only when it passes the end of its range, so each drop
            // marks one more turn.
            if (z < previous)
                wraps++;
            previous = z;
        }

        Assert.Equal(2, wraps);
        // Compared by angle because a quaternion and its negative stand for the same rotation.
        Assert.True(Rotations.Angle(wheel, Rotations.FromEuler(0f, 0f, 90f)) < 0.01f);
    }

    [Fact]
    public void Kill_by_id_and_kill_all_reach_only_what_they_name()
    {
        var runner = new TweenRunner();
        float a = 0, b = 0, c = 0;
        runner.To(() => a, v => a = v, 1f, 1f).SetId("menu");
        runner.To(() => b, v => b = v, 1f, 1f).SetId("menu");
        runner.To(() => c, v => c = v, 1f, 1f).SetId("hud");
        Assert.Equal(3, runner.ActiveCount);

        // Returns how many tweens it reached. No frame has run yet, so the values of 1 come from
        // the completion alone.
        Assert.Equal(2, runner.KillById("menu", complete: true));
        Assert.Equal((1f, 1f, 0f), (a, b, c));
        Assert.Equal(1, runner.ActiveCount);

        // Killed without completing, so c keeps its 0 even through the full second that follows.
        runner.KillAll();
        runner.Update(1f, 1f);
        Assert.Equal(0f, c);
        Assert.Equal(0, runner.ActiveCount);
    }

    [Fact]
    public void A_throwing_callback_kills_its_tween_is_logged_and_spares_the_others()
    {
        var lines = new List<string>();
        // The sink is static, so it is put back in the finally block even when an assertion fails;
        // otherwise later tests would log into this list.
        var oldSink = Log.Sink;
        Log.Sink = (level, text) => { if (level == LogLevel.Error) lines.Add(text); };
        try
        {
            var runner = new TweenRunner();
            float bad = 0f, good = 0f;
            // Throws on its first update. The single log line after twelve frames shows that the
            // tween was dropped and not retried.
            var thrower = runner.To(() => bad, v => bad = v, 1f, 1f).SetId("bad")
                .OnUpdate(() => throw new InvalidOperationException("boom"));
            var survivor = runner.To(() => good, v => good = v, 1f, 1f);

            // 1.2 s, enough for the survivor of 1 s to finish although its neighbour threw.
            for (int i = 0; i < 12; i++)
                runner.Update(0.1f, 0.1f);

            Assert.False(thrower.IsActive);
            Assert.Equal(1f, good);
            Assert.False(survivor.IsActive);
            var line = Assert.Single(lines);
            // The id is part of the message, so a log reader can find the failing tween.
            Assert.Contains("'bad'", line);
            Assert.Contains("boom", line);
        }
        finally
        {
            Log.Sink = oldSink;
        }
    }

    [Fact]
    public void Tweens_made_during_an_update_begin_with_the_next_one()
    {
        var fx = new TweenFixture();
        float later = 0f;
        // The first tween lasts exactly one frame, so its completion adds the new tween while
        // Update is still going through the runner.
        fx.FloatTo(1f, 0.1f).OnComplete(() => fx.Runner.To(() => later, v => later = v, 1f, 1f).SetEase(Ease.Linear));

        fx.Run(0.1f);
        Assert.Equal(0f, later);
        fx.Run(0.1f);
        // One frame of progress, 0.1. Joining in the frame of its creation would have made it 0.2.
        Assert.Equal(0.1f, later, 4);
    }

    [Fact]
    public void A_running_float_tween_allocates_nothing_per_frame()
    {
        var runner = new TweenRunner();
        float v = 0f;
        // Endless loops keep both the tween and the sequence alive throughout the measurement.
        runner.To(() => v, x => v = x, 1f, 1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).OnUpdate(() => { });
        var seq = runner.Sequence().AppendInterval(0.5f).AppendCallback(() => { }).SetLoops(-1);
        // Warm-up: one-time costs such as compiling methods on first use fall in these frames and
        // stay out of the count.
        for (int i = 0; i < 50; i++)
            runner.Update(0.016f, 0.016f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // 500 frames make 8 s, so loop turns and the sequence's callback are measured as well as
        // plain steps.
        for (int i = 0; i < 500; i++)
            runner.Update(0.016f, 0.016f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(seq.IsPlaying);
    }
}
