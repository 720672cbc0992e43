using System.Runtime.CompilerServices;

namespace Kelvaron.Game;

/// <summary>
/// The achievements: tiers of nine lifetime counters of the saved record, each claimable once when its counter
/// reaches the target. Answers the home screen's badge through <see cref="HomePanelHooks.AchievementsClaimable"/>.
/// </summary>
public sealed partial class AchievementManager : Singleton_Normal<AchievementManager>
{
    /// <summary>The kinds' descriptions in the language in force when the manager was made, in kind order.</summary>
    public List<string> achievements = [.. Enumerable.Range(0, KindCount).Select(k => k.ToString(System.Globalization.CultureInfo.InvariantCulture))];

    /// <summary>Description → the kind's tier strings ("target/reward").</summary>
    public Dictionary<string, List<string>> achievementDic = new(StringComparer.Ordinal);

    /// <summary>The counters as <see cref="CheckN"/> last read them, in kind order.</summary>
    public int[] achievementData = new int[KindCount];

    protected override void Awake()
    {
        GameDataManager.Instance.loadData();
        achievements.Clear();
        achievementDic.Clear();
        foreach (var kind in Kinds)
        {
            string text = Lang.Pick(kind.Cn, kind.Hk, kind.En);
            achievements.Add(text);
            achievementDic[text] = [.. kind.Tiers];
        }
    }

    /// <summary>The description of kind <paramref name="kind"/> with its "X" standing for <paramref name="target"/>.</summary>
    public string Describe(int kind, int target) =>
        achievements[kind].Replace("X", target.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>True when at least one tier can be claimed; refreshes <see cref="achievementData"/> and pads the claim string in memory.</summary>
    public bool CheckN()
    {
        GameDataManager.Instance.loadData();
        var data = GameDataManager.gameParam;
        achievementData = Counters(data);
        string unlock = data.achievementUnlockData ?? "";
        while (unlock.Length < TierCount) unlock += "00000";
        data.achievementUnlockData = unlock;
        foreach (var tier in Tiers)
        {
            if (achievementData[tier.Kind] >= tier.Target && !IsClaimed(unlock, tier.Index)) return true;
        }
        return false;
    }

    /// <summary>Answers the home screen's achievements badge as soon as the game's code is loaded.</summary>
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Connect() => HomePanelHooks.AchievementsClaimable = AnyClaimable;

    internal static bool AnyClaimable() => Instance?.CheckN() ?? false;
}
