using System.Runtime.CompilerServices;

namespace Kelvaron.Game;

/// <summary>Gives the game-state controller the weapon offer at a level's final point as soon as the game's code is loaded.</summary>
internal static class WeaponUnlockPanelHookup
{
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Connect()
    {
        Ecs_GameHandler.CountLockedWeapons = WeaponUnlockPanel.Judge_MoreWeapon;
        Ecs_GameHandler.StartWeaponUnlockPanel = (panel, share) => panel.GetComponent<WeaponUnlockPanel>()?.InitStart(share);
    }
}
