using Kelvaron.Engine.Rendering;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game;

public sealed partial class GameManager
{
    /// <summary>
    /// What the director reaches of the skin, weapon and map managers and the skin-trial overlay.
    /// Each owner fills its entries when it is created (for example
    /// <c>Links.RolerChangeSkin = i =&gt; RolerManager.Instance.ChangeSkin(i)</c>); an empty entry means that part is not
    /// there, and the director goes on without it.
    /// </summary>
    public static class Links
    {
        /// <summary>The host's frame-rate request.</summary>
        public static Action<int>? RequestFrameRate { get; set; }






        /// <summary>The home panel's <c>UpdateLevel()</c>, for the map controller.</summary>
        public static Action? CoverUpdateLevel { get; set; } = UpdateHomePanelLevel;

        /// <summary><c>RolerManager.ChangeSkin(skinType)</c>.</summary>
        public static Action<int>? RolerChangeSkin { get; set; }

        /// <summary>How many skins <c>RolerManager.getSkinIsUnlockAll()</c> lists as locked.</summary>
        public static Func<int>? RolerLockedSkinCount { get; set; }

        /// <summary>The number of skins in the skin catalogue.</summary>
        public static Func<int>? RolerSkinCount { get; set; }

        /// <summary>The hero's scene object (the skin manager's).</summary>
        public static Func<SceneObject?>? RolerObject { get; set; }

        /// <summary><c>WeaponManager.Instance.CurWeaponType</c>.</summary>
        public static Func<WeaponType>? WeaponCurType { get; set; }

        /// <summary><c>WeaponManager.Instance.WeaponMaterials</c>, one per weapon from the face mask on.</summary>
        public static Func<IReadOnlyList<Material?>?>? WeaponMaterials { get; set; }

        /// <summary>The weapon's scene object (the weapon manager's).</summary>
        public static Func<SceneObject?>? WeaponObject { get; set; }

        /// <summary><c>MapManager.ChangeTheme(index)</c>.</summary>
        public static Action<int>? MapChangeTheme { get; set; }

        /// <summary>Gives the map controller a new empty bridge item list.</summary>
        public static Action? MapResetBridgeItems { get; set; }

        /// <summary>Removes the first entry of the map controller's bridge item list, if there is one.</summary>
        public static Action? MapRemoveFirstBridgeItem { get; set; }

        /// <summary><c>SkinTestPanel.SetPanel(test)</c> on a freshly opened skin-trial overlay.</summary>
        public static Action<SceneObject>? SkinTrialOpen { get; set; }

        private static void UpdateHomePanelLevel() => CoverPanel.Instance?.UpdateLevel();

        /// <summary>Puts every entry back as it is at start (a host or a test that starts over).</summary>
        public static void Clear()
        {
            RequestFrameRate = null;
            CoverUpdateLevel = UpdateHomePanelLevel;
            RolerChangeSkin = null;
            RolerLockedSkinCount = null;
            RolerSkinCount = null;
            RolerObject = null;
            WeaponCurType = null;
            WeaponMaterials = null;
            WeaponObject = null;
            MapChangeTheme = null;
            MapResetBridgeItems = null;
            MapRemoveFirstBridgeItem = null;
            SkinTrialOpen = null;
        }
    }
}
