/*
 * Feeds broken template JSON to the resource loader and checks the error it logs. Each row of the
 * table is written to the same content file and loaded, and the load must give null and log one
 * error with the file, the line and usually the JSON path. A separate test covers the milder case,
 * where a resource reference leads nowhere: the template still loads, and just that field stays
 * null.
 */
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Engine.Tests.Scenes;

[Collection(SceneCollection.Name)]
public sealed class TemplateErrorTests : SceneFixture
{
    public static TheoryData<string, int, string, string> Malformed => new()
    {
        {
            """
            { "name": "X",
              "children": [ { "name": "C",
                "components": [ { "type": "ScCoroutineHost" },
                  { "type": "Foo" } ] } ] }
            """,
            4, "$.children[0].components[1]", "unknown component type 'Foo'"
        },
        {
            """
            { "name": "X", "components": [ { "type": "ScFieldKinds", "fields": {
                "Count": 1,
                "Nope": 2 } } ] }
            """,
            3, "$.components[0].fields.Nope", "unknown field 'Nope' on ScFieldKinds"
        },
        {
            """
            { "name": "X", "components": [ { "type": "ScFieldKinds",
                "fields": { "Count": "seven" } } ] }
            """,
            2, "$.components[0].fields.Count", "expected an integer, found a string"
        },
        {
            """
            { "name": "X", "components": [ { "type": "ScFieldKinds", "fields": { "Mode": "Sideways" } } ] }
            """,
            1, "$.components[0].fields.Mode", "'Sideways' is not a ScMode (one of Slow, Fast, Boss)"
        },
        {
            """
            { "name": "X", "transform": {
                "position": [1, 2] } }
            """,
            2, "$.transform.position", "expected an array of 3 numbers"
        },
        {
            """
            { "name": "X", "components": [ { "type": "ScFieldKinds", "fields": { "Tint": "red" } } ] }
            """,
            1, "$.components[0].fields.Tint", "'red' is not a colour"
        },
        {
            """
            { "name": "X", "components": [ { "type": "ScFieldKinds", "fields": {
                "Target": { "ref": "Nowhere" } } } ] }
            """,
            2, "$.components[0].fields.Target", "reference 'Nowhere' not found"
        },
        {
            """
            { "name": "X", "components": [ { "type": "ScFieldKinds", "fields": {
                "Target": { "ref": ".", "component": "ScCoroutineHost" } } } ] }
            """,
            2, "$.components[0].fields.Target.component", "a field of type SceneObject takes the object"
        },
        {
            """
            { "name": "X", "components": [ { "type": "ScFieldKinds", "fields": {
                "Host": { "ref": "." } } } ] }
            """,
            2, "$.components[0].fields.Host", "'.' has no component ScCoroutineHost"
        },
        {
            """
            { "name": "X", "components": [ { "type": "ScFieldKinds", "fields": {
                "Level": -1 } } ] }
            """,
            2, "$.components[0].fields.Level", "setting 'Level' failed: a level is never negative"
        },
        {
            """
            { "name": "X",
              "colour": 1 }
            """,
            2, "$.colour", "unknown member 'colour' of a object"
        },
        {
            """
            { "name": "X", "children": [
                { "active": true } ] }
            """,
            2, "$.children[0]", "missing 'name'"
        },
        {
            """
            { "name": "X", "children": [
                { "template": "Pref/Bad" } ] }
            """,
            2, "$.children[0].template", "template 'Pref/Bad' contains itself"
        },
        {
            """
            { "name": "X", "children": [
                { "template": "../Outside" } ] }
            """,
            2, "$.children[0].template", "refused"
        },
        {
            """
            { "name": "X",
              "active": true,,
            }
            """,
            2, "$", "malformed JSON"
        },
    };

    /// <summary>
    /// The file name is part of the data: the row whose child uses the template 'Pref/Bad' contains
    /// itself only because the test saves the sample under that name.
    /// </summary>
    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_template_is_logged_with_file_line_and_path_and_yields_null(string json, int line, string jsonPath, string problem)
    {
        WriteContent("Pref/Bad.json", json);

        // One bad value deep in the tree rejects the whole template, so callers get null and not a
        // partly filled object.
        Assert.Null(Resources.Load<SceneObject>("Pref/Bad"));

        // Single also fails on a second error, so a fault must not set off follow-up messages.
        var error = Assert.Single(Errors);
        Assert.StartsWith($"content/Pref/Bad.json:{line}: ", error);
        // Compared as a fragment, because the rows give only the telling part of the message, such
        // as 'refused'.
        Assert.Contains(problem, error);
        // A path of "$" switches this check off. The malformed JSON row uses it: there the text
        // itself cannot be parsed, and only file, line and message are compared.
        if (jsonPath != "$") Assert.EndsWith($"(at {jsonPath})", error);
    }

    [Fact]
    public void Missing_resource_reference_is_logged_with_its_place_and_leaves_the_field_empty()
    {
        WriteContent("Pref/Holder.json", """
            { "name": "Holder", "components": [ { "type": "ScFieldKinds", "fields": {
                "ItemTemplate": { "resource": "Pref/Missing" } } } ] }
            """);

        var holder = Resources.Load<ScFieldKinds>("Pref/Holder");

        // Unlike an unknown field or a bad 'ref', which reject the template, a resource that is
        // not found costs only the field that names it.
        Assert.NotNull(holder);
        Assert.Null(holder.ItemTemplate);
        Assert.Contains(Errors, e => e.StartsWith("content/Pref/Holder.json:2: resource 'Pref/Missing'"));
    }
}
