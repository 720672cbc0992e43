namespace Kelvaron.Game;

/// <summary>Game Center of the iOS edition; this build has none, so every operation is empty.</summary>
public sealed class MGameCenter : Singleton_Persistent<MGameCenter>
{
    public const string leaderboardID_countGold = "gold_count";
    public const string leaderboardID_countLevel = "level_count";
    public const string leaderboardID_killcount = "kill_virus";

    public new void Init()
    {
    }

    public void Login()
    {
    }

    public void ReportScore(int score, string leaderboardID)
    {
    }

    public void ShowLeaderBoard()
    {
    }
}
