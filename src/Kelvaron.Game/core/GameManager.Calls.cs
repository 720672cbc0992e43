
namespace Kelvaron.Game;

public sealed partial class GameManager
{
    public const string GameOverTag = "GameOver";

    public const string SpraySplashTag = "WaterSpraySplash";

    private readonly List<string> pendingCalls = [];

    private static bool IsSoundOn => GameDataManager.gameParam.isSound;

    private static bool IsShockOn => GameDataManager.gameParam.isShock;

    private static void PlaySound(string name, float volume, float pitch, float fadeIn = 0f)
    {
        if (IsSoundOn)
        {
            Services.SoundPlay(name, volume, pitch, fadeIn);
        }
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/>, unless this director goes away first.</summary>
    private void Later(string tag, float seconds, Action action)
    {
        var used = "";
        used = MUtils.Instance.DoBeforeTime(tag, seconds, (_, _) =>
        {
            pendingCalls.Remove(used);
            action();
        }, false, false, 0f, false);
        pendingCalls.Add(used);
    }

    private void KillCalls(string tag)
    {
        var utils = MUtils.Instance;
        while (utils.TweenerList.Exists(call => call.tag == tag))
        {
            utils.KillDoBeforeTime(tag);
        }

        pendingCalls.RemoveAll(pending => pending == tag);
    }

    // A call left over from this scene would act on the next one: reload it again, open a panel in it, or touch
    // effects that are gone.
    private void KillPendingCalls()
    {
        foreach (var tag in pendingCalls.ToArray())
        {
            MUtils.Instance.KillDoBeforeTime(tag);
        }

        pendingCalls.Clear();
    }

    private static int DrawFallChance() => Services.Range(0, 5);
}
