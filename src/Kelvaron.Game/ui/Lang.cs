namespace Kelvaron.Game;

/// <summary>
/// The text rule every panel follows: its texts exist in simplified Chinese, traditional Chinese and English,
/// and every language without texts of its own reads the English ones.
/// </summary>
public static class Lang
{
    public const string English = "EN";
    public const string SimplifiedChinese = "CN";
    public const string TraditionalChinese = "HK";

    /// <summary>The language code in force: the saved record's, or "EN" while no record is loaded.</summary>
    public static string Current => GameDataManager.IsLoaded ? GameDataManager.gameParam.language ?? English : English;

    /// <summary>The text for the language code in force.</summary>
    public static string Pick(string cn, string hk, string en) => Pick(Current, cn, hk, en);

    /// <summary>The text for <paramref name="language"/>.</summary>
    public static string Pick(string? language, string cn, string hk, string en) => language switch
    {
        SimplifiedChinese => cn,
        TraditionalChinese => hk,
        _ => en,
    };
}
