/*
 * Loads the main scene, a loading scene and the main scene again, and checks that the process-wide
 * panel manager keeps no panel from a scene that is gone. GameRoot reaches the manager through
 * hooks, which the base fixture empties and UIManagerHookup.Connect fills.
 */
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game.Tests.Ui;

/// <summary>The main scene's root opens the home panel through the panel manager and clears it when the scene goes.</summary>
[Collection(PanelCollection.Name)]
public sealed class MainSceneTests : PanelFixture
{
    public MainSceneTests()
    {
        WriteTable(FullTable);
        WritePanelTemplate("CoverPanel");
        WriteContent("Scenes/Main.json", """
            [
              { "name": "GameRoot", "components": [ { "type": "GameRoot" } ] },
              { "name": "Canvas", "rectTransform": {}, "components": [ { "type": "Canvas" } ] }
            ]
            """);
        WriteContent("Scenes/Loading.json", """[ { "name": "LoadingRoot" } ]""");
        // Must come before the first scene load, since with empty hooks the root would have no way
        // to open its panel.
        UIManagerHookup.Connect();
    }

    [Fact]
    public void Each_main_scene_opens_a_home_panel_of_its_own_under_its_own_canvas()
    {
        Assert.True(SceneManager.LoadScene("Main"));
        Frame();
        var first = UIManager.Instance.getCurPanel();
        Assert.NotNull(first);
        Assert.Equal(UIPanelType.CoverPanel, first.type);
        Assert.Same(SceneObject.Find("Canvas")!.Transform, first.Transform.Parent);

        Assert.True(SceneManager.LoadScene("Loading"));
        Frame();
        Assert.Null(UIManager.Instance.getCurPanel());
        Assert.True(first.IsDestroyed);

        Assert.True(SceneManager.LoadScene("Main"));
        Frame();
        var second = UIManager.Instance.getCurPanel();
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Same(SceneObject.Find("Canvas")!.Transform, second.Transform.Parent);
        Assert.Equal(1, UIManager.Instance.OpenPanelCount);
        // Two entries and no "exit": clearing panels on a scene change destroys them without
        // sending the exit notification.
        Assert.Equal(["CoverPanel enter", "CoverPanel enter"], RecordingPanel.Journal);
        Assert.Empty(Errors);
    }
}
