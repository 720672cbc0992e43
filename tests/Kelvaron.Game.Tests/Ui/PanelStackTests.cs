/*
 * Exercises the panel stack behind UIManager.Instance by pushing, popping, clearing and closing
 * panels. The constructor writes a table and templates for two panels, so a test can push at once.
 * Test panels write their enter, pause, resume and exit calls to one static journal, and its order
 * is the main evidence. Tests therefore clear the journal after their set-up and before the step
 * they measure. The other evidence is the current panel, the open count, the children of the
 * canvas and the logged errors.
 */
using System.Numerics;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Game.Tests.Ui;

/// <summary>
/// The shared collection keeps this class and PanelTableTests from running at the same time, since
/// both work through the one UIManager.Instance and this class also reads a static journal.
/// </summary>
[Collection(PanelCollection.Name)]
public sealed class PanelStackTests : PanelFixture
{
    public PanelStackTests()
    {
        // The table has a row for OverPanel, yet no template is written for it here. The refusal
        // test relies on that gap for its TemplateFile case.
        WriteTable(FullTable);
        WritePanelTemplate("CoverPanel");
        // GamePanel goes without a canvas group so that the stack is also tested with a panel
        // whose canvasG is null.
        WritePanelTemplate("GamePanel", canvasGroup: false);
    }

    private static List<string> Journal => RecordingPanel.Journal;

