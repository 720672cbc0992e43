namespace Kelvaron.Game;

public sealed partial class AchievementManager
{
    /// <summary>One tier: the counter's target and the coins it pays.</summary>
    public readonly record struct Tier(int Kind, int Index, int Target, int Reward);

    /// <summary>The kinds in their fixed order: the saved counter and the description in each language ("X" is the target).</summary>
    internal static readonly (string Counter, string Cn, string Hk, string En, string[] Tiers)[] Kinds =
    [
        (nameof(_gameData.countKill), "推掉X个怪物", "推掉X個怪物", "Push down X monsters", ["1000/30", "10000/100", "100000/300"]),
        (nameof(_gameData.playTime), "在线时间X分钟", "線上時間X分鐘", "Play game more than X minutes", ["10/5", "30/15", "60/30", "120/50", "180/100"]),
        (nameof(_gameData.superKillNum), "使用大招X次", "使用大招X次", "Shoot super skill X times", ["10/5", "20/10", "50/30", "100/100"]),
        (nameof(_gameData.turntableNum), "玩X次武器转盘", "玩X次武器轉盤", "Play turntable X times", ["10/20", "20/50", "50/100"]),
        (nameof(_gameData.dayNum), "登录游戏X天", "登入遊戲X天", "Login game X days", ["1/10", "2/10", "3/10", "4/10", "5/10", "6/10", "7/20"]),
        (nameof(_gameData.countLost), "死亡X次", "死亡X次", "X deaths", ["10/5", "20/20", "50/50"]),
        (nameof(_gameData.countLevel), "通过X个关卡", "通過X個關卡", "Pass X levels", ["20/10", "50/50", "100/100", "200/500"]),
        (nameof(_gameData.adsTime), "看X次广告", "看X次廣告", "Look ads X times", ["5/10", "20/30", "50/100", "100/200"]),
        (nameof(_gameData.countGold), "收集X个金币", "收集X個金幣", "Collect X coins", ["60/20", "200/50", "1000/100", "10000/200", "100000/500"]),
    ];

    public const int KindCount = 9;

    /// <summary>Every tier in table order; a tier's position here is its global index.</summary>
    public static readonly IReadOnlyList<Tier> Tiers = BuildTiers();

    public static int TierCount => Tiers.Count;

    /// <summary>The nine counters of <paramref name="data"/> in kind order.</summary>
    public static int[] Counters(_gameData data) =>
    [
        data.countKill, data.playTime, data.superKillNum, data.turntableNum, data.dayNum,
        data.countLost, data.countLevel, data.adsTime, data.countGold,
    ];

    /// <summary>Whole percent of <paramref name="target"/> reached, rounded down, at least 1 once anything counts, at most 100.</summary>
    public static int ProgressPercent(int counter, int target)
    {
        if (counter <= 0 || target <= 0) return 0;
        // In whole numbers: 29 of 100 in floats is 28.999998 % and would floor to 28.
        long p = (long)counter * 100 / target;
        return (int)Math.Clamp(p, 1, 100);
    }

    /// <summary>A tier is claimed only when its character is '1'; any other character, or none, leaves it open.</summary>
    public static bool IsClaimed(string? unlockData, int index) =>
        unlockData is not null && index < unlockData.Length && unlockData[index] == '1';

    /// <summary><paramref name="unlockData"/> with character <paramref name="index"/> set to '1', padded with zeros as far as needed.</summary>
    public static string MarkClaimed(string? unlockData, int index)
    {
        var chars = (unlockData ?? "").PadRight(Math.Max(index + 1, TierCount), '0').ToCharArray();
        chars[index] = '1';
        return new string(chars);
    }

    private static Tier[] BuildTiers()
    {
        var tiers = new List<Tier>();
        for (int k = 0; k < Kinds.Length; k++)
        {
            foreach (var tier in Kinds[k].Tiers)
            {
                int slash = tier.IndexOf('/', StringComparison.Ordinal);
                tiers.Add(new Tier(k, tiers.Count, int.Parse(tier[..slash], System.Globalization.CultureInfo.InvariantCulture),
                    int.Parse(tier[(slash + 1)..], System.Globalization.CultureInfo.InvariantCulture)));
            }
        }
        return [.. tiers];
    }
}
