/*
 * Checks that button calls written in template JSON are bound to script methods and run on a
 * click. Instantiate writes a panel with a UiClickRecorder on its root and a child button whose
 * OnClick holds the given calls, then creates it. A test clicks the button's place on the screen
 * and reads which handlers ran from the recorder's Calls and what went wrong from the fixture's
 * Errors. Log capture starts in the constructor, before a panel exists, because binding errors are
 * reported at creation.
 */
using System.Numerics;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Engine.Tests.Ui;

/// <summary>A panel script whose button handlers record what was called.</summary>
public sealed class UiClickRecorder : SceneScript
{
    /// <summary>
    /// Handlers append as they run, so the list shows the order of the calls as well as their
    /// arguments.
    /// </summary>
    public List<string> Calls { get; } = [];

    /// <summary>
    /// The handlers are found by name from the JSON strings, so renaming one here breaks the tests
    /// without a compile error.
    /// </summary>
    public void Btn_close() => Calls.Add("Btn_close");

    public void PageNext(int step) => Calls.Add($"PageNext({step})");

    /// <summary>
    /// Takes a Transform while the content refers to the object Btn, so the reference must be
    /// resolved to the parameter's type.
    /// </summary>
    public void Btn_get(Transform target) => Calls.Add($"Btn_get({target.SceneObject.Name})");

    public void Btn_fail() => throw new InvalidOperationException("handler failed");
}

[Collection(UiLogCollection.Name)]
public sealed class ButtonBindingTests : IDisposable
{
    /// <summary>
    /// The content option is needed because the tests write template files and load them by path.
    /// </summary>
    private readonly UiFixture f = new(withContent: true);

    /// <summary>
    /// xUnit builds a new instance for each test, so fixture and captured errors start afresh.
    /// </summary>
    public ButtonBindingTests() => f.CaptureLog();

    public void Dispose() => f.Dispose();

    private SceneObject Instantiate(string calls)
    {
        // With two dollar signs single braces are plain JSON and only the doubled ones insert the
        // calls.
        f.WriteContent("Pref/Panel.json", $$"""
        {
          "name": "Panel",
          "rectTransform": { "sizeDelta": [720, 1280] },
          "components": [ { "type": "UiClickRecorder" } ],
          "children": [
            {
              "name": "Btn",
              "rectTransform": { "anchoredPosition": [0, 0], "sizeDelta": [200, 100] },
              "components": [
                { "type": "Image" },
                { "type": "Button", "fields": { "OnClick": { "Calls": [ {{calls}} ] } } }
              ]
            }
          ]
        }
        """);
        return f.Instantiate("Pref/Panel");
    }

    [Fact]
    public void OnClick_calls_the_named_methods_of_the_target_with_their_arguments_in_order()
    {
        // The reference "." is the panel's root, which carries the recorder.
        var panel = Instantiate("""
            { "Target": { "ref": "." }, "Method": "Btn_close" },
            { "Target": { "ref": "." }, "Method": "PageNext", "IntArgument": -1 },
            { "Target": { "ref": "." }, "Method": "Btn_get", "ObjectArgument": { "ref": "Btn" } }
            """);

        f.Click(UiFixture.Pixel(0, 0));

        Assert.Equal(["Btn_close", "PageNext(-1)", "Btn_get(Btn)"], panel.GetComponent<UiClickRecorder>()!.Calls);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Each_instance_of_a_template_calls_its_own_panel_and_keeps_its_own_listeners()
    {
        var first = Instantiate("""{ "Target": { "ref": "." }, "Method": "Btn_close" }""");
        // Made from the file already written, so both panels share one template.
        var second = f.Instantiate("Pref/Panel");
        // Buttons are 100 high: the first covers -50 to 50 and the second 250 to 350, so the click
        // at 300 can reach only one.
        second.RectTransform!.AnchoredPosition = new Vector2(0, 300);
        int extra = 0;
        second.Transform.Find("Btn")!.SceneObject.GetComponent<Button>()!.OnClick.AddListener(() => extra++);

        f.Click(UiFixture.Pixel(0, 300));

        Assert.Empty(first.GetComponent<UiClickRecorder>()!.Calls);
        Assert.Equal(["Btn_close"], second.GetComponent<UiClickRecorder>()!.Calls);
        Assert.Equal(1, extra);
        // The listener added in code stayed with the second panel. The first has a call from its
        // content, yet counts 0, so content calls are not listeners.
        Assert.Equal(0, first.Transform.Find("Btn")!.SceneObject.GetComponent<Button>()!.OnClick.ListenerCount);
    }

    [Theory]
    [InlineData("""{ "Target": { "ref": "." }, "Method": "Btn_missing" }""", "no method 'Btn_missing'")]
    [InlineData("""{ "Target": { "ref": "." }, "Method": "PageNext", "Mode": "String", "StringArgument": "x" }""", "no method 'PageNext' with a string parameter")]
    [InlineData("""{ "Target": { "ref": "." }, "Method": "Btn_close", "Component": "Slider" }""", "has no component 'Slider'")]
    public void A_call_that_cannot_bind_is_reported_when_the_panel_is_created_and_the_others_still_run(string badCall, string message)
    {
        // The bad call comes first, so the good one runs only if binding goes on after a failure.
        var panel = Instantiate(badCall + """, { "Target": { "ref": "." }, "Method": "Btn_close" }""");

        // Read before any click, which proves that the error comes from creating the panel.
        var error = Assert.Single(f.Errors);
        Assert.Contains(message, error);
        Assert.Contains("'Btn'", error);

        f.Click(UiFixture.Pixel(0, 0));
        Assert.Equal(["Btn_close"], panel.GetComponent<UiClickRecorder>()!.Calls);
        // Still one error: the unbound call is skipped at click time and not reported again.
        Assert.Single(f.Errors);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_next_call_and_listeners_still_run()
    {
        // The throwing handler comes first, so both the next call and the listener depend on the
        // exception being caught per call.
        var panel = Instantiate("""
            { "Target": { "ref": "." }, "Method": "Btn_fail" },
            { "Target": { "ref": "." }, "Method": "Btn_close" }
            """);
        int listened = 0;
        panel.Transform.Find("Btn")!.SceneObject.GetComponent<Button>()!.OnClick.AddListener(() => listened++);

        f.Click(UiFixture.Pixel(0, 0));

        Assert.Equal(["Btn_close"], panel.GetComponent<UiClickRecorder>()!.Calls);
        Assert.Equal(1, listened);
        Assert.Contains(f.Errors, e => e.Contains("handler failed"));
    }
}
