/*
 * Drives the home menu's buttons and keeps its hint line, badges and coin-gift countdown in step
 * with the saved record. CoverMode calls UpdateTip on entering the menu, and FixedUpdate then
 * refreshes the gift display as coinCurTime changes. Buttons open overlays by prefab path; the
 * coin and pause buttons must first get a successful PauseGame during play before they switch to
 * CoverMode. The weapon wheel button is locked and unlocked through wuqiGroup, which CoverMode
 * also unlocks.
 */
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game;

public sealed partial class CoverPanel
{
    public const string SetPanelPath = "Pref/UI/SetPanel";
    public const string AchievementsPanelPath = "Pref/UI/AchievementsPanel";
    public const string StorePanelPath = "Pref/UI/StorePanel";
    public const string CoinAdsPanelPath = "Pref/UI/CoinAdsPanel";
    public const string SkinTurntablePanelPath = "Pref/UI/SkinTurntablePanel";
    public const string ArmsTurntablePanelPath = "Pref/UI/ArmsTurntablePanel";

    /// <summary>
    /// The value last written by ShowCountdown, kept so that repeated ticks showing the same number
    /// leave the text alone.
    /// </summary>
    private long shownCountdown = -1;

    /// <summary>The hint line, the gift badges and the achievements badge; <paramref name="isInGame"/> asks to continue rather than start.</summary>
    public void UpdateTip(bool isInGame)
    {
        if (TipText is not null)
        {
            TipText.Content = isInGame
                ? Lang.Pick("-    滑动屏幕继续    -", "-    拖動繼續遊戲    -", "- DRAG TO CONTINUE -")
                : Lang.Pick("-    滑动屏幕开始    -", "-    拖動開始遊戲    -", "- DRAG TO START -");
        }
        float left = Data.coinCurTime;
        ShowGiftReady(left <= 0f);
        if (left > 0f && text_coinBtn is not null) ShowCountdown(left);
        CheckAchievements();
    }

    /// <summary>The achievements badge shows while a tier can be claimed.</summary>
    public void CheckAchievements()
    {
        // With no hook set, nothing counts as claimable and the badge is hidden.
        bool claimable = HomePanelHooks.AchievementsClaimable?.Invoke() ?? false;
        tip_chengjiu?.SceneObject.SetActive(claimable);
    }

    /// <summary>
    /// On the cover, badge and countdown swap both ways. In the other modes only the top badge is
    /// switched on once the time reaches 0; hiding it again waits for the next ShowGiftReady.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (text_coinBtn is null) return;
        float left = Data.coinCurTime;
        if (CurState == StateCover)
        {
            ShowGiftReady(left <= 0f);
            if (left > 0f) ShowCountdown(left);
        }
        else if (left <= 0f && tip_coinTop is not null && !tip_coinTop.SceneObject.ActiveSelf)
        {
            tip_coinTop.SceneObject.SetActive(true);
        }
    }

    /// <summary>Plays the click of the menu buttons, unless sound is off.</summary>
    public void PlaySound_Botton()
    {
        if (Data.isSound) AudioController.Instance?.SoundPlay("Sound_Click", 0.6f, 1.1f, 0f);
    }

    public void Btn_set() => OverlayPanel.Open(SetPanelPath);

    public void Btn_chengjiu()
    {
        PlaySound_Botton();
        OverlayPanel.Open(AchievementsPanelPath);
    }

    public void Btn_shop()
    {
        PlaySound_Botton();
        OverlayPanel.Open(StorePanelPath);
    }

    public void Btn_zhuanpan()
    {
        PlaySound_Botton();
        OverlayPanel.Open(SkinTurntablePanelPath);
    }

    /// <summary>Opens the coin gift, first pausing play when it runs; nothing while a mode change animates or when play cannot pause.</summary>
    public void Btn_coin()
    {
        PlaySound_Botton();
        if (isChanging) return;
        if (CurState == StateGame)
        {
            // A refused pause leaves the mode unchanged and opens nothing, so the overlay does not
            // cover running play.
            if (!PauseGame()) return;
            CoverMode(true);
        }
        OverlayPanel.Open(CoinAdsPanelPath);
    }

    public void Btn_paihang() => MGooglePlay.Instance.ShowLeaderboard(GPGSIds.leaderboard_level);

    public void Btn_Start()
    {
        // GameMode changes CurState at once, so a second tap during the fade does nothing.
        if (CurState == StateCover) GameMode();
    }

    public void Btn_Pause()
    {
        if (!PauseGame()) return;
        CoverMode(true);
        AdServerManager.Instance.ShowAd_Normal(AdServerManager.AdsType.Must, "game_pause", true);
    }

    /// <summary>
    /// Opens the weapon wheel: free the first time or when <paramref name="isForce"/>, else after a rewarded ad. The
    /// button stays locked while the ad is asked for, at most 3 s.
    /// </summary>
    public void ShowArms(bool isForce)
    {
        SetWheelButtonInteractable(false);
        var data = Data;
        if (data.isFirstTurnTable || isForce)
        {
            OverlayPanel.Open(ArmsTurntablePanelPath);
            if (isForce) return;
            // Clearing and saving the flag uses up the free turn; a forced opening has returned by
            // now and leaves it unspent.
            data.isFirstTurnTable = false;
            GameDataManager.Instance.writeData();
            SetWheelButtonInteractable(true);
            wuqiAdsMark?.SetActive(true);
            return;
        }

        AdServerManager.Instance.ShowAd_Reward(isFin =>
        {
            // An unfinished ad grants nothing, and the button then waits for the timer below.
            if (!isFin) return;
            Data.turntableNum += 1;
            GameDataManager.Instance.writeData();
            OverlayPanel.Open(ArmsTurntablePanelPath);
            SetWheelButtonInteractable(true);
        }, false);
        // Runs whatever the ad reports, so the button unlocks after 3 s even if no answer comes.
        MUtils.Instance.DoBeforeTime(MUtils.DefTag, 3.0f, (_, _) => SetWheelButtonInteractable(true), false, false, 0f, false);
    }

    public void HideArms() => MenuLayer?.Find("arms")?.SceneObject.SetActive(false);

    /// <summary>
    /// Without a game handler this is false, which callers treat as a refused pause.
    /// </summary>
    private static bool PauseGame() => Ecs_GameHandler.Instance?.Pause() ?? false;

    private void SetWheelButtonInteractable(bool interactable)
    {
        // The ad callback and the timer can arrive after the panel is destroyed, hence the check
        // for more than null.
        if (!wuqiGroup.IsNullOrDestroyed()) wuqiGroup.Interactable = interactable;
    }

    private void ShowGiftReady(bool ready)
    {
        tip_coinBtn?.SceneObject.SetActive(ready);
        tip_coinTop?.SceneObject.SetActive(ready);
        text_coinBtn?.SceneObject.SetActive(!ready);
    }

    /// <summary>
    /// Callers must have checked text_coinBtn for null.
    /// </summary>
    private void ShowCountdown(float seconds)
    {
        long shown = HomeCountdown.Shown(seconds);
        if (shown == shownCountdown) return;
        shownCountdown = shown;
        text_coinBtn!.Content = HomeCountdown.FormatWhole(shown);
    }
}
