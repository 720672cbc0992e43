/*
 * Checks when the scene runtime calls a script's lifecycle methods and in what order. The tests
 * attach ScJournalScript, which writes its calls into a static journal, then change objects or run
 * frames and compare the journal with the expected list. They often clear the journal midway, so
 * that a comparison covers only the latest step. Frame lengths are chosen with care, because fixed
 * updates come at 50 per second of game time and a short frame may contain none.
 */
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Engine.Tests.Scenes;

[Collection(SceneCollection.Name)]
public sealed class LifecycleTests : SceneFixture
{
    /// <summary>
    /// The journal is static and outlives each test instance, so entries from an earlier test must
    /// be removed first.
    /// </summary>
    public LifecycleTests() => ScJournalScript.Journal.Clear();

    private static List<string> Journal => ScJournalScript.Journal;

    [Fact]
    public void Script_runs_its_callbacks_in_order_over_its_life()
    {
        var obj = new SceneObject("a");
        obj.AddComponent<ScJournalScript>();
        Assert.Equal(["a:Awake", "a:OnEnable"], Journal);

        Journal.Clear();
        // 0.02 seconds is exactly one fixed step, so FixedUpdate appears once, between Start and
        // Update.
        Frame(0.02f);
        Assert.Equal(["a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate"], Journal);

        Journal.Clear();
        SceneObject.Destroy(obj);
        // Destroy only marks the object. OnDisable and OnDestroy wait for the end of the frame.
        Assert.Empty(Journal);
        Runtime.EndOfFrame();
        Assert.Equal(["a:OnDisable", "a:OnDestroy"], Journal);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Disabled_script_wakes_with_its_object_but_starts_only_once_enabled()
    {
        var obj = new SceneObject("a");
        // An object that is inactive when the script is added holds back Awake, which leaves time
        // to disable the script first.
        obj.SetActive(false);
        var script = obj.AddComponent<ScJournalScript>();
        script.Enabled = false;
        Assert.Empty(Journal);

        obj.SetActive(true);
        Frame();
        Assert.Equal(["a:Awake"], Journal);

        Journal.Clear();
        script.Enabled = true;
        // The earlier frame of 1/60 second and this one add up to about 0.0177 seconds, below the
        // 0.02 step, so no FixedUpdate is expected.
        Frame(0.001f);
        Assert.Equal(["a:OnEnable", "a:Start", "a:Update", "a:LateUpdate"], Journal);

        Journal.Clear();
        script.Enabled = false;
        // Start is missing from the list below, because it runs once in a script's life and not at
        // each enabling.
        script.Enabled = true;
        obj.SetActive(false);
        Frame();
        Assert.Equal(["a:OnDisable", "a:OnEnable", "a:OnDisable"], Journal);
    }

    [Fact]
    public void Object_destroyed_in_its_Awake_never_starts_and_is_destroyed_at_the_end_of_the_frame()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        // The flag must be set before Awake runs, hence the inactive object. OnEnable still
        // follows Awake, as the destruction waits for the end of the frame.
        obj.AddComponent<ScJournalScript>().DestroyObjectInAwake = true;
        obj.SetActive(true);
        Frame();
        Assert.Equal(["a:Awake", "a:OnEnable", "a:OnDisable", "a:OnDestroy"], Journal);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Script_added_during_an_update_starts_in_the_next_update_pass()
    {
        var host = new SceneObject("host");
        var adder = host.AddComponent<ScAddsInUpdate>();
        Frame(0.001f);
        // Awake and OnEnable run at once inside AddComponent, but the new script takes no part in
        // the pass that created it, not even in its LateUpdate.
        Assert.Equal(["late:Awake", "late:OnEnable"], Journal);

        Journal.Clear();
        Frame(0.001f);
        Assert.Equal(["late:Start", "late:Update", "late:LateUpdate"], Journal);
        Assert.Equal(1, adder.Added);
    }

    [Fact]
    public void Throwing_script_is_logged_with_its_object_and_does_not_stop_the_others()
    {
        var broken = new SceneObject("broken");
        broken.SetActive(false);
        broken.AddComponent<ScJournalScript>().ThrowInUpdate = true;
        broken.SetActive(true);
        new SceneObject("fine").AddComponent<ScJournalScript>();
        Journal.Clear();

        Frame(0.001f);
        Frame(0.001f);

        Assert.Equal(2, Journal.Count(j => j == "fine:Update"));
        // The script notes its call before it throws, so two entries prove that a failing script
        // is still updated in the next frame.
        Assert.Equal(2, Journal.Count(j => j == "broken:Update"));
        Assert.Equal(2, Errors.Count(e => e.Contains("Update of ScJournalScript on 'broken'") && e.Contains("broken script")));
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reparenting_under_an_inactive_parent_too()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<ScJournalScript>();
        Journal.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the child's own switch and stays on. Only ActiveInHierarchy takes the
        // parent into account.
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);
        Assert.Equal(["c:OnDisable", "c:OnEnable"], Journal);

        Journal.Clear();
        var inactive = new SceneObject("off");
        inactive.SetActive(false);
        // Moving an active child under an inactive parent must disable it immediately, without
        // waiting for a frame.
        child.Transform.SetParent(inactive.Transform);
        Assert.Equal(["c:OnDisable"], Journal);
    }

    [Fact]
    public void Quit_and_pause_reach_running_scripts_and_quit_destroys_everything()
    {
        var obj = new SceneObject("a");
        obj.AddComponent<ScJournalScript>();
        Journal.Clear();

        Runtime.Pause(true);
        Runtime.Pause(false);
        // Quit tears the scene down by itself, so OnDisable and OnDestroy arrive without a further
        // frame.
        Runtime.Quit();

        Assert.Equal(["a:OnApplicationPause:True", "a:OnApplicationPause:False", "a:OnApplicationQuit", "a:OnDisable", "a:OnDestroy"], Journal);
        Assert.True(Runtime.IsQuitting);
    }

    [Fact]
    public void Fixed_steps_follow_game_time_at_fifty_per_second()
    {
        new SceneObject("a").AddComponent<ScJournalScript>();
        Journal.Clear();
        // Ten frames of 0.05 seconds make 0.5 seconds, which is 25 steps of 0.02. Each frame holds
        // 2.5 steps, so the remainder has to carry over to the next frame.
        Frames(10, 0.05f);
        Assert.Equal(25, Journal.Count(j => j == "a:FixedUpdate"));

        Journal.Clear();
        Time.TimeScale = 0f;
        Frames(10, 0.05f);
        Assert.DoesNotContain("a:FixedUpdate", Journal);
        // Update still runs once per frame while game time stands still.
        Assert.Equal(10, Journal.Count(j => j == "a:Update"));
    }

    [Fact]
    public void Removing_a_component_disables_and_destroys_it_only()
    {
        var obj = new SceneObject("a");
        var script = obj.AddComponent<ScJournalScript>();
        Journal.Clear();
        // Passing the component rather than its object removes the script alone.
        SceneObject.Destroy(script);
        Frame();
        Assert.Equal(["a:OnDisable", "a:OnDestroy"], Journal);
        Assert.Null(obj.GetComponent<ScJournalScript>());
        Assert.False(obj.IsDestroyed);
    }
}

/// <summary>
/// Adds a journalling object in the middle of its first update pass. The guard on Added keeps later
/// frames from adding more.
/// </summary>
public sealed class ScAddsInUpdate : SceneScript
{
    public int Added;

    protected internal override void Update()
    {
        if (Added > 0) return;
        Added++;
        var obj = new SceneObject("late");
        obj.AddComponent<ScJournalScript>();
    }
}
