/*
 * Loads one panel from JSON and follows its fields through to the widgets and the draw list. The
 * test writes the template, instantiates it, builds the UI and then looks at both ends: component
 * properties for what was read, draw items for what was made of it. Template field names are
 * matched to component members by name, so renaming a member breaks content without a compile
 * error.
 */
using System.Numerics;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Engine.Tests.Ui;

/// <summary>
/// The class captures the log, so it shares a collection with other log-capturing tests and does
/// not run alongside them.
/// </summary>
[Collection(UiLogCollection.Name)]
public sealed class PanelTemplateTests : IDisposable
{
    private readonly UiFixture f = new(withContent: true);

    /// <summary>
    /// Capture has to start before the panel is created, since errors in content are logged then.
    /// </summary>
    public PanelTemplateTests() => f.CaptureLog();

    public void Dispose() => f.Dispose();

    [Fact]
    public void A_panel_template_configures_the_widgets_by_their_fields_and_references()
    {
        // Mixes the accepted forms on purpose: enums by name, colours as hex text or as an array
        // of numbers, and a reference as a path from the panel's root.
        f.WriteContent("Pref/UI/TestPanel.json", """
        {
          "name": "TestPanel",
          "rectTransform": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
          "components": [ { "type": "CanvasGroup", "fields": { "Alpha": 0.5, "BlocksRaycasts": true } } ],
          "children": [
            {
              "name": "Text_Title",
              "rectTransform": { "anchoredPosition": [0, 500], "sizeDelta": [600, 120] },
              "components": [ { "type": "Text", "fields": {
                "Content": "SETUP", "Font": "Fonts/Quicksand/Quicksand-Regular", "Style": "Bold", "FontSize": 64,
                "Alignment": "UpperCenter", "Color": "#2F3E5CFF", "BestFit": true, "MinSize": 20, "MaxSize": 64 } } ]
            },
            {
              "name": "Bar",
              "rectTransform": { "sizeDelta": [320, 24] },
              "components": [ { "type": "Image", "fields": {
                "Shape": "RoundedRectangle", "CornerRadius": 12, "FillMethod": "Horizontal", "FillAmount": 0.4, "Color": [1, 0.5, 0, 1] } } ]
            },
            {
              "name": "Slider",
              "rectTransform": { "anchoredPosition": [0, -200], "sizeDelta": [400, 30] },
              "components": [
                { "type": "Image" },
                { "type": "Slider", "fields": { "Value": 7, "MaxValue": 10, "WholeNumbers": true, "FillRect": { "ref": "Slider/Fill" } } }
              ],
              "children": [ { "name": "Fill", "rectTransform": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] }, "components": [ { "type": "Image" } ] } ]
            }
          ]
        }
        """);

        var panel = f.Instantiate("Pref/UI/TestPanel");
        panel.RectTransform!.AnchoredPosition = Vector2.Zero;
        // Draw items exist only after a build; the component fields are already set before it.
        f.Build();

        // Checked first, so a content error shows its own message and not just a wrong value
        // further down.
        Assert.Empty(f.Errors);
        var title = panel.Transform.Find("Text_Title")!.SceneObject.GetComponent<Text>()!;
        Assert.Equal(("SETUP", FontStyle.Bold, TextAnchor.UpperCenter), (title.Content, title.Style, title.Alignment));
        // The group's alpha fades the colour given in content.
        var run = f.Ui.DrawList.Items.ToArray().First(i => i.Kind == UiDrawKind.Text);
        // The content names the regular font with a bold style, and the run ends up with the bold
        // face.
        Assert.Equal(new FontFace(UiFonts.LatinBold, false), run.Face);
        Assert.Equal(0x2F / 255f, run.Color.R, 3);
        // The text's own alpha is FF, or 1, so the 0.5 comes wholly from the group on the root.
        Assert.Equal(0.5f, run.Color.A, 3);

        // Found by its fill because the slider's images are quads too.
        var bar = f.Ui.DrawList.Items.ToArray().First(i => i.Kind == UiDrawKind.Quad && i.Fill == FillMethod.Horizontal);
        Assert.Equal((ImageShape.RoundedRectangle, 12f, 0.4f), (bar.Shape, bar.CornerRadius, bar.FillAmount));

        var slider = panel.Transform.Find("Slider")!.SceneObject.GetComponent<Slider>()!;
        // Value and MaxValue come from the same block of fields; the 7 must not be cut down by a
        // smaller maximum in force before 10 is read.
        Assert.Equal(7f, slider.Value);
        // 7 of 10 moves the right anchor of the fill to 0.7 and leaves the height at 1. It also
        // proves that the FillRect path was resolved.
        Assert.Equal(new Vector2(0.7f, 1f), panel.Transform.Find("Slider/Fill")!.SceneObject.RectTransform!.AnchorMax);
    }
}
