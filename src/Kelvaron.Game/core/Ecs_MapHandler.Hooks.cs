namespace Kelvaron.Game;

public sealed partial class Ecs_MapHandler
{
    /// <summary>Appends a level to the director's per-level virus counts; the map manager calls it for each level it streams in.</summary>
    public static Action? AddNewLevel { get; set; } = DirectorAddNewLevel;

    /// <summary>Adds a spawner's viruses to the director's count of the newest level.</summary>
    public static Action<int>? AddNewVirus { get; set; } = DirectorAddNewVirus;

    /// <summary>The director's virus count of the hero's current level; empty reads 0.</summary>
    public static Func<int>? GetCurLevelVirusCount { get; set; } = DirectorGetCurLevelVirusCount;

    /// <summary>Refreshes the home panel's level mark and bar.</summary>
    public static Action? UpdateLevel { get; set; } = HomePanelUpdateLevel;

    public static void DirectorAddNewLevel() => GameManager.Instance?.AddNewLevel();

    public static void DirectorAddNewVirus(int count) => GameManager.Instance?.AddNewVirus(count);

    public static int DirectorGetCurLevelVirusCount() => GameManager.Instance?.GetCurLevelVirusCount() ?? 0;

    public static void HomePanelUpdateLevel() => GameManager.Links.CoverUpdateLevel?.Invoke();

    // The director trims and renews the bridge item list through its links; the home panel reads the current
    // level's point from it.
    private void LinkDirector()
    {
        GameManager.Links.MapResetBridgeItems = ResetBridgeItems;
        GameManager.Links.MapRemoveFirstBridgeItem = RemoveFirstBridgeItem;
        HomePanelHooks.CurrentLevelPoint = CurrentLevelPoint;
    }

    private void UnlinkDirector()
    {
        if (GameManager.Links.MapResetBridgeItems?.Target == this)
        {
            GameManager.Links.MapResetBridgeItems = null;
        }

        if (GameManager.Links.MapRemoveFirstBridgeItem?.Target == this)
        {
            GameManager.Links.MapRemoveFirstBridgeItem = null;
        }

        if (HomePanelHooks.CurrentLevelPoint?.Target == this)
        {
            HomePanelHooks.CurrentLevelPoint = null;
        }
    }

    private ItemParam? CurrentLevelPoint() => bridgeItems.Count > 0 ? bridgeItems[0].itemParam : null;

    private void ResetBridgeItems() => BridgeItems = [];

    private void RemoveFirstBridgeItem()
    {
        if (bridgeItems.Count > 0)
        {
            bridgeItems.RemoveAt(0);
        }
    }
}
