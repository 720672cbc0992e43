/*
 * Reacts to level passes and item collisions by updating the saved counters and choosing sounds,
 * effects and overlays. A level pass counts and saves at once, then queues its reports and at most
 * one offer, a skin trial or an ad, through Later, so these drop out if the director is destroyed
 * first. Item collisions only touch the coin counters, sounds and effects, and leave saving to
 * other code.
 */
using System.Numerics;
using Kelvaron.Engine.Scenes;
using ItemArgs = Kelvaron.Game.ItemCollisionSystem.ItemCollision_EventArgs;

namespace Kelvaron.Game;

public sealed partial class GameManager
{
    public const float LevelPassReportDelay = 0.1f;

    public const string SkinTestPanelPath = "Pref/UI/SkinTestPanel";

    /// <summary>Levels passed before the level-pass interstitial is offered.</summary>
    public const int FirstLevelPassAd = 3;

    internal void OnLevelPassHandler(object? sender, EventArgs e)
    {
        if (!GameDataManager.IsLoaded || e is not ItemArgs args)
        {
            return;
        }

        var data = GameDataManager.gameParam;
        data.onlevelLostCount = 0;
        Services.PlayEffect(VfxLevelPass, args.pos, Quaternion.Identity, null);

        var isFinalPoint = args.itemType == ItemType.FinalPoint;
        if (isFinalPoint)
        {
            PlaySound("Sound_FinalPoint", 0.8f, 1f);
            // At a final point the theme changes on levels 1, 11, 21 and so on: for curLevel 11,
            // 10 % 10 is 0.
            if ((data.curLevel - 1) % 10 == 0)
            {
                Links.MapChangeTheme?.Invoke(-1);
            }
        }
        else
        {
            PlaySound("Sound_CheckPoint", 1f, 1f);
        }

        // Drops the oldest entry of the virus counts, so from here GetCurLevelVirusCount answers
        // for the next level.
        RemoveLevel();
        Services.UpdateLevel();
        data.countLevel += 1;
        Services.WriteData();

        // Copied into locals so that the delayed report carries the numbers of this pass, even if
        // the saved data changes during the wait.
        var curLevel = data.curLevel;
        var countLevel = data.countLevel;
        Later(MUtils.DefTag, LevelPassReportDelay, () =>
        {
            Services.AnalyticsTracking_Level(curLevel, countLevel, true);
            Services.PostScore(countLevel, GPGSIds.leaderboard_level);
        });

        // The trial takes the place of the ad. Level 8 qualifies (7 % 7 is 0, 7 % 5 is 2), level
        // 36 does not (35 divides by both). With no locked skin, or an empty link, the ad branch
        // is tried instead.
        if (IsSkinTrialLevel(curLevel) && (Links.RolerLockedSkinCount?.Invoke() ?? 0) > 0)
        {
            Later(MUtils.DefTag, LevelPassReportDelay, OfferSkinTrial);
        }
        else if (!isFinalPoint && countLevel >= FirstLevelPassAd)
        {
            Later(MUtils.DefTag, LevelPassReportDelay, () => Services.ShowAd_Normal(AdServerManager.AdsType.Level, "level_pass", true));
        }
    }

    /// <summary>Every seventh level offers a skin trial, except where it meets the fifth-level rhythm.</summary>
    internal static bool IsSkinTrialLevel(int curLevel) => (curLevel - 1) % 7 == 0 && (curLevel - 1) % 5 != 0;

    private void OfferSkinTrial()
    {
        // The home panel leaves its in-game mode unchanged unless the pause reports success.
        if (GameHandler?.Pause() == true)
        {
            Services.CoverMode(true);
        }

        if (Services.HomePanel() is not { } home || home.IsDestroyed)
        {
            return;
        }

        if (OverlayPanel.Open(SkinTestPanelPath, home) is { } panel)
        {
            Links.SkinTrialOpen?.Invoke(panel);
        }
    }

    internal void OnItemCollisionHandler(object? sender, EventArgs e)
    {
        // Items flagged as points stop here, so they neither pay a coin nor play a barrier effect.
        if (!GameDataManager.IsLoaded || e is not ItemArgs args || args.isPoint)
        {
            return;
        }

        switch (args.itemType)
        {
            case ItemType.Coin:
                var data = GameDataManager.gameParam;
                data.curGolden += 1;
                data.countGold += 1;
                Services.SetGold(data.curGolden);
                PlaySound("Sound_Coin", Services.Range(0.9f, 1f), 1f);
                break;
            case ItemType.Block_Front:
                PlaySound("Sound_ClearDeck", Services.Range(0.6f, 0.7f), 1f);
                Services.PlayEffect(VfxBarrier, args.pos, Quaternion.Identity, null);
                break;
            case ItemType.Block_Behind:
                Services.PlayEffect(VfxBarrier, args.pos, Quaternion.Identity, null);
                break;
        }
    }
}
