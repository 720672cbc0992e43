/*
 * Checks how the language code of the loaded record selects texts through Lang.Pick and fonts
 * through TextFontSet. Texts are picked at each call, while a label chooses its font once, at its
 * first frame. The tests therefore set the language first, build a label with the Label helper and
 * only then run a frame. PanelFixture loads a record with an English device beforehand, so tests
 * about loading clear it first.
 */
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Game.Tests.Ui;

[Collection(PanelCollection.Name)]
public sealed class LocalisationTests : PanelFixture
{
    private static readonly FontAsset Latin = new("Fonts/Quicksand/Quicksand-Regular", "Quicksand-Regular.ttf");
    private static readonly FontAsset Cjk = new("Fonts/NotoSansSC/NotoSansSC-Regular", "NotoSansSC-Regular.otf");

    /// <summary>
    /// The match is exact: "cn" in lower case gets the English text, as do an empty code, a null
    /// code and languages that have a code but no text here.
    /// </summary>
    [Theory]
    [InlineData("CN", "开始")]
    [InlineData("HK", "開始")]
    [InlineData("EN", "START")]
    [InlineData("JP", "START")]
    [InlineData("RU", "START")]
    [InlineData("PT", "START")]
    [InlineData("ES", "START")]
    [InlineData("KO", "START")]
    [InlineData("DE", "START")]
    [InlineData("FR", "START")]
    [InlineData("EL", "START")]
    [InlineData("cn", "START")]
    [InlineData("", "START")]
    [InlineData(null, "START")]
    public void Only_the_two_Chinese_codes_have_texts_of_their_own(string? code, string shown)
    {
        Assert.Equal(shown, Lang.Pick(code, "开始", "開始", "START"));
    }

    [Theory]
    [InlineData(SystemLanguage.Portuguese, "PT", "START")]
    [InlineData(SystemLanguage.Greek, "EL", "START")]
    [InlineData(SystemLanguage.English, "EN", "START")]
    [InlineData(SystemLanguage.Other, "EN", "START")]
    [InlineData(SystemLanguage.Chinese, "CN", "开始")]
    [InlineData(SystemLanguage.ChineseTraditional, "HK", "開始")]
    public void Panels_read_the_language_of_the_device_at_the_load_of_the_record(SystemLanguage device, string code, string shown)
    {
        GameDataManager.Instance.clearData();
        // The device language is read while loading, so it has to be set between clearing the old
        // record and loading the new one.
        DeviceLanguage.Current = device;
        GameDataManager.Instance.loadData();

        Assert.Equal(code, Lang.Current);
        Assert.Equal(shown, Lang.Pick("开始", "開始", "START"));
    }

    [Fact]
    public void Without_a_record_in_memory_the_texts_are_English()
    {
        GameDataManager.Instance.clearData();

        Assert.Equal("EN", Lang.Current);
        Assert.Equal("START", Lang.Pick("开始", "開始", "START"));
    }

    /// <summary>
    /// The font column is an index into the pair Latin, Cjk. isNumber wins over the rest and gives
    /// element 1 in bold; otherwise isEn or the code EN gives element 0 in normal style. Spacing
    /// drops from 3 to 0 in a single case, English with neither flag set.
    /// </summary>
    [Theory]
    [InlineData("EN", false, false, 0, FontStyle.Normal, 0f)]
    [InlineData("PT", false, false, 1, FontStyle.Bold, 3f)]
    [InlineData("CN", false, false, 1, FontStyle.Bold, 3f)]
    [InlineData("EL", false, false, 1, FontStyle.Bold, 3f)]
    [InlineData("CN", true, false, 0, FontStyle.Normal, 3f)]
    [InlineData("EN", true, false, 0, FontStyle.Normal, 3f)]
    [InlineData("EN", false, true, 1, FontStyle.Bold, 3f)]
    [InlineData("HK", false, true, 1, FontStyle.Bold, 3f)]
    [InlineData("EN", true, true, 1, FontStyle.Bold, 3f)]
    public void A_label_takes_the_font_of_its_language_at_its_first_frame(
        string language, bool isEn, bool isNumber, int font, FontStyle style, float spacing)
    {
        GameDataManager.gameParam.language = language;
        var (label, setter) = Label(isEn, isNumber, Latin, Cjk);
        // Before its first frame the setter still holds "EN" whatever the record says, which shows
        // that the choice has not been made yet.
        Assert.Equal("EN", setter.language);

        Frame();

        Assert.Equal(language, setter.language);
        Assert.Equal(new[] { Latin, Cjk }[font].ResourcePath, label.Font);
        Assert.Equal(style, label.Style);
        Assert.Equal(spacing, label.CharacterSpacing);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_label_keeps_its_first_font_when_the_language_changes_later()
    {
        GameDataManager.gameParam.language = "EN";
        var (label, setter) = Label(false, false, Latin, Cjk);
        Frame();

        GameDataManager.gameParam.language = "CN";
        // Three more frames give the label ample chance to react, yet neither its language nor its
        // font follows the record.
        Frames(3);

        Assert.Equal("EN", setter.language);
        Assert.Equal(Latin.ResourcePath, label.Font);
        Assert.Equal(FontStyle.Normal, label.Style);
    }

    [Fact]
    public void A_label_short_of_fonts_keeps_its_own_and_the_fault_is_logged()
    {
        GameDataManager.gameParam.language = "PT";
        // PT needs element 1 but the array has just element 0, so the font, style and spacing set
        // by the helper must stay untouched.
        var (label, _) = Label(false, false, Latin);

        Frame();

        Assert.Equal("Fonts/Own", label.Font);
        Assert.Equal(FontStyle.Normal, label.Style);
        Assert.Equal(3f, label.CharacterSpacing);
        Assert.Contains(Errors, e => e.Contains("'Price' has no font at element 1", StringComparison.Ordinal));
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>
    /// Returns before any frame has run, so the setter's choice is still ahead. The font
    /// "Fonts/Own" and the spacing of 3 are starting values that let a test see whether the setter
    /// changed them.
    /// </summary>
    private (Text Label, TextFontSet Setter) Label(bool isEn, bool isNumber, params FontAsset[] fonts)
    {
        var obj = new SceneObject("Price", typeof(RectTransform), typeof(Text));
        obj.Transform.SetParent(Canvas.Transform, false);
        var label = obj.GetComponent<Text>()!;
        label.Font = "Fonts/Own";
        label.CharacterSpacing = 3f;
        var setter = obj.AddComponent<TextFontSet>();
        setter.fontAssets = fonts;
        setter.isEn = isEn;
        setter.isNumber = isNumber;
        return (label, setter);
    }
}
