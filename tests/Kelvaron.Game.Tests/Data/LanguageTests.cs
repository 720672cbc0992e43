/*
 * Checks how the game picks its language code. DeviceLanguage.Detect turns a locale variable, or
 * failing that the culture, into a SystemLanguage, and MUtils maps that to a two-letter code. A
 * known code in DeviceLanguage.Override goes before the device language.
 */
using System.Globalization;
using Kelvaron.Engine.Platform;
using Kelvaron.Game;

namespace Kelvaron.Game.Tests.Data;

[Collection(SavedDataCollection.Name)]
public class LanguageTests
{
    /// <summary>
    /// The region matters only for Chinese in these rows: zh_TW and zh_HK give HK, zh_CN and plain
    /// zh give CN. Italian has no code of its own and falls back to EN.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", "CN")]
    [InlineData("zh_TW", "HK")]
    [InlineData("zh_HK.UTF-8", "HK")]
    [InlineData("zh", "CN")]
    [InlineData("ja_JP", "JP")]
    [InlineData("ru_RU.UTF-8", "RU")]
    [InlineData("pt_BR.UTF-8", "PT")]
    [InlineData("es_ES", "ES")]
    [InlineData("ko_KR", "KO")]
    [InlineData("de_AT", "DE")]
    [InlineData("fr_FR", "FR")]
    [InlineData("el_GR.UTF-8", "EL")]
    [InlineData("en_GB.UTF-8", "EN")]
    [InlineData("it_IT.UTF-8", "EN")]
    [InlineData("C", "PT")]          // the portable locale says nothing: the culture (pt-PT here) decides
    [InlineData("POSIX", "PT")]
    [InlineData("", "PT")]
    public void The_locale_environment_gives_the_language_code(string lang, string code)
    {
        // Every variable except LANG reads as unset, so the machine's own environment cannot
        // change the result.
        var device = DeviceLanguage.Detect(name => name == "LANG" ? lang : null, CultureInfo.GetCultureInfo("pt-PT"));
        Assert.Equal(code, MUtils.LanguageCodeOf(device));
    }

    /// <summary>
    /// Lower case "hk" is accepted, while the unknown "XX" and an empty text fall back to the
    /// device language.
    /// </summary>
    [Theory]
    [InlineData(null, SystemLanguage.Korean, "KO")]
    [InlineData("CN", SystemLanguage.Korean, "CN")]
    [InlineData("hk", SystemLanguage.Korean, "HK")]
    [InlineData("XX", SystemLanguage.Korean, "KO")]
    [InlineData("", SystemLanguage.Other, "EN")]
    public void The_command_line_code_overrides_the_device_when_known(string? forced, SystemLanguage device, string code)
    {
        using var scope = new SavedDataScope(device);
        // Set after the scope is made, because its constructor resets the override to null.
        DeviceLanguage.Override = forced;
        var sink = Log.Sink;
        Log.Sink = (_, _) => { };
        try
        {
            Assert.Equal(code, MUtils.getSysLanguage());
        }
        finally
        {
            Log.Sink = sink;
        }
    }

    /// <summary>
    /// The check is case-sensitive, unlike the override: "cn" gives false.
    /// </summary>
    [Theory]
    [InlineData("CN", true)]
    [InlineData("HK", true)]
    [InlineData("JP", true)]
    [InlineData("KO", true)]
    [InlineData("RU", true)]
    [InlineData("EL", true)]
    [InlineData("EN", false)]
    [InlineData("PT", false)]
    [InlineData("ES", false)]
    [InlineData("DE", false)]
    [InlineData("FR", false)]
    [InlineData("cn", false)]
    public void Big5_covers_the_languages_that_need_the_second_font(string code, bool expected)
    {
        Assert.Equal(expected, MUtils.isLanguageBig5(code));
    }
}
