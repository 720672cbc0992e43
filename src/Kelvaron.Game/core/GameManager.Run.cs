
/*
 * Handles the course of a run: music at the start, counters, sounds, vibration and ads as viruses
 * and the hero fall, and the return to the main scene at game over. The handlers share the saved
 * counters in GameDataManager.gameParam, and each does nothing until that data is loaded. They
 * change the counters in memory and do not call WriteData themselves.
 */
namespace Kelvaron.Game;

public sealed partial class GameManager
{
    public const float GameOverReloadDelay = 0.25f;

    internal void OnGameStartedHandler(object? sender, EventArgs e)
    {
        if (!GameDataManager.IsLoaded || !GameDataManager.gameParam.isMusic || BGMArray.Length == 0)
        {
            return;
        }

        // The upper bound is excluded, so three tracks give an index from 0 to 2; the check above
        // keeps an empty array from being indexed.
        var track = BGMArray[Services.Range(0, BGMArray.Length)];
        Services.BGMPlay(track, Services.Range(0.25f, 0.3f), 2f);
    }

    internal void OnGameOverHandler(object? sender, EventArgs e)
    {
        if (!GameDataManager.IsLoaded)
        {
            return;
        }

        GameDataManager.gameParam.countLost += 1;
        Services.TrackExit();
        // Goes through Later so that the reload is cancelled if this director is destroyed during
        // the quarter second.
        Later(GameOverTag, GameOverReloadDelay, Services.LoadMain);
    }

    internal void OnPlayerFallBeginHandler(object? sender, EventArgs e)
    {
        if (!GameDataManager.IsLoaded)
        {
            return;
        }

        PlaySound("Fall_Player", 0.7f, 1f);
        Services.BGMStop(0.5f);
        var data = GameDataManager.gameParam;
        Services.PostScore(data.countGold, GPGSIds.leaderboard_gold);
        Services.PostScore(data.countKill, GPGSIds.leaderboard_kill_virus);
    }

    internal void OnPlayerFallHandler(object? sender, EventArgs e)
    {
        if (!GameDataManager.IsLoaded)
        {
            return;
        }

        if (IsShockOn)
        {
            Services.ImpactHeavy();
        }

        // Counts falls since the last level pass, which sets it back to 0.
        GameDataManager.gameParam.onlevelLostCount += 1;
        Services.ShowAd_Normal(AdServerManager.AdsType.Lose, "player_fall", false);
    }

    internal void OnVirusFallHandler(object? sender, EventArgs e)
    {
        if (GameDataManager.IsLoaded)
        {
            GameDataManager.gameParam.countKill += 1;
        }
    }

    internal void OnVirusBePushedHandler(object? sender, EventArgs e)
    {
        if (GameDataManager.IsLoaded)
        {
            PlaySound("Fall_Virus", Services.Range(0.7f, 0.8f), Services.Range(1f, 1.2f));
        }
    }

    internal void OnVirusFallBeginHandler(object? sender, EventArgs e)
    {
        if (!GameDataManager.IsLoaded || e is not Ecs_GameHandler.EcsParam_EventArgs args || CurVirusCountsInLevels.Count == 0)
        {
            return;
        }

        // One draw from 0 to 4 decides both sound and vibration, so for kinds 0 to 2 they come
        // together, in two of five cases (0 or 1). Kind 3 always sounds but still vibrates only on
        // those draws.
        var r = DrawFallChance();
        switch (args.IntParamA)
        {
            case 0 or 1 when r <= 1:
                PlaySound("Fall", 0.55f, Services.Range(1.05f, 1.1f));
                break;
            case 2 when r <= 1:
                PlaySound("Fall", 0.45f, Services.Range(1.2f, 1.25f));
                break;
            case 3:
                PlaySound("Fall", 0.75f, Services.Range(0.9f, 1f));
                break;
        }

        if (r <= 1 && IsShockOn)
        {
            Services.ImpactLight();
        }

        // Runs whatever the draw was, so the bar follows each fall even when it is silent.
        Services.SetBarProgress(args.FloatParam);
    }
}
