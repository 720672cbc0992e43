using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game;

/// <summary>
/// Streams level templates in: keeps a small cache of loaded templates, places the next one at the newest exit when
/// the map controller asks for a level, keeps the exits of the levels not yet passed, and switches the look of the
/// shared platform materials. Lives with the main scene.
/// </summary>
public sealed partial class MapManager : SceneScript
{
    public const string NormalLevelPath = "Pref/Game/Levels/NormalLevel/Normal_Level_";
    public const string EndLevelPath = "Pref/Game/Levels/EndLevel/End_Level_";

    private Ecs_MapHandler? mapHandler;

    /// <summary>The one manager: the last one created, until it is destroyed.</summary>
    public static MapManager? Instance { get; private set; }

    /// <summary>Level number of the next template to load into the cache; 0 or less resumes from the saved level.</summary>
    public int CurLevelIndex = 1;

    public int EndLevelCount = 1;

    public int NormalLevelCount = 1;

    /// <summary>Every <c>BossLevelGap</c>-th level number is an end level.</summary>
    public int BossLevelGap = 5;

    public int MapCacheMax = 5;

    public int MapCacheMin = 2;

    /// <summary>Loaded templates waiting to be placed, oldest first.</summary>
    public List<SceneObject> LevelCacheStack = [];

    /// <summary>The template placed most recently.</summary>
    public SceneObject? CurLevelPref;

    /// <summary>Exits of the levels created and not yet passed, oldest first; the first is the hero's current level.</summary>
    public List<Vector3> LevelEndPoints = [];

    protected override void Awake()
    {
        Instance = this;
        ResolveThemeAssets();
        GameManager.Links.MapChangeTheme = ChangeTheme;
        mapHandler = World.DefaultGameObjectInjectionWorld is { IsCreated: true } world
            ? world.GetOrCreateSystem<Ecs_MapHandler>()
            : null;
        if (mapHandler is null)
        {
            Log.Error("map manager: no default world; levels will not stream in");
            return;
        }

        mapHandler.OnNeedMoreLevel += Ecs_MapHandler_OnNeedMoreLevel;
        mapHandler.OnLevelCreateFinsh += Ecs_MapHandler_OnLevelCreateFinsh;
    }

    protected override void Start()
    {
        if (CurLevelIndex > 0)
        {
            if (GameDataManager.IsLoaded)
            {
                GameDataManager.gameParam.curLevel = CurLevelIndex;
            }
        }
        else if (GameDataManager.IsLoaded)
        {
            CurLevelIndex = GameDataManager.gameParam.curLevel;
        }

        // Template numbers start at 1; a record that holds less would ask for templates that cannot exist.
        if (CurLevelIndex < 1)
        {
            CurLevelIndex = 1;
        }

        if (CurLevelIndex == 1)
        {
            ChangeTheme(0);
        }

        CheckMapCache();
    }

    protected override void OnDestroy()
    {
        if (GameManager.Links.MapChangeTheme?.Target == this)
        {
            GameManager.Links.MapChangeTheme = null;
        }

        if (mapHandler is not null)
        {
            mapHandler.OnNeedMoreLevel -= Ecs_MapHandler_OnNeedMoreLevel;
            mapHandler.OnLevelCreateFinsh -= Ecs_MapHandler_OnLevelCreateFinsh;
            mapHandler = null;
        }

        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Forgets the exit of the level just passed.</summary>
    public void RemoveEndPoint()
    {
        if (LevelEndPoints.Count > 0)
        {
            LevelEndPoints.RemoveAt(0);
        }
    }

    /// <summary>The exit of the hero's current level, or the origin when no level is left.</summary>
    public Vector3 GetEndPoint() => LevelEndPoints.Count > 0 ? LevelEndPoints[0] : Vector3.Zero;

    private void Ecs_MapHandler_OnNeedMoreLevel(object? sender, Ecs_MapHandler.Pos_EventArgs e)
    {
        CheckMapCache();
        if (LevelCacheStack.Count == 0)
        {
            ReportOnce("no level template could be loaded; the level request is dropped");
            (sender as Ecs_MapHandler ?? mapHandler)?.CancelLevelRequest();
            return;
        }

        Ecs_MapHandler.AddNewLevel?.Invoke();
        CurLevelPref = LevelCacheStack[0];
        LevelCacheStack.RemoveAt(0);
        SceneObject.Instantiate(CurLevelPref, new Vector3(e.Value.X, 0f, e.Value.Z), Quaternion.Identity, Transform);
    }

    private void Ecs_MapHandler_OnLevelCreateFinsh(object? sender, Ecs_MapHandler.Pos_EventArgs e) => LevelEndPoints.Add(e.Value);
}
