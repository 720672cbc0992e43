namespace Kelvaron.Game;

public enum SignInInteractivity
{
    NoPrompt,
    CanPromptOnce,
    CanPromptAlways,
}

public enum SignInStatus
{
    Success,
    UiSignInRequired,
    Canceled,
    InternalError,
}

/// <summary>Asks the player once whether to sign in under their desktop user name.</summary>
public interface ISignInPrompt
{
    void Ask(string userName, Action<bool> answer);
}

public readonly record struct LeaderboardEntry(int Rank, string Player, long Score, DateTime PostedAtUtc);

/// <summary>One board as the overlay shows it.</summary>
public sealed record LeaderboardPage(string Id, string Title, IReadOnlyList<LeaderboardEntry> Entries);

public interface ILeaderboardPresenter
{
    void Show(IReadOnlyList<LeaderboardPage> pages);
}