    [Fact]
    public void Pushes_and_pops_pause_enter_exit_and_resume_in_stack_order()
    {
        var manager = UIManager.Instance;

        manager.pushPanel(UIPanelType.CoverPanel);
        var cover = Recording(manager.getCurPanel());
        manager.pushPanel(UIPanelType.GamePanel);
        var game = Recording(manager.getCurPanel());

        // The covered panel is paused before the new one enters. Swapping those two calls would
        // fail here even though the final stack is the same.
        Assert.Equal(["CoverPanel enter", "CoverPanel pause", "GamePanel enter"], Journal);
        Assert.Equal((UIPanelType.CoverPanel, UIPanelType.GamePanel), (cover.type, game.type));
        // Pausing switches off raycasts on the covered panel, resuming switches them on again and
        // exiting switches them off.
        Assert.False(cover.canvasG!.BlocksRaycasts);
        Assert.Null(game.canvasG);
        Assert.Equal(2, manager.OpenPanelCount);

        Journal.Clear();
        manager.popPanel();
        Assert.Same(cover, manager.getCurPanel());
        Assert.True(cover.canvasG.BlocksRaycasts);

        manager.popPanel();
        Assert.Null(manager.getCurPanel());
        Assert.False(cover.canvasG.BlocksRaycasts);

        // This third pop meets an empty stack. It must add nothing to the journal and must not
        // take the count below zero.
        manager.popPanel();
        Assert.Equal(["GamePanel exit", "CoverPanel resume", "CoverPanel exit"], Journal);
        Assert.Equal(0, manager.OpenPanelCount);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_panel_is_made_once_under_the_UI_root_with_its_template_layout_and_reused()
    {
        var manager = UIManager.Instance;

        manager.pushPanel(UIPanelType.CoverPanel);
        var first = manager.getCurPanel()!;
        manager.popPanel();
        manager.pushPanel(UIPanelType.CoverPanel);

        Assert.Same(first, manager.getCurPanel());
        Assert.Same(first, manager.GetPanel(UIPanelType.CoverPanel));
        // One child after two pushes shows that the closed panel stayed under the canvas and no
        // second copy was made.
        Assert.Equal(1, Canvas.Transform.ChildCount);
        Assert.Same(Canvas.Transform, first.Transform.Parent);
        // The position comes from the template, so parenting the panel to the canvas must not
        // reset or shift its layout.
        Assert.Equal(new Vector2(12, -34), first.SceneObject.RectTransform!.AnchoredPosition);
        Assert.NotNull(first.Transform.Find("Title"));
        Assert.Same(first.GetComponent<CanvasGroup>(), first.canvasG);
        Assert.Equal(["CoverPanel enter", "CoverPanel exit", "CoverPanel enter"], Journal);
    }

    [Fact]
    public void Clearing_forgets_every_panel_without_telling_them_and_the_next_push_makes_a_new_one()
    {
        var manager = UIManager.Instance;
        manager.pushPanel(UIPanelType.CoverPanel);
        manager.pushPanel(UIPanelType.GamePanel);
        var oldCover = manager.GetPanel(UIPanelType.CoverPanel);
        Journal.Clear();

        manager.ClearAllPanel();

        Assert.Null(manager.getCurPanel());
        Assert.Equal(0, manager.OpenPanelCount);
        // Popping after the clear is a no-op. An exit or resume written here would mean that the
        // stack still held one of the forgotten panels.
        manager.popPanel();
        Assert.Empty(Journal);

        manager.pushPanel(UIPanelType.CoverPanel);
        var fresh = manager.getCurPanel();
        Assert.NotNull(fresh);
        // GetPanel would have handed back the same object before the clear, so a different one
        // proves that the made panels were forgotten along with the stack.
        Assert.NotSame(oldCover, fresh);
        Assert.Equal(["CoverPanel enter"], Journal);
        Assert.Equal(1, manager.OpenPanelCount);
    }

    /// <summary>
    /// Names the one thing OverPanel lacks in a case. Row swaps in a table listing CoverPanel
    /// alone, PanelScript writes a template with no script, and TemplateFile needs no step because
    /// the constructor writes no such template.
    /// </summary>
    public enum Missing
    {
        Row,
        TemplateFile,
        PanelScript,
    }

    [Theory]
    [InlineData(Missing.Row, "no row for OverPanel")]
    [InlineData(Missing.TemplateFile, "no template at 'Pref/UI/OverPanel'")]
    [InlineData(Missing.PanelScript, "no panel script")]
    public void A_panel_that_cannot_be_made_leaves_the_stack_and_the_open_panel_as_they_were(Missing missing, string reason)
    {
        // The table is replaced before the test first takes UIManager.Instance, so the manager
        // works from the shorter one.
        if (missing == Missing.Row)
            WriteTable("""{ "infoList": [ { "panelTypeString": "CoverPanel", "path": "Pref/UI/CoverPanel" } ] }""");
        if (missing == Missing.PanelScript) WritePanelTemplate("OverPanel", script: null);
        var manager = UIManager.Instance;
        manager.pushPanel(UIPanelType.CoverPanel);
        var cover = manager.getCurPanel()!;
        Journal.Clear();

        manager.pushPanel(UIPanelType.OverPanel);

        Assert.Same(cover, manager.getCurPanel());
        Assert.Equal(1, manager.OpenPanelCount);
        // An empty journal shows that the new panel is obtained before the current one is paused.
        // Pausing first would leave CoverPanel blocked when the push is refused.
        Assert.Empty(Journal);
        Assert.True(cover.canvasG!.BlocksRaycasts);
        // The count covers the canvas as a whole, so a half-made OverPanel left behind would raise
        // it to 2.
        Assert.Equal(1, Canvas.Transform.ChildCount);
        // Two messages are expected: one gives the cause, the other says that the push was
        // refused.
        Assert.Contains(Errors, e => e.Contains(reason, StringComparison.Ordinal));
        Assert.Contains(Errors, e => e.Contains("OverPanel was not opened", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_UI_root_a_push_is_refused_until_the_scene_has_one()
    {
        SceneObject.DestroyImmediate(Canvas);
        var manager = UIManager.Instance;

        manager.pushPanel(UIPanelType.CoverPanel);
        Assert.Null(manager.getCurPanel());
        Assert.Contains(Errors, e => e.Contains("no UI root", StringComparison.Ordinal));

        var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        // The same manager succeeds on the second try, so the failed search for a root must not be
        // remembered.
        manager.pushPanel(UIPanelType.CoverPanel);
        Assert.Same(canvas.Transform, manager.getCurPanel()!.Transform.Parent);
    }

    [Fact]
    public void Pushing_a_panel_that_is_open_already_changes_nothing()
    {
        var manager = UIManager.Instance;
        manager.pushPanel(UIPanelType.CoverPanel);
        manager.pushPanel(UIPanelType.GamePanel);
        Journal.Clear();

        // CoverPanel lies under GamePanel here, so this covers a buried panel and the next line
        // the top one. Neither may be moved, paused or entered again.
        manager.pushPanel(UIPanelType.CoverPanel);
        manager.pushPanel(UIPanelType.GamePanel);

        Assert.Empty(Journal);
        Assert.Equal(2, manager.OpenPanelCount);
        Assert.StartsWith("GamePanel", manager.getCurPanel()!.Name, StringComparison.Ordinal);
    }

    [Fact]
    public void A_panel_destroyed_while_open_is_not_current_gets_no_notification_and_is_made_again()
    {
        var manager = UIManager.Instance;
        manager.pushPanel(UIPanelType.CoverPanel);
        manager.pushPanel(UIPanelType.GamePanel);
        var game = manager.getCurPanel()!;
        SceneObject.Destroy(game.SceneObject);
        // The frame lets the destruction take effect before the stack is looked at.
        Frame();
        Journal.Clear();

        // The dead panel still holds its place on the stack: the answer is null, not CoverPanel.
        // The pop then removes that entry and resumes the panel beneath, with no exit for the dead
        // one.
        Assert.Null(manager.getCurPanel());
        manager.popPanel();
        Assert.Equal(["CoverPanel resume"], Journal);

        manager.pushPanel(UIPanelType.GamePanel);
        Assert.NotSame(game, manager.getCurPanel());
        Assert.False(manager.getCurPanel()!.IsDestroyed);
    }

    [Fact]
    public void ClosePanel_closes_its_panel_only_when_it_is_the_current_one()
    {
        var manager = UIManager.Instance;
        manager.pushPanel(UIPanelType.CoverPanel);
        var cover = manager.getCurPanel()!;
        manager.pushPanel(UIPanelType.GamePanel);
        var game = manager.getCurPanel()!;
        Journal.Clear();

        // CoverPanel is open but covered. Closing it must not pop GamePanel, which a plain pop
        // would do.
        cover.ClosePanel();
        Assert.Same(game, manager.getCurPanel());
        Assert.Empty(Journal);

        game.ClosePanel();
        Assert.Same(cover, manager.getCurPanel());
        Assert.Equal(["GamePanel exit", "CoverPanel resume"], Journal);
    }
}
