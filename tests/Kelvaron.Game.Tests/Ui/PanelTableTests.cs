/*
 * Checks how the panel table's JSON becomes the PanelPaths dictionary of UIManager. Tests write a
 * table with WriteTable, or leave it out, then read PanelPaths and the logged errors. Rows are
 * taken in order, and the first faulty one is reported and ends the reading, so the rows before it
 * remain. One test reads the game's own table, which ties its content to the enum.
 */
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game.Tests.Ui;

[Collection(PanelCollection.Name)]
public sealed class PanelTableTests : PanelFixture
{
    [Fact]
    public void The_game_table_gives_every_kind_its_template_under_Pref_UI()
    {
        // The search for the content folder starts at the test binaries. If it is not found, the
        // throw stops the test with a clear reason instead of letting it run on no table.
        var content = ContentRoot.Discover(AppContext.BaseDirectory) ?? throw new InvalidOperationException("the game's content folder was not found");
        WriteTable(File.ReadAllText(Path.Combine(content, "UIPanelType.json")));

        var manager = UIManager.Instance;

        // The dictionaries are compared whole, so a missing kind, an extra one or a changed path
        // fails alike.
        Assert.Equal(
            new Dictionary<UIPanelType, string>
            {
                [UIPanelType.CoverPanel] = "Pref/UI/CoverPanel",
                [UIPanelType.GamePanel] = "Pref/UI/GamePanel",
                [UIPanelType.OverPanel] = "Pref/UI/OverPanel",
            },
            manager.PanelPaths);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_panelType_member_in_the_text_is_ignored_in_favour_of_the_name()
    {
        // The panelType values contradict the names on purpose, once as a number and once as text,
        // and once before and once after the name. Had either been used, OverPanel or a wrong key
        // could appear.
        WriteTable("""
            { "infoList": [
              { "panelType": 2, "panelTypeString": "CoverPanel", "path": "Pref/UI/Home" },
              { "panelTypeString": "GamePanel", "panelType": "OverPanel", "path": "Pref/UI/Hud" }
            ] }
            """);

        var paths = UIManager.Instance.PanelPaths;

        Assert.Equal("Pref/UI/Home", paths[UIPanelType.CoverPanel]);
        Assert.Equal("Pref/UI/Hud", paths[UIPanelType.GamePanel]);
        Assert.False(paths.ContainsKey(UIPanelType.OverPanel));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Each case holds a label, the table text and the kinds that must survive. In "a kind twice"
    /// CoverPanel and GamePanel are kept, the second CoverPanel is the fault, and OverPanel is not
    /// reached although its row is valid. In "no path" the very first row is faulty, so the good
    /// GamePanel row after it is lost too.
    /// </summary>
    public static TheoryData<string, string, UIPanelType[]> FaultyTables => new()
    {
        { "a kind in the wrong case", """{ "infoList": [ { "panelTypeString": "GamePanel", "path": "G" }, { "panelTypeString": "coverpanel", "path": "C" } ] }""", [UIPanelType.GamePanel] },
        { "a kind by number", """{ "infoList": [ { "panelTypeString": "0", "path": "C" } ] }""", [] },
        { "two kinds in one name", """{ "infoList": [ { "panelTypeString": "CoverPanel, GamePanel", "path": "C" } ] }""", [] },
        { "a kind with spaces", """{ "infoList": [ { "panelTypeString": " CoverPanel", "path": "C" } ] }""", [] },
        { "no kind", """{ "infoList": [ { "path": "C" } ] }""", [] },
        { "no path", """{ "infoList": [ { "panelTypeString": "CoverPanel" }, { "panelTypeString": "GamePanel", "path": "G" } ] }""", [] },
        {
            "a kind twice",
            """{ "infoList": [ { "panelTypeString": "CoverPanel", "path": "C" }, { "panelTypeString": "GamePanel", "path": "G" }, { "panelTypeString": "CoverPanel", "path": "C2" }, { "panelTypeString": "OverPanel", "path": "O" } ] }""",
            [UIPanelType.CoverPanel, UIPanelType.GamePanel]
        },
        { "an empty row", """{ "infoList": [ { "panelTypeString": "CoverPanel", "path": "C" }, null ] }""", [UIPanelType.CoverPanel] },
        { "no list", """{ "rows": [] }""", [] },
        { "text that is not JSON", """{ "infoList": [ { "panelTypeString": "CoverPanel", """, [] },
        { "a path that is not text", """{ "infoList": [ { "panelTypeString": "CoverPanel", "path": 3 } ] }""", [] },
    };

    [Theory]
    [MemberData(nameof(FaultyTables))]
    public void A_faulty_row_is_reported_and_stops_the_reading_there(string fault, string table, UIPanelType[] kept)
    {
        WriteTable(table);

        var paths = UIManager.Instance.PanelPaths;

        // The keys are sorted before comparing, so the expected kinds must be listed in enum
        // order.
        Assert.Equal(kept, paths.Keys.Order());
        // Assert.True is used for its message, which names the faulty case and shows what was
        // logged. Exactly one error is allowed, because reading on after a fault would add more.
        Assert.True(Errors.Length == 1, $"{fault}: {string.Join(" | ", Errors)}");
        Assert.StartsWith("panel table:", Errors[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// No table is written here, so the manager must cope with its absence: an empty PanelPaths
    /// instead of an exception, and a refused push.
    /// </summary>
    [Fact]
    public void Without_a_table_every_push_is_refused_and_nothing_breaks()
    {
        var manager = UIManager.Instance;

        manager.pushPanel(UIPanelType.CoverPanel);

        Assert.Empty(manager.PanelPaths);
        Assert.Null(manager.getCurPanel());
        Assert.Contains(Errors, e => e.Contains("'UIPanelType' not found", StringComparison.Ordinal));
    }
}
