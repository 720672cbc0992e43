/*
 * Checks that loading a scene from JSON content replaces the active one, and that a load that
 * fails leaves it alone. The constructor writes two small scenes and hooks the runtime's scene
 * events into one list. The tests then start loads, step frames by hand, and compare that list and
 * the shared static journal of script callbacks with the expected order. Both logs must be emptied
 * after the setup load, or its entries would mix with those under test.
 */
using System.Collections;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Engine.Tests.Scenes;

[Collection(SceneCollection.Name)]
public sealed class SceneLoadingTests : SceneFixture
{
    /// <summary>
    /// Scene events as text in the order raised, so that one list comparison checks both which
    /// events came and their order.
    /// </summary>
    private readonly List<string> events = [];

    public SceneLoadingTests()
    {
        // The journal is static and outlives a test instance, so entries of an earlier test must
        // go first.
        ScJournalScript.Journal.Clear();
        WriteContent("Scenes/First.json", """
            [ { "name": "Root", "components": [ { "type": "ScJournalScript", "fields": { "Tag": "first" } } ],
                "children": [ { "name": "Child", "components": [ { "type": "ScJournalScript", "fields": { "Tag": "child" } } ] } ] } ]
            """);
        WriteContent("Scenes/Second.json", """
            [ { "name": "Canvas" },
              { "name": "Game", "components": [ { "type": "ScFieldKinds", "fields": { "Tag": "second", "Target": { "ref": "Canvas" } } } ] } ]
            """);
        Runtime.SceneLoaded += s => events.Add("loaded " + s.Name);
        Runtime.SceneUnloaded += s => events.Add("unloaded " + s.Name);
        Runtime.ActiveSceneChanged += (a, b) => events.Add($"active {a.Name} -> {b.Name}");
    }

    [Fact]
    public void Async_single_load_reports_progress_replaces_the_scene_and_keeps_survivors()
    {
        Assert.True(SceneManager.LoadScene("First"));
        var survivor = new SceneObject("Survivor");
        // The coroutine runs on the survivor because a host inside First would be destroyed with
        // that scene before the load completes.
        var waiter = survivor.AddComponent<ScCoroutineHost>();
        SceneObject.DontDestroyOnLoad(survivor);
        Frame();
        ScJournalScript.Journal.Clear();
        events.Clear();

        var op = SceneManager.LoadSceneAsync("Second");
        bool resumed = false;
        IEnumerator Wait()
        {
            yield return op;
            resumed = true;
        }
        waiter.StartCoroutine(Wait());
        var progress = new List<float> { op.Progress };
        while (!op.IsDone)
        {
            Frame();
            progress.Add(op.Progress);
        }

        // Three frames finish the load: 0 is read before any frame, then 0.5, 0.9 and 1 after one
        // frame each.
        Assert.Equal([0f, 0.5f, 0.9f, 1f], progress);
        Assert.True(op.Succeeded);
        Assert.Equal("Second", SceneManager.GetActiveScene().Name);
        Assert.Equal(["unloaded First", "active First -> Second", "loaded Second"], events);
        var journal = ScJournalScript.Journal;
        // Update and LateUpdate lines are filtered out, since First goes on running while Second
        // loads. OnDisable reaches the whole old tree before the first OnDestroy, parent before
        // child.
        Assert.Equal(["first:OnDisable", "child:OnDisable", "first:OnDestroy", "child:OnDestroy", "second:Awake", "second:OnEnable", "second:Start"],
            journal.Where(j => !j.Contains("Update")));
        // The new scene's scripts start and update in the frame that activates it.
        Assert.Equal(["second:Start", "second:Update", "second:LateUpdate"], journal.TakeLast(3));
        Assert.True(resumed);
        Assert.False(survivor.IsDestroyed);
        Assert.True(survivor.ActiveInHierarchy);
        Assert.Null(SceneObject.Find("Root"));
        var game = SceneObject.Find("Game")!.GetComponent<ScFieldKinds>()!;
        Assert.Same(SceneObject.Find("Canvas"), game.Target);
        // Canvas and Game are the two roots; the survivor is not counted in the new scene.
        Assert.Equal(2, SceneManager.GetActiveScene().RootCount);
    }

    [Fact]
    public void A_scene_loaded_again_is_built_whole_each_time_and_read_anew_once_its_file_changes()
    {
        // The second round would fail if building the scene once used up or altered content kept
        // from the first read.
        for (var load = 0; load < 2; load++)
        {
            Assert.True(SceneManager.LoadScene("First"));
            Frame();
            Assert.NotNull(SceneObject.Find("Root/Child"));
        }

        WriteContent("Scenes/First.json", """[ { "name": "Rewritten" } ]""");
        Assert.True(SceneManager.LoadScene("First"));
        Frame();

        Assert.NotNull(SceneObject.Find("Rewritten"));
        Assert.Null(SceneObject.Find("Root"));
    }

    [Theory]
    [InlineData("Missing", "scene 'Missing' not found")]
    [InlineData("Broken", "content/Scenes/Broken.json:1: unknown component type 'Nope'")]
    [InlineData("../First", "not a valid scene name")]
    public void Scene_that_cannot_load_is_logged_and_changes_nothing(string name, string error)
    {
        WriteContent("Scenes/Broken.json", """[ { "name": "A", "components": [ { "type": "Nope" } ] } ]""");
        SceneManager.LoadScene("First");
        // No frame runs between the load and this clear, so First's events must be raised before
        // LoadScene returns for the list to stay empty below.
        events.Clear();

        var op = SceneManager.LoadSceneAsync(name);
        // A good load takes three frames, so four leave a failing one time to finish.
        Frames(4);

        Assert.True(op.IsDone);
        Assert.False(op.Succeeded);
        // The immediate load must refuse the same name by returning false, not by throwing.
        Assert.False(SceneManager.LoadScene(name));
        Assert.Equal("First", SceneManager.GetActiveScene().Name);
        Assert.NotNull(SceneObject.Find("Root/Child"));
        Assert.Empty(events);
        Assert.Contains(Errors, e => e.Contains(error));
    }
}
