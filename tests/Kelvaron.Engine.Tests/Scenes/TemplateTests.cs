/*
 * Loads templates from JSON content and checks the objects read from them and the copies made from
 * those. The constructor writes a Panel template that sets many kinds of field, an Item template
 * that Panel both nests and refers to, and the assets they name. One test compares the loaded
 * template value by value, and others instantiate templates and check that references inside the
 * tree move to the copy while shared assets do not. The last test covers two templates that refer
 * to each other.
 */
using System.Numerics;
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Engine.Tests.Scenes;

[Collection(SceneCollection.Name)]
public sealed class TemplateTests : SceneFixture
{
    /// <summary>
    /// The expected values in the tests below are read off this text, so a change here needs the
    /// matching change there. References by 'ref' are paths from the object that holds the
    /// component, and '.' is that object itself.
    /// </summary>
    private const string Panel = """
        {
          "name": "Panel",
          "rectTransform": { "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0, 1], "anchoredPosition": [10, -20], "sizeDelta": [300, 200] },
          "components": [
            { "type": "ScFieldKinds", "fields": {
              "Flag": true, "Count": 7, "Speed": 2.5, "Ratio": 0.25, "Label": "Hi",
              "Mode": "Fast", "ModeByNumber": 2,
              "V2": [1, 2], "V3": [1, 2, 3], "V4": [1, 2, 3, 4],
              "Euler": [0, 90, 0], "Exact": [0, 0, 0, 2],
              "Tint": "#FF000080", "TintArray": [0, 1, 0],
              "Numbers": [1, 2, 3], "Words": ["a", "b"],
              "Stats": { "Hp": 3, "Links": [{ "ref": "MenuLayer/Btn_coin" }, { "ref": "." }, null] },
              "Point": { "X": 1, "Y": 2 },
              "Target": { "ref": "MenuLayer/Btn_coin" },
              "TargetTransform": { "ref": "MenuLayer" },
              "Host": { "ref": "MenuLayer/Btn_coin", "component": "ScCoroutineHost" },
              "ItemTemplate": { "resource": "Pref/UI/Item" },
              "Notes": { "resource": "Texts/Notes" },
              "Clip": { "resource": "Audio/Click" },
              "Power": 1.5
            } }
          ],
          "children": [
            { "name": "MenuLayer", "rectTransform": { "sizeDelta": [50, 60] }, "children": [
              { "name": "Btn_coin", "active": false, "components": [{ "type": "ScCoroutineHost", "enabled": false }] }
            ] },
            { "template": "Pref/UI/Item", "name": "FirstItem", "transform": { "position": [0, 5, 0] } }
          ]
        }
        """;

    /// <summary>
    /// Panel uses this in two ways: as a child, where it is built into the tree, and as a resource,
    /// where a field points at the loaded template.
    /// </summary>
    private const string Item = """
        { "name": "Item", "transform": { "position": [1, 1, 1], "rotation": [0, 0, 90], "scale": [2, 2, 2] },
          "components": [{ "type": "ScFieldKinds", "fields": { "Label": "item", "Target": { "ref": "." } } }] }
        """;

    public TemplateTests()
    {
        ScJournalScript.Journal.Clear();
        WriteContent("Pref/UI/Panel.json", Panel);
        WriteContent("Pref/UI/Item.json", Item);
        WriteContent("Texts/Notes.txt", "hello");
        // Stored under .generated, yet Panel asks for 'Audio/Click', so the lookup has to search
        // that folder too.
        WriteContent(".generated/Audio/Click.wav", "RIFF");
    }

    [Fact]
    public void Template_fields_of_every_kind_and_its_references_are_read()
    {
        var t = Resources.Load<SceneObject>("Pref/UI/Panel")!;
        Assert.NotNull(t);
        Assert.True(t.IsTemplate);
        // A loaded template belongs to no scene and is inactive, and the empty journal below shows
        // that loading ran none of its script callbacks.
        Assert.Null(t.Scene);
        Assert.False(t.ActiveInHierarchy);
        Assert.Empty(ScJournalScript.Journal);

        var rect = t.RectTransform!;
        Assert.Equal((new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 1), new Vector2(10, -20), new Vector2(300, 200)),
            (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta));

