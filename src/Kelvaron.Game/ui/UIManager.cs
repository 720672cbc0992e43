using System.Text.Json;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game;

/// <summary>
/// The stack of main panels. A panel is made once from the template the panel table gives for its kind, parented
/// under the UI root and kept; afterwards it is only paused, resumed and hidden. The cache and the stack belong to
/// one main scene: the scene's root clears them when it goes.
/// </summary>
public sealed class UIManager
{
    /// <summary>Resource path of the panel table.</summary>
    public const string PanelTableResource = "UIPanelType";

    /// <summary>Name of the scene object that main panels and overlays are parented under.</summary>
    public const string UIRootName = "Canvas";

    private static readonly JsonSerializerOptions TableOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    internal static UIManager? _instance;

    private Transform? ctransfrom;
    private Dictionary<UIPanelType, string>? panelPathDict;
    private Dictionary<UIPanelType, BasePanel>? panelDict;
    private Stack<BasePanel>? panelStack;

    internal UIManager()
    {
    }

    /// <summary>The panel table as read from the "UIPanelType" resource.</summary>
    public sealed class UIPanelTypeJson
    {
        public List<UIPanelInfo?>? infoList;
    }

    /// <summary>The one manager of the run; the first use reads the panel table.</summary>
    public static UIManager Instance
    {
        get
        {
            if (_instance is null)
            {
                var manager = new UIManager();
                manager.ParseUIPanelTypeJson();
                _instance = manager;
            }
            return _instance;
        }
    }

    /// <summary>The UI root, looked up again whenever the one found before has gone with its scene; null when there is none.</summary>
    public Transform? Ctransfrom
    {
        get
        {
            if (ctransfrom.IsNullOrDestroyed()) ctransfrom = SceneObject.Find(UIRootName)?.Transform;
            return ctransfrom;
        }
    }

    /// <summary>Template path per panel kind, as the panel table gives them.</summary>
    public IReadOnlyDictionary<UIPanelType, string> PanelPaths => panelPathDict ??= [];

    /// <summary>How many panels are on the stack.</summary>
    public int OpenPanelCount => panelStack?.Count ?? 0;

    /// <summary>
    /// Reads the panel table into the template paths. A row whose kind is not a member name of
    /// <see cref="UIPanelType"/>, has no path, or repeats a kind is a content error: it is logged and the rows
    /// after it are not read.
    /// </summary>
    public void ParseUIPanelTypeJson()
    {
        panelPathDict ??= [];
        var table = Resources.Load<TextAsset>(PanelTableResource);
        if (table is null) return;

        UIPanelTypeJson? json;
        try
        {
            json = JsonSerializer.Deserialize<UIPanelTypeJson>(table.Text, TableOptions);
        }
        catch (JsonException e)
        {
            Log.Error($"panel table: '{PanelTableResource}' is not a valid table: {e.Message}");
            return;
        }
        if (json?.infoList is not { } rows)
        {
            Log.Error($"panel table: '{PanelTableResource}' has no \"infoList\"");
            return;
        }

        var seen = new HashSet<UIPanelType>();
        for (int i = 0; i < rows.Count; i++)
        {
            var info = rows[i];
            string? problem = info switch
            {
                null => "is empty",
                { panelTypeString: null } => "has no \"panelTypeString\"",
                { panelTypeString: var name } when !IsKindName(name) =>
                    $"names the kind \"{name}\", which is none of {string.Join(", ", Enum.GetNames<UIPanelType>())}",
                { path: null or "" } => "has no \"path\"",
                _ => null,
            };
            if (problem is null)
            {
                info!.panelType = Enum.Parse<UIPanelType>(info.panelTypeString!);
                if (!seen.Add(info.panelType)) problem = $"repeats the kind {info.panelType}";
            }
            if (problem is not null)
            {
                Log.Error($"panel table: row {i} {problem}; the rows from there on are not read");
                return;
            }
            panelPathDict[info!.panelType] = info.path!;
        }
    }

    /// <summary>The panel of that kind, made from its template under the UI root on the first request; null when it cannot be made.</summary>
    public BasePanel? GetPanel(UIPanelType panelType)
    {
        panelDict ??= [];
        if (panelDict.TryGetValue(panelType, out var cached) && !cached.IsNullOrDestroyed()) return cached;

        if (panelPathDict is null || !panelPathDict.TryGetValue(panelType, out var path))
        {
            Log.Error($"panels: the panel table has no row for {panelType}");
            return null;
        }
        var template = Resources.Load<SceneObject>(path);
        if (template is null)
        {
            Log.Error($"panels: {panelType} has no template at '{path}'");
            return null;
        }
        if (template.GetComponent<BasePanel>() is null)
        {
            Log.Error($"panels: the template '{path}' of {panelType} has no panel script on its root");
            return null;
        }
        var root = Ctransfrom;
        if (root is null)
        {
            Log.Error($"panels: {panelType} has no UI root; the scene needs an active object named \"{UIRootName}\"");
            return null;
        }

        var panel = SceneObject.Instantiate(template, root, worldPositionStays: false).GetComponent<BasePanel>();
        if (panel is null) return null;
        panelDict[panelType] = panel;
        return panel;
    }

    /// <summary>
    /// Pauses the current panel and opens the panel of that kind on top. A kind whose panel cannot be made, or
    /// whose panel is open already, leaves the stack and its panels as they were.
    /// </summary>
    public void pushPanel(UIPanelType panelType)
    {
        panelStack ??= new Stack<BasePanel>();
        var panel = GetPanel(panelType);
        if (panel is null)
        {
            Log.Error($"panels: {panelType} was not opened");
            return;
        }
        if (panelStack.Contains(panel))
        {
            Log.Warning($"panels: {panelType} is open already");
            return;
        }

        if (panelStack.TryPeek(out var top) && !top.IsNullOrDestroyed()) top.onPause();
        panel.type = panelType;
        panel.onEnter();
        panelStack.Push(panel);
    }

    /// <summary>Closes the top panel and resumes the one below it. A panel destroyed while open gets no notification.</summary>
    public void popPanel()
    {
        panelStack ??= new Stack<BasePanel>();
        if (!panelStack.TryPop(out var closed)) return;
        if (!closed.IsNullOrDestroyed()) closed.onExit();
        if (panelStack.TryPeek(out var top) && !top.IsNullOrDestroyed()) top.onResume();
    }

    /// <summary>The top panel; null when the stack is empty or the top panel has been destroyed.</summary>
    public BasePanel? getCurPanel() =>
        panelStack is not null && panelStack.TryPeek(out var top) && !top.IsNullOrDestroyed() ? top : null;

    /// <summary>Forgets every panel, cached and open, without telling them: they go with their scene.</summary>
    public void ClearAllPanel()
    {
        panelDict?.Clear();
        panelStack?.Clear();
    }

    // Exact member names only: Enum.TryParse would also take "1", "coverpanel" and "CoverPanel, GamePanel".
    private static bool IsKindName(string? name) => name is not null && Enum.IsDefined(typeof(UIPanelType), name);
}
