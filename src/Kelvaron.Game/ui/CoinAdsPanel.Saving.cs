namespace Kelvaron.Game;

/// <summary>
/// Saves a coin reward once its coins have reached the home screen's counter: each coin adds its worth only when it
/// lands, and a large shower is still flying after the usual two seconds.
/// </summary>
internal static class RewardSaves
{
    public const float Retry = 0.5f;

    /// <summary>Saves after <paramref name="delay"/> seconds, or as soon as possible after that once no coin is in flight.</summary>
    public static void SaveAfterLanding(float delay) =>
        MUtils.Instance.DoBeforeTime(MUtils.DefTag, delay, (_, _) => SaveOrWait(), false, false, 0f, false);

    private static void SaveOrWait()
    {
        if (CoverPanel.Instance is { IsDestroyed: false } home && home.CoinsInFlight > 0)
        {
            SaveAfterLanding(Retry);
            return;
        }
        if (GameDataManager.IsLoaded) GameDataManager.Instance.writeData();
    }
}
