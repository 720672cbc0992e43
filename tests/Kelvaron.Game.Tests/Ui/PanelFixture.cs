using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;
using Kelvaron.Game.Tests.Data;

namespace Kelvaron.Game.Tests.Ui;

/// <summary>The panel manager, the saved record, the root hooks and the log are process-wide, so these tests run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PanelCollection
{
    public const string Name = "Panels";
}

/// <summary>
/// A fresh scene runtime over a temporary content folder with a UI root named "Canvas", a saved record in the
/// given device language, no panel manager yet, and the log captured.
/// </summary>
public abstract class PanelFixture : IDisposable
{
    public const float Dt = 1f / 16f;

    /// <summary>A table with a row for every kind; only the templates a test writes exist.</summary>
    public const string FullTable = """
        { "infoList": [
          { "panelTypeString": "CoverPanel", "path": "Pref/UI/CoverPanel" },
          { "panelTypeString": "GamePanel", "path": "Pref/UI/GamePanel" },
          { "panelTypeString": "OverPanel", "path": "Pref/UI/OverPanel" }
        ] }
        """;

    private readonly Action<LogLevel, string> previousSink;
    private readonly (Action? Push, Action? Clear) previousHooks = (GameRootPanels.PushHomePanel, GameRootPanels.ClearAllPanel);
    private readonly UIManager? previousManager = UIManager._instance;
    private readonly string tempRoot;
    private readonly SavedDataScope data;

    protected PanelFixture(SystemLanguage device = SystemLanguage.English)
    {
        tempRoot = Path.Combine(Path.GetTempPath(), "kelvaron-panels-" + Guid.NewGuid().ToString("N"));
        ContentDir = Path.Combine(tempRoot, "content");
        Directory.CreateDirectory(ContentDir);
        previousSink = Log.Sink;
        Log.Sink = (level, message) =>
        {
            lock (Logged) Logged.Add((level, message));
        };
        data = new SavedDataScope(device);
        GameDataManager.Instance.loadData();
        UIManager._instance = null;
        GameRootPanels.PushHomePanel = GameRootPanels.ClearAllPanel = null;
        RecordingPanel.Journal.Clear();
        Runtime = SceneRuntime.StartNew(ContentDir);
        Canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
    }

    protected SceneRuntime Runtime { get; }

    protected string ContentDir { get; }

    protected SceneObject Canvas { get; }

    protected List<(LogLevel Level, string Message)> Logged { get; } = [];

    protected string[] Errors
    {
        get
        {
            lock (Logged) return Logged.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToArray();
        }
    }

    /// <summary>Writes a content file; <paramref name="relativePath"/> carries its extension.</summary>
    protected void WriteContent(string relativePath, string text)
    {
        var full = Path.Combine(ContentDir, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    protected void WriteTable(string json) => WriteContent("UIPanelType.json", json);

    /// <summary>
    /// Writes a panel template at "Pref/UI/<paramref name="name"/>" whose root carries <paramref name="script"/>
    /// (none for null), optionally a canvas group, and a child "Title" so copies can be told from the template.
    /// </summary>
    protected void WritePanelTemplate(string name, string? script = nameof(RecordingPanel), bool canvasGroup = true)
    {
        var components = new List<string>();
        if (canvasGroup) components.Add("""{ "type": "CanvasGroup" }""");
        if (script is not null) components.Add($$"""{ "type": "{{script}}" }""");
        WriteContent($"Pref/UI/{name}.json", $$"""
            {
              "name": "{{name}}",
              "rectTransform": { "anchoredPosition": [12, -34], "sizeDelta": [720, 1280] },
              "components": [ {{string.Join(", ", components)}} ],
              "children": [ { "name": "Title", "rectTransform": {} } ]
            }
            """);
    }

    protected void Frame() => Runtime.Tick(Dt);

    protected static RecordingPanel Recording(BasePanel? panel) => Assert.IsType<RecordingPanel>(panel);

    public void Dispose()
    {
        Runtime.Quit();
        UIManager._instance = previousManager;
        (GameRootPanels.PushHomePanel, GameRootPanels.ClearAllPanel) = previousHooks;
        data.Dispose();
        Log.Sink = previousSink;
        try
        {
            Directory.Delete(tempRoot, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}

/// <summary>A main panel that writes each notification it gets to one journal shared by all of them, in order.</summary>
public sealed class RecordingPanel : BasePanel
{
    public static readonly List<string> Journal = [];

    private string Label => Name.Replace("(Clone)", "", StringComparison.Ordinal);

    public override void onEnter()
    {
        Journal.Add(Label + " enter");
        base.onEnter();
    }

    public override void onPause()
    {
        Journal.Add(Label + " pause");
        base.onPause();
    }

    public override void onResume()
    {
        Journal.Add(Label + " resume");
        base.onResume();
    }

    public override void onExit()
    {
        Journal.Add(Label + " exit");
        base.onExit();
    }
}
