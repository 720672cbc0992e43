using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game;

public sealed partial class Ecs_GameHandler
{
    /// <summary>
    /// The home panel's mode and whether its opening fade is done. The home panel fills it with
    /// <c>() =&gt; (CoverPanel.Instance.CurState, CoverPanel.Instance.IsReady)</c>. Empty: there is no home panel, and
    /// touches start nothing.
    /// </summary>
    public static Func<(string CurState, bool IsReady)>? ReadHomePanel { get; set; }

    /// <summary>
    /// The weapon manager's scene object, which follows the weapon entity. The weapon manager fills it with
    /// <c>() =&gt; WeaponManager.Instance.SceneObject</c>. Empty: nothing is bound.
    /// </summary>
    public static Func<SceneObject?>? WeaponManagerObject { get; set; }

    /// <summary>
    /// How many weapons are still locked, for the offer at the final point. The weapon unlock panel fills it with
    /// <c>WeaponUnlockPanel.Judge_MoreWeapon</c>. Empty: none is locked.
    /// </summary>
    public static Func<int>? CountLockedWeapons { get; set; }

    /// <summary>Opens the weapon spin wheel from the home panel; replaceable for tests.</summary>
    public static Action? ShowArms { get; set; } = HomePanelShowArms;

    public static void HomePanelShowArms()
    {
        if (CoverPanel.Instance is { IsDestroyed: false } home)
        {
            home.ShowArms(true);
        }
    }

    /// <summary>
    /// Starts a weapon unlock panel just created from its template with its progress. The weapon unlock panel fills
    /// it with <c>(panel, progress) =&gt; panel.GetComponent&lt;WeaponUnlockPanel&gt;()?.InitStart(progress)</c>.
    /// </summary>
    public static Action<SceneObject, float>? StartWeaponUnlockPanel { get; set; }
}
