namespace Kelvaron.Game;

/// <summary>The three Play Games leaderboard ids, settings of the build.</summary>
public static class GPGSIds
{
    public static string leaderboard_level => ServiceSettings.Current.leaderboards.googlePlay.leaderboard_level;

    public static string leaderboard_kill_virus => ServiceSettings.Current.leaderboards.googlePlay.leaderboard_kill_virus;

    public static string leaderboard_gold => ServiceSettings.Current.leaderboards.googlePlay.leaderboard_gold;
}
