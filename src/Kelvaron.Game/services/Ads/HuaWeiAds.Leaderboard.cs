/*
 * Reads leaderboard ids from the current service settings at access time and sends score posts and
 * the leaderboard screen through CallActivity, which logs a failing call instead of throwing.
 */
namespace Kelvaron.Game;

public sealed partial class HuaWeiAds
{
    public static string leaderboardID_countGold => ServiceSettings.Current.leaderboards.huawei.leaderboardID_countGold;

    public static string leaderboardID_countLevel => ServiceSettings.Current.leaderboards.huawei.leaderboardID_countLevel;

    public static string leaderboardID_killcount => ServiceSettings.Current.leaderboards.huawei.leaderboardID_killcount;

    public void PostScore(int score, string lbid) => CallActivity("postScore", score, lbid);

    public void ShowLeaderBoard() => CallActivity("showLeaderboard");
}
