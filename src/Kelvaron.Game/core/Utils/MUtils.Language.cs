using Kelvaron.Engine.Platform;

namespace Kelvaron.Game;

public sealed partial class MUtils
{
    /// <summary>Every language code the texts know, "EN" first.</summary>
    public static readonly IReadOnlyList<string> LanguageCodes = ["EN", "CN", "HK", "JP", "RU", "PT", "ES", "KO", "DE", "FR", "EL"];

    private static string? s_rejectedOverride;

    /// <summary>The language code of the device, or the one forced with <c>--lang</c> when it is a known code.</summary>
    public static string getSysLanguage()
    {
        string? forced = DeviceLanguage.Override?.Trim().ToUpperInvariant();
        if (!string.IsNullOrEmpty(forced))
        {
            if (LanguageCodes.Contains(forced)) return forced;
            if (forced != s_rejectedOverride)
            {
                s_rejectedOverride = forced;
                Log.Warning($"language: unknown code {forced}, using the device language");
            }
        }
        return LanguageCodeOf(DeviceLanguage.Current);
    }

    /// <summary>The code for a device language; languages without texts of their own get "EN".</summary>
    public static string LanguageCodeOf(SystemLanguage language) => language switch
    {
        SystemLanguage.ChineseSimplified => "CN",
        SystemLanguage.ChineseTraditional => "HK",
        SystemLanguage.Chinese => "CN",
        SystemLanguage.Japanese => "JP",
        SystemLanguage.Russian => "RU",
        SystemLanguage.Portuguese => "PT",
        SystemLanguage.Spanish => "ES",
        SystemLanguage.Korean => "KO",
        SystemLanguage.German => "DE",
        SystemLanguage.French => "FR",
        SystemLanguage.Greek => "EL",
        _ => "EN",
    };

    public static bool isLanguageBig5(string sysLanguage) =>
        sysLanguage is "CN" or "HK" or "JP" or "KO" or "RU" or "EL";
}
