using System.Globalization;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Tweening;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Game;

/// <summary>
/// The progress towards the next weapon, shown at a level's final point while weapons remain locked: the bar fills by
/// a share, a full bar unlocks the weapon, and the weapon wheel follows when the panel closes.
/// </summary>
public sealed class WeaponUnlockPanel : OverlayPanel
{
    public const float BarSeconds = 3.0f;

    /// <summary>Not set by the program.</summary>
    public static WeaponUnlockPanel? Instance;

    /// <summary>The weapon index whose picture the template shows.</summary>
    public static int CurWeaponImageIndex;

    /// <summary>The weapon kind (1-based) that the progress unlocks; set by <see cref="Judge_MoreWeapon"/>.</summary>
    public static int TargetWeaponIndex;

    public SceneObject? UnlockingPanel;
    public SceneObject? UnlockedPanel;
    public Text? TitleText;
    public Text? BarText;
    public Text? OKText;
    public Text? TipText;
    public Image? Bar;

    /// <summary>The target weapon's large picture.</summary>
    public Image? WeaponMark;

    private float shown;
    private Tween barTween;
    private string? closeCall;
    private bool closing;

    /// <summary>How many weapons are still locked, 0 when none is; otherwise the next one to unlock becomes <see cref="TargetWeaponIndex"/>.</summary>
    public static int Judge_MoreWeapon()
    {
        if (!GameDataManager.IsLoaded) GameDataManager.Instance.loadData();
        string flags = GameDataManager.gameParam.weaponUnlockData;
        int max = ArmsTurntablePanel.WeaponCount();
        int unlocked = 0;
        int firstLocked = -1;
        for (int i = 0; i < max; i++)
        {
            if (UnlockFlags.IsSet(flags, i)) unlocked++;
            else if (firstLocked < 0) firstLocked = i;
        }
        if (firstLocked < 0) return 0;
        TargetWeaponIndex = firstLocked + 1;
        return max - unlocked;
    }

    protected override void OnEnable()
    {
        CurWeaponImageIndex = 2;
        // Opened without the controller's judgement, the panel finds the weapon its progress unlocks itself.
        if (TargetWeaponIndex < 1) Judge_MoreWeapon();
        if (WeaponMark is not null) ArmsTurntablePanel.ShowWeaponIcon(WeaponMark.Transform, TargetWeaponIndex - 1, big: true);
        shown = Math.Clamp(Data.weaponUnlockProcess, 0f, 1f);
        ShowBar(shown);
        if (TitleText is not null) TitleText.Content = Lang.Pick("新装备", "新裝備", "New\nARMS");
        if (TipText is not null) TipText.Content = Lang.Pick(" 已解锁!", " 已解鎖!", "New arms\nunlocked!");
        if (OKText is not null) OKText.Content = Lang.Pick("确定", "確認", "OK");
        UnlockedPanel?.SetActive(false);
        UnlockingPanel?.SetActive(true);
    }

    protected override void OnDestroy()
    {
        barTween.Kill();
        if (closeCall is not null) MUtils.Instance.KillDoBeforeTime(closeCall);
    }

    /// <summary>Adds <paramref name="Add"/> to the progress (at most a full bar) and fills the bar to it over 3 s.</summary>
    public void InitStart(float Add)
    {
        var data = Data;
        float before = float.IsFinite(data.weaponUnlockProcess) ? Math.Clamp(data.weaponUnlockProcess, 0f, 1f) : 0f;
        float progress = float.IsFinite(Add) ? Math.Clamp(before + Add, 0f, 1f) : before;
        data.weaponUnlockProcess = progress;
        // Kept at once: quitting during the animation must not lose the share.
        GameDataManager.Instance.writeData();

        barTween.Kill();
        barTween = Tweens.Default.To(() => shown, v =>
        {
            shown = v;
            ShowBar(v);
        }, progress, BarSeconds).OnComplete(BarFilled);
    }

    /// <summary>Opens the weapon wheel and closes this panel.</summary>
    public void Btn_Close()
    {
        if (closing) return;
        closing = true;
        CoverPanel.Instance?.ShowArms(true);
        // Play waits for the offer; with no wheel to make it, it must not wait for good.
        if (ArmsTurntablePanel.get.IsNullOrDestroyed()) Ecs_GameHandler.Instance?.ChangeWeaponOver(false);
        Close();
    }

    private void BarFilled()
    {
        if (IsDestroyed) return;
        var data = Data;
        if (data.weaponUnlockProcess >= 1f)
        {
            if (BarText is not null) BarText.Content = "100%";
            data.weaponUnlockProcess = 0f;
            if (TargetWeaponIndex < 1) Judge_MoreWeapon();
            if (TargetWeaponIndex >= 1) data.weaponUnlockData = UnlockFlags.Set(data.weaponUnlockData, TargetWeaponIndex - 1);
            UnlockingPanel?.SetActive(false);
            UnlockedPanel?.SetActive(true);
            if (data.isSound) AudioController.Instance?.SoundPlay("Sound_Unlocked", 0.9f, 1.0f, 0f);
        }
        else
        {
            closeCall = MUtils.Instance.DoBeforeTime(MUtils.DefTag, 1.0f, (_, _) =>
            {
                closeCall = null;
                if (!IsDestroyed) Btn_Close();
            }, false, false, 0f, false);
        }
        GameDataManager.Instance.writeData();
    }

    private void ShowBar(float fill)
    {
        if (Bar is not null) Bar.FillAmount = fill;
        // A hair over the value keeps 0.29 from reading as 28 %.
        if (BarText is not null) BarText.Content = ((int)MathF.Floor(100f * fill + 1e-3f)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    private static _gameData Data
    {
        get
        {
            if (!GameDataManager.IsLoaded) GameDataManager.Instance.loadData();
            return GameDataManager.gameParam;
        }
    }
}
