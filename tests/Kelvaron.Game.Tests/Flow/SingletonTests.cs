/*
 * Exercises the persistent and scene-bound singleton bases through small components that record
 * what happens to them. Tests start in the scene Empty, ask for Instance, then load scenes,
 * destroy objects or quit, and check which object is still registered. Destruction completes at a
 * frame, so many checks follow a call to Frame.
 */
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game.Tests.Flow;

/// <summary>A persistent singleton that registers itself when it is created.</summary>
public sealed class FlowService : Singleton_Persistent<FlowService>
{
    /// <summary>
    /// Counts Init runs; a test may also overwrite it to mark one particular instance.
    /// </summary>
    public int InitCalls;

    public override void Init() => InitCalls++;
}

/// <summary>A persistent singleton with a creation step of its own, so only the lazy lookup registers it.</summary>
public sealed class FlowLookupService : Singleton_Persistent<FlowLookupService>
{
    protected override void Awake()
    {
    }
}

/// <summary>A scene-bound singleton that asks for the instance while it wakes.</summary>
public sealed class FlowSceneTool : Singleton_Normal<FlowSceneTool>
{
    /// <summary>
    /// What Instance returned during this object's own Awake, kept so a test can compare it with
    /// the object itself.
    /// </summary>
    public FlowSceneTool? SeenInAwake;

    protected override void Awake() => SeenInAwake = Instance;
}

/// <summary>Asks for the scene-bound singleton while the program tears its scenes down.</summary>
public sealed class FlowQuitProbe : SceneScript
{
    /// <summary>
    /// Static, so entries outlast a test; clear it before use.
    /// </summary>
    public static readonly List<FlowSceneTool?> Seen = [];

    protected override void OnDestroy() => Seen.Add(FlowSceneTool.Instance);
}

[Collection(FlowCollection.Name)]
public sealed class SingletonTests : FlowFixture
{
    public SingletonTests()
    {
        Directory.CreateDirectory(Path.Combine(ContentDir, "Scenes"));
        WriteScene("Empty", """[ { "name": "Ground" } ]""");
        WriteScene("Next", """[ { "name": "Other" } ]""");
        Assert.True(SceneManager.LoadScene("Empty"));
    }

