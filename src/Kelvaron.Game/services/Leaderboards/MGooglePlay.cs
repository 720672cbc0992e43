/*
 * Stands between the game and LocalPlayGames, adding log lines and sign-in on demand. Calls go
 * through Platform, which is either a replacement that was set or the shared default. Scores
 * posted while signed out are dropped with a log line, whereas asking for the leaderboard while
 * signed out starts a sign-in first.
 */
using Kelvaron.Engine.Platform;

namespace Kelvaron.Game;

/// <summary>The games-service wrapper: sign-in on demand, score posts to the three boards, the leaderboard screen.</summary>
public sealed class MGooglePlay : Singleton_Persistent<MGooglePlay>
{
    public delegate void GPDelegate(bool success);

    public static GPDelegate? authenticatingCallback;

    private static LocalPlayGames? s_platform;

    internal static LocalPlayGames Platform
    {
        // The default is looked up on each read and not stored here, so a later change of
        // LocalPlayGames.Default takes effect as long as no replacement is set.
        get => s_platform ?? LocalPlayGames.Default;
        set => s_platform = value;
    }

    internal static void UseDefaultPlatform() => s_platform = null;

    public new void Init()
    {
        Log.Info("Start init GooglePlay");
        Platform.Activate();
    }

    public static bool Authenticated() => Platform.IsAuthenticated;

    public void Authenticating(GPDelegate cb)
    {
        authenticatingCallback = cb;
        Platform.Authenticate(SignInInteractivity.CanPromptOnce, status =>
        {
            Log.Info(status.ToString());
            cb(true);
        });
    }

    public void Login(GPDelegate? cb)
    {
        try
        {
            var platform = Platform;
            platform.Initialize(requestIdToken: true);
            platform.DebugLogEnabled = true;
            platform.Activate();
            if (platform.IsAuthenticated) return;
            // This overload uses CanPromptAlways, so the player can be asked even after refusing
            // in this run, unlike in Authenticating.
            platform.Authenticate(success =>
            {
                cb?.Invoke(success);
                if (success) Log.Info("++++++++++++登录成功++++++++++++");
                else Log.Error("google login 失败");
            });
        }
        catch (Exception e)
        {
            Log.Error($"google login: {e}");
        }
    }

    public void SignOut() => Platform.SignOut();

    public void PostScore(int scores, string lbid)
    {
        if (!Authenticated())
        {
            Log.Info("没有登录");
            return;
        }
        Platform.ReportScore(scores, lbid, success => Log.Info("分数post score : " + success));
    }

    public void ShowLeaderboard(string? lbid)
    {
        if (Authenticated())
        {
            if (string.IsNullOrEmpty(lbid)) Platform.ShowLeaderboardUI();
            else Platform.ShowLeaderboardUI(lbid);
            return;
        }
        Log.Info("没有登录");
        // Login does not call back for a player who is already signed in; this branch is reached
        // only while signed out, so that early return does not apply.
        Login(success =>
        {
            if (success) Platform.ShowLeaderboardUI();
        });
    }
}
