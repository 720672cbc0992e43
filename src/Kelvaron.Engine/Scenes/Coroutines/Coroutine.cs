/*
 * Runs a script's iterators over many frames: Coroutine holds a stack of enumerators and what its
 * last yield waits for, and CoroutineScheduler drives the coroutines with a shared FrameClock.
 * Start steps a routine at once, up to its first wait. Each scheduler Step then asks IsReady and,
 * when that is true, calls Coroutine.Step, which runs MoveNext until a yield sets the next wait.
 * Running out, throwing and Stop all set IsDone, and the scheduler drops finished coroutines after
 * its loop.
 */
using System.Collections;
using Kelvaron.Engine.Platform;

namespace Kelvaron.Engine.Scenes;

/// <summary>A running coroutine of a <see cref="SceneScript"/>; yield it from another coroutine to wait for its end.</summary>
public sealed class Coroutine
{
    private enum Wait
    {
        NextFrame,
        GameTime,
        RealTime,
        Other,
        Instruction,
    }

    // Nested enumerators run on the same coroutine, innermost last.
    private readonly List<IEnumerator> stack = new(2);
    private Wait wait;
    private double resumeAt;
    private Coroutine? other;
    private CustomYieldInstruction? instruction;
    /// <summary>
    /// Frame of the latest step, which limits a coroutine to one step per frame; -1 until the
    /// first.
    /// </summary>
    internal int lastStepFrame = -1;

    internal Coroutine(SceneScript owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
        stack.Add(routine);
    }

    internal static Coroutine Finished(SceneScript owner, IEnumerator routine) => new(owner, routine) { IsDone = true };

    public SceneScript Owner { get; }

    internal IEnumerator Routine { get; }

    /// <summary>True once the routine has run to its end, thrown, or been stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>
    /// Unlike Finish, this leaves Owner.coroutines untouched.
    /// </summary>
    internal void Stop()
    {
        IsDone = true;
        stack.Clear();
    }

    internal bool IsReady(FrameClock clock)
    {
        switch (wait)
        {
            case Wait.GameTime:
                return clock.ScaledTimeAsDouble >= resumeAt;
            case Wait.RealTime:
                return clock.UnscaledTimeAsDouble >= resumeAt;
            case Wait.Other:
                // If the awaited coroutine ends during the scheduler's pass, a waiter later in the
                // list resumes in that frame, an earlier one in the next.
                return other!.IsDone;
            case Wait.Instruction:
                try
                {
                    return !instruction!.KeepWaiting;
                }
                catch (Exception e)
                {
                    // A throwing condition ends the coroutine, so there is nothing left to step.
                    Fail(e);
                    return false;
                }
            default:
                return true;
        }
    }

    internal void Step(FrameClock clock)
    {
        while (!IsDone)
        {
            var top = stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Fail(e);
                return;
            }
            // The routine may have stopped its own coroutine inside MoveNext; the stack is then
            // empty and RemoveAt below would throw.
            if (IsDone) return;
            if (!moved)
            {
                // The outer enumerator continues in the same frame: with A waiting on nested B,
                // the end of B leads straight to A's next MoveNext.
                stack.RemoveAt(stack.Count - 1);
                if (stack.Count == 0) Finish();
                continue;
            }
            other = null;
            instruction = null;
            switch (top.Current)
            {
                case null:
                    wait = Wait.NextFrame;
                    return;
                case WaitForSeconds w:
                    wait = Wait.GameTime;
                    // An absolute time: 0.5 seconds yielded at 10.0 resumes in the first frame at
                    // or past 10.5.
                    resumeAt = clock.ScaledTimeAsDouble + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    wait = Wait.RealTime;
                    resumeAt = clock.UnscaledTimeAsDouble + w.Seconds;
                    return;
                case Coroutine c:
                    wait = Wait.Other;
                    other = c;
                    return;
                case CustomYieldInstruction y:
                    wait = Wait.Instruction;
                    instruction = y;
                    return;
                case IEnumerator nested:
                    stack.Add(nested);
                    continue;
                default:
                    wait = Wait.NextFrame;
                    return;
            }
        }
    }

    private void Finish()
    {
        IsDone = true;
        Owner.coroutines?.Remove(this);
    }

    /// <summary>
    /// Drops the whole stack, so outer enumerators cannot catch what a nested one threw; coroutines
    /// waiting on this one still resume, because Finish sets IsDone.
    /// </summary>
    private void Fail(Exception e)
    {
        Log.Error($"coroutine of {Owner.GetType().Name} on '{Owner.owner?.Name}' threw: {e}");
        stack.Clear();
        Finish();
    }
}

/// <summary>Advances the runtime's coroutines once per frame, after the scripts' updates.</summary>
internal sealed class CoroutineScheduler(FrameClock clock)
{
    private readonly List<Coroutine> running = [];

    public int Count => running.Count;

    public void Start(Coroutine coroutine)
    {
        running.Add(coroutine);
        // Counts as this frame's step, so a scheduler pass in the same frame skips the new
        // coroutine.
        coroutine.lastStepFrame = clock.FrameCount;
        coroutine.Step(clock);
    }

    public void Step()
    {
        int frame = clock.FrameCount;
        // Fixed before the loop: a step may start coroutines, which append to the list and have
        // already run in Start. Indexing tolerates that growth, where foreach would throw.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var c = running[i];
            if (c.IsDone || c.lastStepFrame == frame || !c.IsReady(clock)) continue;
            c.lastStepFrame = frame;
            c.Step(clock);
        }
        running.RemoveAll(static c => c.IsDone);
    }

    public void Clear()
    {
        // Stopping each one first lets holders of a Coroutine see IsDone.
        foreach (var c in running) c.Stop();
        running.Clear();
    }
}