    private static void PlaceLookupServices(int count)
    {
        // The empty Awake registers nothing, so several copies can exist side by side until
        // Instance is first read.
        for (int i = 0; i < count; i++) new SceneObject("Copy" + i).AddComponent<FlowLookupService>();
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    public void The_first_request_keeps_a_single_instance_replaces_several_and_creates_a_missing_one(int existing, bool reused)
    {
        PlaceLookupServices(existing);
        // Snapshot taken before the request, so a kept copy can be told from a newly created one.
        var before = SceneObject.FindObjectsOfType<FlowLookupService>();

        var instance = FlowLookupService.Instance;
        Frame();

        // Only a lone copy is reused. With two or three, all of them are destroyed and a new
        // instance takes their place; with none, one is created.
        Assert.Equal(reused, before.Contains(instance));
        Assert.Equal([instance], SceneObject.FindObjectsOfType<FlowLookupService>());
        Assert.All(before.Where(b => b != instance), b => Assert.True(b.SceneObject.IsDestroyed));
        // Holds for a reused copy too, although its object was created as "Copy0".
        Assert.Equal(nameof(FlowLookupService), instance.Name);

        Assert.True(SceneManager.LoadScene("Next"));
        Frame();
        Assert.False(instance.SceneObject.IsDestroyed);
        Assert.Same(instance, FlowLookupService.Instance);
    }

    [Fact]
    public void A_persistent_singleton_made_on_request_initialises_once_and_outlives_loads()
    {
        var service = FlowService.Instance;
        Assert.Same(service, FlowService.Instance);

        Assert.True(SceneManager.LoadScene("Next"));
        Assert.True(SceneManager.LoadScene("Empty"));

        Assert.Same(service, FlowService.Instance);
        Assert.Equal(1, service.InitCalls);
        Assert.Equal(nameof(FlowService), service.Name);
        // Empty was active when the service was made and is active again now, yet the service must
        // belong to another scene; that is how it outlives loads.
        Assert.NotEqual("Empty", service.SceneObject.Scene!.Name);
    }

    [Fact]
    public void A_persistent_singleton_that_a_scene_brings_along_outlives_that_scene()
    {
        WriteScene("WithService", """[ { "name": "Service", "components": [ { "type": "FlowService" } ] } ]""");
        Assert.True(SceneManager.LoadScene("WithService"));
        // Fetched while its scene is loaded, to check afterwards that the same object survived and
        // is the registered one.
        var placed = SceneObject.Find("Service")!.GetComponent<FlowService>()!;

        Assert.True(SceneManager.LoadScene("Next"));

        Assert.False(placed.SceneObject.IsDestroyed);
        Assert.Same(placed, FlowService.Instance);
    }

    [Fact]
    public void A_stray_copy_going_away_leaves_the_registered_instance_and_its_state()
    {
        var service = FlowService.Instance;
        // A marker value: another Init on this object would make it 43, and a replacement would
        // not carry 42.
        service.InitCalls = 42;
        var strays = new[] { new SceneObject("StrayA").AddComponent<FlowService>(), new SceneObject("StrayB").AddComponent<FlowService>() };

        SceneObject.Destroy(strays[0].SceneObject);
        Frame();

        Assert.Same(service, FlowService.Instance);
        // A further frame lets any destruction caused by the request above take effect before the
        // survivors are checked.
        Frame();
        Assert.False(service.SceneObject.IsDestroyed);
        Assert.False(strays[1].SceneObject.IsDestroyed);
        Assert.Equal(42, service.InitCalls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_destroyed_or_released_persistent_singleton_is_replaced_on_the_next_request(bool release)
    {
        var first = FlowService.Instance;
        // Both ways must end alike: the old object is destroyed by the end of the frame and the
        // next request makes a different one.
        if (release) FlowService.ReleaseInstance();
        else SceneObject.Destroy(first.SceneObject);
        Frame();

        var second = FlowService.Instance;

        Assert.True(first.SceneObject.IsDestroyed);
        Assert.NotSame(first, second);
        Assert.False(second.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_scene_bound_singleton_is_found_in_its_scene_and_is_new_after_a_reload()
    {
        var placed = new SceneObject("Tool").AddComponent<FlowSceneTool>();

        Assert.Same(placed, FlowSceneTool.Instance);
        Assert.True(FlowSceneTool.HasInstance);

        Assert.True(SceneManager.LoadScene("Empty"));
        // The load took the placed tool with its scene; the request below must still create a new
        // one.
        Assert.True(FlowSceneTool.IsDestroyed);
        var next = FlowSceneTool.Instance!;

        Assert.NotSame(placed, next);
        Assert.True(placed.SceneObject.IsDestroyed);
        Assert.Equal(nameof(FlowSceneTool), next.Name);
        Assert.Equal("Empty", next.SceneObject.Scene!.Name);
        // Its own Awake already saw it registered instead of making another.
        Assert.Same(next, next.SeenInAwake);
        Assert.Single(SceneObject.FindObjectsOfType<FlowSceneTool>());
    }

    [Fact]
    public void DestorySelf_destroys_the_scene_bound_instance_and_forgets_it()
    {
        var tool = FlowSceneTool.Instance!;

        FlowSceneTool.DestorySelf();
        // Forgotten at once, while the object itself is checked only after the next frame.
        Assert.False(FlowSceneTool.HasInstance);
        Frame();

        Assert.True(tool.SceneObject.IsDestroyed);
        Assert.NotSame(tool, FlowSceneTool.Instance);
    }

    [Fact]
    public void A_scene_bound_singleton_requested_while_quitting_is_null()
    {
        FlowQuitProbe.Seen.Clear();
        var tool = FlowSceneTool.Instance!;
        new SceneObject("Probe").AddComponent<FlowQuitProbe>();

        // Dispose quits the same runtime again after the test, so Quit has to tolerate a second
        // call.
        Runtime.Quit();

        Assert.True(FlowSceneTool.applicationIsQuitting);
        // One entry, holding null: the probe's OnDestroy ran once during the quit and was given no
        // instance.
        Assert.Equal([null], FlowQuitProbe.Seen);
        Assert.Null(FlowSceneTool.Instance);
        Assert.True(tool.SceneObject.IsDestroyed);
        Assert.False(FlowSceneTool.HasInstance);
    }
}
