namespace Kelvaron.Game;

/// <summary>
/// What an ad that interrupts play asks of the game. The game-state controller fills <see cref="PauseGame"/> with
/// <c>Ecs_GameHandler.Instance.Pause()</c> (true when it was playing); the home panel fills
/// <see cref="ShowContinueCover"/> with <c>CoverPanel.Instance.CoverMode(true)</c>. An empty one means "not paused"
/// and "nothing to show".
/// </summary>
public static class AdGameHooks
{
    public static Func<bool>? PauseGame { get; set; }

    public static Action? ShowContinueCover { get; set; }
}
