namespace Kelvaron.Game;

/// <summary>
/// What the home panel asks of code that comes with other parts of the game. The map controller fills
/// <see cref="CurrentLevelPoint"/> with the <c>itemParam</c> of the first entry of <c>Ecs_MapHandler.Instance.BridgeItems</c>
/// (null while the list is empty); the achievements fill <see cref="AchievementsClaimable"/> with
/// <c>AchievementManager.CheckN</c>. An empty hook reads as "no point known yet" and "nothing to claim".
/// </summary>
public static class HomePanelHooks
{
    public static Func<ItemParam?>? CurrentLevelPoint { get; set; }

    public static Func<bool>? AchievementsClaimable { get; set; }
}
