/*
 * Checks how sequences lay tweens, intervals and callbacks out on a timeline and play them,
 * including loops, pausing, restarting and killing. Each test creates its own TweenFixture, builds
 * a sequence on its runner and advances time with Run or Update. Callbacks made by Note record
 * names in the fixture's event list, and the tests compare that list and the tweened values with
 * times worked out by hand. A sequence must be laid out before it first plays, since later changes
 * are refused.
 */
using Kelvaron.Engine.Tweening;

namespace Kelvaron.Engine.Tests.Tweening;

public class SequenceTests
{
    /// <summary>
    /// Makes a tween that records name+ when it starts and name- when it completes. Without a
    /// getter and setter it moves a captured local, so tests that care only about order need no
    /// target.
    /// </summary>
    private static Tween Noted(TweenFixture fx, string name, float duration, Func<float>? get = null, Action<float>? set = null)
    {
        float local = 0f;
        return fx.Runner.To(get ?? (() => local), set ?? (v => local = v), 1f, duration)
            .OnStart(fx.Note(name + "+")).OnComplete(fx.Note(name + "-"));
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.5f)]
    [InlineData(10f)]   // one frame over everything: order must not depend on frame length
    public void Appended_inserted_and_callback_steps_happen_in_time_order(float dt)
    {
        // The timeline: A runs 0 to 2, B 1 to 1.5, C 2 to 2.5, and D joins C's start and runs 2 to
        // 3. The callbacks sit at 0.5 and 2, and the end is at 3, within the 4 seconds run.
        var fx = new TweenFixture();
        var seq = fx.Runner.Sequence()
            .Append(Noted(fx, "A", 2f))
            .Insert(1f, Noted(fx, "B", 0.5f))
            .AppendCallback(fx.Note("cb@2"))
            .Append(Noted(fx, "C", 0.5f))
            .Join(Noted(fx, "D", 1f))
            .InsertCallback(0.5f, fx.Note("cb@0.5"))
            .OnComplete(fx.Note("done"));

        fx.Run(4f, dt);

        Assert.Equal(["A+", "cb@0.5", "B+", "B-", "A-", "cb@2", "C+", "D+", "C-", "D-", "done"], fx.Events);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_nested_sequence_plays_inside_its_parent_on_every_loop()
    {
        var fx = new TweenFixture();
        // The callback sits at the very end of the inner sequence, where it could be lost when the
        // parent moves on to its next step.
        var inner = fx.Runner.Sequence().AppendInterval(0.5f).AppendCallback(fx.Note("inner"));
        var outer = fx.Runner.Sequence().AppendCallback(fx.Note("outer")).Append(inner).Append(fx.FloatTo(1f, 0.5f)).SetLoops(2);
        fx.Run(0.3f);
        Assert.True(inner.IsActive);
        Assert.True(inner.IsPlaying);

        outer.Pause();
        // The inner sequence has no clock of its own, so pausing the parent pauses it too.
        Assert.False(inner.IsPlaying);
        outer.Play();
        fx.Run(2f);

        Assert.Equal(["outer", "inner", "outer", "inner"], fx.Events);
        Assert.Equal(1f, fx.Value);
        // The inner sequence must outlive the first loop to play again, and is released only once
        // the outer one has finished.
        Assert.False(inner.IsActive);
    }

    [Fact]
    public void An_insert_runs_beside_an_append_that_is_still_running()
    {
        var fx = new TweenFixture();
        float a = 0f, b = 0f;
        fx.Runner.Sequence()
            .Append(fx.Runner.To(() => a, v => a = v, 10f, 2f).SetEase(Ease.Linear))
            .Insert(1f, fx.Runner.To(() => b, v => b = v, 10f, 2f).SetEase(Ease.Linear));

        fx.Run(1.5f);
        // At 1.5 s the first tween is at 1.5 / 2 of 10 = 7.5, and the second, begun at 1 s, at 0.5
        // / 2 of 10 = 2.5.
        Assert.Equal((7.5f, 2.5f), (a, b));
        fx.Run(1.5f);
        Assert.Equal((10f, 10f), (a, b));
    }

    [Fact]
    public void Intervals_and_a_start_delay_move_everything_later()
    {
        var fx = new TweenFixture();
        // Prepending moves the steps already there: x goes from 1 to 1.5 and y lands at 2.5. The
        // delay adds 1 in front, so they fire at 2.5 and 3.5.
        var seq = fx.Runner.Sequence()
            .AppendInterval(1f)
            .AppendCallback(fx.Note("x"))
            .PrependInterval(0.5f)
            .AppendInterval(1f)
            .AppendCallback(fx.Note("y"))
            .SetDelay(1f);
        // The start delay is not part of the duration: 0.5 + 1 + 1 = 2.5.
        Assert.Equal(2.5f, seq.Duration);

        // The runs stop just before and after the expected times: at 2.4 nothing has fired, at 2.6
        // x, at 3.6 both.
        fx.Run(2.4f);
        Assert.Empty(fx.Events);
        fx.Run(0.2f);
        Assert.Equal(["x"], fx.Events);
        fx.Run(1f);
        Assert.Equal(["x", "y"], fx.Events);
    }

    [Fact]
    public void Restart_loops_play_every_step_again_from_the_start_values()
    {
        var fx = new TweenFixture();
        float alpha = 0f;
        var seq = fx.Runner.Sequence()
            .Append(fx.Runner.To(() => alpha, v => alpha = v, 1f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .Append(fx.Runner.To(() => alpha, v => alpha = v, 0f, 0.5f).SetEase(Ease.Linear))
            .InsertCallback(0f, fx.Note("begin"))
            .SetLoops(3);

        // One loop lasts 1.5 s, so 1.75 s is 0.25 s into the second. The first tween is then
        // halfway up again from 0, and 'begin' has fired once per loop started.
        fx.Run(1.75f, 0.25f);
        Assert.Equal(0.5f, alpha, 3);
        Assert.Equal(["begin", "begin"], fx.Events);

        fx.Run(3f);
        Assert.Equal(0f, alpha);
        Assert.Equal(3, fx.Events.Count);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Yoyo_loops_play_the_sequence_backwards()
    {
        var fx = new TweenFixture();
        fx.Runner.Sequence()
            .Append(fx.FloatTo(10f, 1f).SetEase(Ease.Linear))
            .AppendCallback(fx.Note("end"))
            .SetLoops(2, LoopType.Yoyo);

        fx.Run(1.2f);
        // At 1.2 s the sequence is 0.2 s into its way back, so the value is 10 * 0.8 = 8.
        Assert.Equal(8f, fx.Value, 3);
        fx.Run(1f);
        Assert.Equal(0f, fx.Value);
        Assert.Equal(["end"], fx.Events);   // once, at the turn
    }

    [Fact]
    public void A_paused_sequence_waits_until_played()
    {
        var fx = new TweenFixture();
        var seq = fx.Runner.Sequence().InsertCallback(0.5f, fx.Note("fire")).Pause();
        fx.Run(1f);
        Assert.Empty(fx.Events);
        Assert.True(seq.IsActive);

        seq.Play();
        // The second spent paused does not count: the callback still needs its full 0.5 s after
        // Play.
        fx.Run(0.5f);
        Assert.Equal(["fire"], fx.Events);
    }

    [Fact]
    public void Auto_kill_off_keeps_a_finished_sequence_for_a_restart()
    {
        var fx = new TweenFixture();
        var seq = fx.Runner.Sequence().Append(fx.FloatTo(4f, 0.5f)).AppendCallback(fx.Note("cb")).SetAutoKill(false);
        fx.Run(1f);
        Assert.True(seq.IsActive);
        Assert.True(seq.IsComplete);

        seq.Restart();
        // Read before any further frame, so Restart itself must put the start value back.
        Assert.Equal(0f, fx.Value);
        fx.Run(1f);
        Assert.Equal(4f, fx.Value);
        Assert.Equal(["cb", "cb"], fx.Events);
    }

    [Fact]
    public void Killing_a_sequence_stops_its_tweens_and_callbacks()
    {
        var fx = new TweenFixture();
        var child = fx.FloatTo(10f, 2f).SetEase(Ease.Linear);
        var seq = fx.Runner.Sequence().Append(child).AppendCallback(fx.Note("cb")).OnKill(fx.Note("kill"));
        fx.Run(1f);

        seq.Kill();
        fx.Run(2f);

        // Killed halfway through its 2 s, the tween leaves the value at 5 and does not jump to the
        // end.
        Assert.Equal(5f, fx.Value, 3);
        Assert.Equal(["kill"], fx.Events);
        // The sequence owns its child, so killing it ends the child too and leaves nothing active
        // in the runner.
        Assert.False(child.IsActive);
        Assert.Equal(0, fx.Runner.ActiveCount);
    }

    [Fact]
    public void A_callback_may_kill_its_own_endless_sequence()
    {
        var fx = new TweenFixture();
        int calls = 0;
        // Assigned first because the lambda captures the variable and reads it only when it fires,
        // after the next statement has stored the real sequence.
        Sequence seq = default;
        seq = fx.Runner.Sequence().InsertCallback(0.2f, () => { if (++calls == 3) seq.Kill(); }).SetLoops(-1);

        // One update of 5 s spans 25 loops of 0.2 s. The kill in the third call has to stop the
        // loops still due in the same update.
        fx.Runner.Update(5f, 5f);
        fx.Run(1f);

        Assert.Equal(3, calls);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_sequence_refuses_layouts_it_could_not_play()
    {
        var fx = new TweenFixture();
        var seq = fx.Runner.Sequence();
        var endless = fx.FloatTo(1f, 1f).SetLoops(-1);
        // An endless tween has no end, so nothing could be placed after it.
        Assert.Throws<ArgumentException>(() => seq.Append(endless));

        var child = fx.FloatTo(1f, 1f);
        seq.Append(child);
        // A tween belongs to one sequence at most, and once added its timing is fixed, so a delay
        // is refused as well.
        Assert.Throws<ArgumentException>(() => fx.Runner.Sequence().Append(child));
        Assert.Throws<InvalidOperationException>(() => child.SetDelay(1f));

        fx.Run(0.1f);
        // After the first frame the layout is closed, since a new step would change a timeline
        // already being played.
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
    }
}
