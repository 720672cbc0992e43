/*
 * Checks how coroutines started on a scene script advance, wait and end. Each test starts
 * enumerators on the host, moves time forward with the fixture's Frame and Frames, and compares
 * the labels that the enumerators add to steps. No real waiting takes place, because time passes
 * only through the frame lengths given to the runtime. The host is made after the fixture's
 * constructor has started a new runtime, so it belongs to that runtime.
 */
using System.Collections;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Engine.Tests.Scenes;

[Collection(SceneCollection.Name)]
public sealed class CoroutineTests : SceneFixture
{
    private readonly ScCoroutineHost host;
    private readonly List<string> steps = [];

    public CoroutineTests()
    {
        host = new SceneObject("host").AddComponent<ScCoroutineHost>();
    }

    /// <summary>
    /// Notes a label before and after a single yield, so the steps list shows whether the wait is
    /// over. A null wait lasts until the next frame.
    /// </summary>
    private IEnumerator Waits(object wait, string label)
    {
        steps.Add(label + " begin");
        yield return wait;
        steps.Add(label + " end");
    }

    [Fact]
    public void Coroutine_runs_to_its_first_yield_at_once_and_resumes_a_frame_later()
    {
        host.StartCoroutine(Waits(null!, "c"));
        // The first part runs inside StartCoroutine itself, before any frame.
        Assert.Equal(["c begin"], steps);
        Frame();
        Assert.Equal(["c begin", "c end"], steps);
    }

    [Fact]
    public void Game_time_wait_follows_the_time_scale_and_stops_at_scale_zero()
    {
        host.StartCoroutine(Waits(new WaitForSeconds(1f), "c"));
        Time.TimeScale = 0.5f;
        // At half speed, 19 frames of 0.1 give 0.95 seconds of game time, just short of the wait.
        // The twentieth frame completes it.
        Frames(19, 0.1f);
        Assert.DoesNotContain("c end", steps);
        Frame(0.1f);
        Assert.Contains("c end", steps);

        steps.Clear();
        host.StartCoroutine(Waits(new WaitForSeconds(0.5f), "d"));
        Time.TimeScale = 0f;
        // Ten real seconds pass here, but at scale zero the wait makes no progress. The five
        // frames at normal speed then supply the full 0.5 seconds.
        Frames(100, 0.1f);
        Assert.DoesNotContain("d end", steps);
        Time.TimeScale = 1f;
        Frames(5, 0.1f);
        Assert.Contains("d end", steps);
    }

    [Fact]
    public void Real_time_wait_ignores_the_time_scale()
    {
        host.StartCoroutine(Waits(new WaitForSecondsRealtime(1f), "c"));
        Time.TimeScale = 0f;
        Frames(9, 0.1f);
        Assert.DoesNotContain("c end", steps);
        // Nine frames give 0.9 seconds. Two more pass the one-second mark with a margin, so float
        // rounding cannot decide the result.
        Frames(2, 0.1f);
        Assert.Contains("c end", steps);
    }

    [Fact]
    public void One_wait_object_shared_by_two_coroutines_times_each_from_its_own_start()
    {
        var shared = new WaitForSeconds(1f);
        host.StartCoroutine(Waits(shared, "a"));
        Frames(5, 0.1f);
        host.StartCoroutine(Waits(shared, "b"));
        // By now a has waited for 1.1 seconds and b for 0.6. If the shared object held the start
        // time, the two would disturb each other.
        Frames(6, 0.1f);
        Assert.Contains("a end", steps);
        Assert.DoesNotContain("b end", steps);
        Frames(5, 0.1f);
        Assert.Contains("b end", steps);
    }

    [Fact]
    public void Nested_enumerators_coroutines_and_conditions_are_waited_for()
    {
        bool open = false;
        IEnumerator Inner()
        {
            steps.Add("inner");
            yield return null;
            steps.Add("inner done");
        }
        IEnumerator Outer()
        {
            yield return Inner();
            steps.Add("after inner");
            yield return host.StartCoroutine(Waits(new WaitForSeconds(0.25f), "other"));
            steps.Add("after other");
            yield return new WaitUntil(() => open);
            steps.Add("opened");
        }

        var outer = host.StartCoroutine(Outer());
        // Ten frames cover the one-frame wait in Inner and the 0.25 seconds of the other
        // coroutine. Outer then hangs on its condition, as open is still false.
        Frames(10, 0.1f);
        Assert.Equal(["inner", "inner done", "after inner", "other begin", "other end", "after other"], steps);
        Assert.False(outer.IsDone);
        open = true;
        Frame();
        Assert.Equal("opened", steps[^1]);
        Assert.True(outer.IsDone);
    }

    [Fact]
    public void Coroutines_stop_when_stopped_deactivated_or_destroyed_but_not_when_the_script_is_disabled()
    {
        var stopped = host.StartCoroutine(Waits(null!, "stopped"));
        host.StopCoroutine(stopped);
        host.StartCoroutine(Waits(null!, "disabled"));
        // Disabling the script does not end its coroutine, which still finishes in the next frame.
        host.Enabled = false;
        Frame();
        Assert.Equal(["stopped begin", "disabled begin", "disabled end"], steps);

        steps.Clear();
        host.Enabled = true;
        host.StartCoroutine(Waits(null!, "deactivated"));
        host.SceneObject.SetActive(false);
        // Activating the object again must not revive the coroutine that the deactivation stopped.
        host.SceneObject.SetActive(true);
        var other = new SceneObject("other").AddComponent<ScCoroutineHost>();
        other.StartCoroutine(Waits(null!, "destroyed"));
        SceneObject.DestroyImmediate(other.SceneObject);
        Frames(3);
        Assert.Equal(["deactivated begin", "destroyed begin"], steps);
    }

    [Fact]
    public void Throwing_coroutine_is_logged_and_ended()
    {
        IEnumerator Broken()
        {
            // The yield moves the exception out of StartCoroutine and into the frame update, where
            // the runtime has to catch it.
            yield return null;
            throw new InvalidOperationException("bad step");
        }
        var c = host.StartCoroutine(Broken());
        Frame();
        Assert.True(c.IsDone);
        Assert.Contains(Errors, e => e.Contains("'host'") && e.Contains("bad step"));
    }

    [Fact]
    public void Coroutine_cannot_start_on_an_inactive_object()
    {
        host.SceneObject.SetActive(false);
        var c = host.StartCoroutine(Waits(null!, "c"));
        // The caller still gets a coroutine object, already done, so code that waits on it does
        // not hang. The body never ran, and one error was logged.
        Assert.True(c.IsDone);
        Assert.Empty(steps);
        Assert.Single(Errors);
    }
}

/// <summary>
/// An empty script that gives coroutines an owner and gives the search tests a component type to
/// look for.
/// </summary>
public sealed class ScCoroutineHost : SceneScript
{
}