        var f = t.GetComponent<ScFieldKinds>()!;
        var coin = t.Transform.Find("MenuLayer/Btn_coin")!.SceneObject;
        Assert.Equal((true, 7, 2.5f, 0.25, "Hi", ScMode.Fast, ScMode.Boss), (f.Flag, f.Count, f.Speed, f.Ratio, f.Label, f.Mode, f.ModeByNumber));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (f.V2, f.V3, f.V4));
        // Three numbers are Euler angles in degrees. The result is compared by angle, since the
        // trigonometry leaves rounding errors.
        Assert.True(Rotations.Angle(Rotations.FromEuler(0, 90, 0), f.Euler) < 0.01f);
        // Four numbers are the quaternion itself, brought to unit length: [0, 0, 0, 2] has length
        // 2 and becomes [0, 0, 0, 1], the identity.
        Assert.Equal(Quaternion.Identity, f.Exact);
        // The hex form ends with alpha: 80 is 128 of 255, about 0.5. The array form in the next
        // check has three numbers and gets alpha 1.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), f.Tint);
        Assert.Equal(new Color(0, 1, 0, 1), f.TintArray);
        Assert.Equal([1, 2, 3], f.Numbers);
        Assert.Equal(["a", "b"], f.Words);
        Assert.Equal(3, f.Stats!.Hp);
        // List entries resolve like single fields, and a null entry keeps its place instead of
        // being dropped.
        Assert.Equal([coin, t, null], f.Stats.Links);
        Assert.Equal((1f, 2f), (f.Point.X, f.Point.Y));
        Assert.Same(coin, f.Target);
        Assert.Same(t.Transform.Find("MenuLayer"), f.TargetTransform);
        Assert.Same(coin.GetComponent<ScCoroutineHost>(), f.Host);
        // Btn_coin is inactive and its component disabled, yet the path and component references
        // above still had to find them.
        Assert.False(f.Host!.Enabled);
        Assert.False(coin.ActiveSelf);
        // Loading the same path twice gives the same instance, so the field and a later Load
        // agree.
        Assert.Same(Resources.Load<SceneObject>("Pref/UI/Item"), f.ItemTemplate);
        Assert.Equal("hello", f.Notes!.Text);
        Assert.EndsWith(Path.Combine(".generated", "Audio", "Click.wav"), f.Clip!.FilePath);
        Assert.Equal("Click", f.Clip.Name);
        Assert.Equal(1.5f, f.Power);

        var nested = t.Transform.Find("FirstItem")!;
        // The child's own position (0, 5, 0) replaces Item's (1, 1, 1), while the scale it does
        // not mention stays at Item's 2.
        Assert.Equal(new Vector3(0, 5, 0), nested.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), nested.LocalScale);
        // Here '.' must mean the nested Item object and not the Panel around it.
        Assert.Same(nested.SceneObject, nested.GetComponent<ScFieldKinds>()!.Target);
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_points_internal_references_at_the_copies()
    {
        var t = Resources.Load<SceneObject>("Pref/UI/Panel")!;
        var parent = new SceneObject("Canvas", typeof(RectTransform));
        var template = t.GetComponent<ScFieldKinds>()!;
        // These three changes are made to the template at run time. None may reach the copy: a
        // marked field, a list of delegates and a marked member of a nested object.
        template.RuntimeOnly = 99;
        template.Stats!.Listeners.Add(() => { });
        template.Stats.Cache = new object();
        var instantiated = new List<SceneObject>();
        SceneObject.Instantiated += instantiated.Add;

        var copy = SceneObject.Instantiate(t, parent.Transform);

        // Raised once with the root of the copy, although four objects were created.
        Assert.Equal([copy], instantiated);
        Assert.Equal("Panel(Clone)", copy.Name);
        Assert.Same(Runtime.ActiveScene, copy.Scene);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector2(10, -20), copy.RectTransform!.AnchoredPosition);

        var f = copy.GetComponent<ScFieldKinds>()!;
        var coin = copy.Transform.Find("MenuLayer/Btn_coin")!.SceneObject;
        Assert.Same(coin, f.Target);
        Assert.Same(coin.GetComponent<ScCoroutineHost>(), f.Host);
        Assert.Same(copy.Transform.Find("MenuLayer"), f.TargetTransform);
        // References into the copied tree are mapped to their counterparts, inside nested objects
        // and lists as well; otherwise a copy would act on the template's button.
        Assert.Equal([coin, copy, null], f.Stats!.Links);
        Assert.NotSame(template.Stats, f.Stats);
        Assert.Empty(f.Stats.Listeners);
        Assert.Null(f.Stats.Cache);
        // Item and Notes lie outside the copied tree, so both sides keep pointing at the same
        // instance.
        Assert.Same(template.ItemTemplate, f.ItemTemplate);
        Assert.Same(template.Notes, f.Notes);
        Assert.Equal(0, f.RuntimeOnly);
        Assert.False(coin.ActiveSelf);
        Assert.False(f.Host!.Enabled);

        // Writing to the copy's list and array shows that they are separate from the template's,
        // which must keep its values.
        f.Words.Add("mine");
        f.Numbers[0] = 100;
        Assert.Equal(["a", "b"], template.Words);
        Assert.Equal(1, template.Numbers[0]);

        // Awake and OnEnable ran for the two active scripts of the copy, the template's never run.
        Assert.Equal(2, ScJournalScript.Journal.Count(j => j.EndsWith(":Awake")));
        Assert.True(t.IsTemplate && !t.ActiveInHierarchy);
    }

    [Fact]
    public void Instantiate_at_a_world_pose_and_as_a_component()
    {
        // Asking for a component type returns the one on the loaded object. Instantiating it
        // copies the whole object and returns the matching component of the copy.
        var item = Resources.Load<ScFieldKinds>("Pref/UI/Item")!;
        var parent = new SceneObject("Level").Transform;
        parent.Position = new Vector3(0, 0, -10);
        var copy = SceneObject.Instantiate(item, new Vector3(1, 2, 3), Quaternion.Identity, parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        // The given pose is in world space, so the local position makes up for the parent at z =
        // -10: 3 - (-10) = 13.
        Assert.Equal(new Vector3(1, 2, 13), copy.Transform.LocalPosition);
        Assert.Same(copy.SceneObject, copy.Target);
    }

    [Fact]
    public void Templates_may_refer_to_each_other_by_resource()
    {
        WriteContent("Pref/A.json", """{ "components": [ { "type": "ScFieldKinds", "fields": { "ItemTemplate": { "resource": "Pref/B" } } } ] }""");
        WriteContent("Pref/B.json", """{ "components": [ { "type": "ScFieldKinds", "fields": { "ItemTemplate": { "resource": "Pref/A" } } } ] }""");

        // The load has to end although A needs B and B needs A. This ring is allowed because the
        // links are 'resource' references; a 'template' child that contains itself is an error.
        var a = Resources.Load<ScFieldKinds>("Pref/A")!;
        var b = a.ItemTemplate!.GetComponent<ScFieldKinds>()!;

        // The JSON has no name, so the object takes it from its file.
        Assert.Equal("B", b.SceneObject.Name);
        // The ring closes on the very A that was loaded first, not on a second copy.
        Assert.Same(a.SceneObject, b.ItemTemplate);
        Assert.Empty(Errors);
    }
}
