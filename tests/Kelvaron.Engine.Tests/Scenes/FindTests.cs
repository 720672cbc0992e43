/*
 * Checks the searches for scene objects and components, and that separate runtimes keep their
 * objects apart. FindTests uses the fixture's runtime and builds small hierarchies in it.
 * RuntimeIsolationTests does without the fixture, because it has to start two runtimes itself on
 * parallel tasks.
 */
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Engine.Tests.Scenes;

[Collection(SceneCollection.Name)]
public sealed class FindTests : SceneFixture
{
    [Fact]
    public void Objects_and_components_are_found_by_name_path_and_type_among_active_objects()
    {
        var canvas = new SceneObject("Canvas");
        var panel = new SceneObject("Panel");
        panel.Transform.SetParent(canvas.Transform);
        var first = panel.AddComponent<ScCoroutineHost>();
        var hidden = new SceneObject("Hidden");
        hidden.Transform.SetParent(canvas.Transform);
        var second = hidden.AddComponent<ScCoroutineHost>();
        // From here on, second can be reached only by searches that include inactive objects.
        hidden.SetActive(false);

        Assert.Same(panel, SceneObject.Find("Panel"));
        Assert.Same(panel, SceneObject.Find("Canvas/Panel"));
        Assert.Same(panel, SceneObject.Find("/Canvas/Panel"));
        Assert.Null(SceneObject.Find("Hidden"));
        // Path parts run from parent to child, so the reversed order finds nothing.
        Assert.Null(SceneObject.Find("Panel/Canvas"));

        Assert.Same(first, SceneObject.FindObjectOfType<ScCoroutineHost>());
        Assert.Equal([first], SceneObject.FindObjectsOfType<ScCoroutineHost>());
        Assert.Equal([first, second], SceneObject.FindObjectsOfType<ScCoroutineHost>(includeInactive: true));
        Assert.Same(first, canvas.GetComponentInChildren<ScCoroutineHost>());
        Assert.Equal([first, second], canvas.GetComponentsInChildren<ScCoroutineHost>(includeInactive: true));
        // The search begins at an object that is itself inactive, so even its own component is
        // skipped.
        Assert.Null(hidden.GetComponentInChildren<ScCoroutineHost>());
        var leaf = new SceneObject("Leaf");
        leaf.Transform.SetParent(panel.Transform);
        // Leaf has no host of its own, so the search climbs to Panel.
        Assert.Same(first, leaf.GetComponentInParent<ScCoroutineHost>());
    }

    [Fact]
    public void Objects_waiting_to_be_destroyed_are_no_longer_found()
    {
        var a = new SceneObject("Dup").AddComponent<ScCoroutineHost>();
        var b = new SceneObject("Dup").AddComponent<ScCoroutineHost>();
        // No frame runs after this call, so the object is only marked for destruction, yet
        // searches must already pass over it.
        SceneObject.Destroy(a.SceneObject);
        Assert.Same(b, SceneObject.FindObjectOfType<ScCoroutineHost>());
        Assert.Same(b.SceneObject, SceneObject.Find("Dup"));
    }
}

public sealed class RuntimeIsolationTests
{
    [Fact]
    public async Task Runtimes_made_current_on_separate_flows_do_not_see_each_other()
    {
        // Starts a runtime, adds one object and counts what it can see. The result is 1 when only
        // its own object is visible, 2 if the other flow's object shows up as well, and 100 more
        // if its own object cannot be found by name.
        static int CountOwnObjects(string name)
        {
            SceneRuntime.StartNew(Path.GetTempPath());
            new SceneObject(name).AddComponent<ScCoroutineHost>();
            // Gives the other task time to add its object before the count, so that a shared
            // runtime would be noticed.
            Thread.Sleep(20);
            return SceneObject.FindObjectsOfType<ScCoroutineHost>().Length + (SceneObject.Find(name) is null ? 100 : 0);
        }

        var counts = await Task.WhenAll(Task.Run(() => CountOwnObjects("a")), Task.Run(() => CountOwnObjects("b")));

        Assert.Equal([1, 1], counts);
    }
}
