/*
 * Checks how `DeviceLanguage` turns locale names into a `SystemLanguage` and where it looks for
 * the name. `FromLocaleName` is tested alone first, then `Detect` with a made-up environment and a
 * given culture, so the results do not depend on the machine.
 */
using System.Globalization;
using Kelvaron.Engine.Platform;

namespace Kelvaron.Engine.Tests.Platform;

public class DeviceLanguageTests
{
    /// <summary>
    /// Underscore and hyphen forms both count, and encodings or `@` suffixes do not disturb the
    /// result. Chinese is split by script or region: CN and SG give simplified, TW and HK
    /// traditional, and a bare `zh` stays undivided. A language without a value of its own, such as
    /// `sr`, gives `Other`.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_SG", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("ja_JP.eucJP", SystemLanguage.Japanese)]
    [InlineData("ru_RU.UTF-8", SystemLanguage.Russian)]
    [InlineData("pt_BR", SystemLanguage.Portuguese)]
    [InlineData("es-419", SystemLanguage.Spanish)]
    [InlineData("ko_KR.UTF-8", SystemLanguage.Korean)]
    [InlineData("de_DE@euro", SystemLanguage.German)]
    [InlineData("fr_CA.UTF-8", SystemLanguage.French)]
    [InlineData("el_GR", SystemLanguage.Greek)]
    [InlineData("en_US.UTF-8", SystemLanguage.English)]
    [InlineData("sr_RS.UTF-8@latin", SystemLanguage.Other)]
    [InlineData("", SystemLanguage.Other)]
    public void Locale_names_are_classified(string name, SystemLanguage expected)
    {
        Assert.Equal(expected, DeviceLanguage.FromLocaleName(name));
    }

    /// <summary>
    /// The order is LC_ALL, LC_MESSAGES, LANG. Null, empty, `C` and `POSIX` are skipped, also with
    /// an encoding as in `C.UTF-8`, so `C.UTF-8`, `POSIX`, `ko_KR` ends at Korean.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", "de_DE", "ja_JP", SystemLanguage.French)]
    [InlineData(null, "de_DE", "ja_JP", SystemLanguage.German)]
    [InlineData("", "", "ja_JP", SystemLanguage.Japanese)]
    [InlineData("C", null, "ru_RU", SystemLanguage.Russian)]
    [InlineData("C.UTF-8", "POSIX", "ko_KR", SystemLanguage.Korean)]
    [InlineData("C", "POSIX", "C.UTF-8", SystemLanguage.Greek)]      // all portable: the culture decides
    [InlineData(null, null, null, SystemLanguage.Greek)]
    public void The_first_usable_locale_variable_decides(string? lcAll, string? lcMessages, string? lang, SystemLanguage expected)
    {
        string? Env(string name) => name switch { "LC_ALL" => lcAll, "LC_MESSAGES" => lcMessages, "LANG" => lang, _ => null };
        // No row names Greek in a variable, so a Greek result can only come from the culture
        // passed here.
        Assert.Equal(expected, DeviceLanguage.Detect(Env, CultureInfo.GetCultureInfo("el-GR")));
    }

    [Theory]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("pt-PT", SystemLanguage.Portuguese)]
    [InlineData("", SystemLanguage.Other)]
    public void Without_locale_variables_the_UI_culture_decides(string culture, SystemLanguage expected)
    {
        // Every variable is missing here, which leaves the culture as the only source.
        Assert.Equal(expected, DeviceLanguage.Detect(_ => null, CultureInfo.GetCultureInfo(culture)));
    }
}
