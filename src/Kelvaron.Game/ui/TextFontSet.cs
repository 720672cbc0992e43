using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Game;

/// <summary>
/// Sits on a text label and gives it the font of the language in force at its first frame: element 0 of
/// <see cref="fontAssets"/> for English, element 1 for every other language and for digits. The choice is
/// made once; the label keeps it afterwards.
/// </summary>
public sealed class TextFontSet : SceneScript
{
    public FontAsset?[] fontAssets = [];

    /// <summary>The label always shows English text.</summary>
    public bool isEn;

    /// <summary>The label shows digits; this wins over <see cref="isEn"/>.</summary>
    public bool isNumber;

    /// <summary>The language code the font was chosen for.</summary>
    public string language = Lang.English;

    protected override void Start()
    {
        language = Lang.Current;
        var label = GetComponent<Text>();
        if (label is null)
        {
            Log.Error($"fonts: '{Name}' has a font setter but no text label");
            return;
        }

        if (isNumber) Apply(label, 1, FontStyle.Bold);
        else if (isEn) Apply(label, 0, FontStyle.Normal);
        else if (language == Lang.English)
        {
            if (Apply(label, 0, FontStyle.Normal)) label.CharacterSpacing = 0f;
        }
        else Apply(label, 1, FontStyle.Bold);
    }

    private bool Apply(Text label, int index, FontStyle style)
    {
        var font = fontAssets is { } fonts && index < fonts.Length ? fonts[index] : null;
        if (font is null)
        {
            Log.Error($"fonts: '{Name}' has no font at element {index}; the label keeps its own");
            return false;
        }
        label.Font = font.ResourcePath;
        label.Style = style;
        return true;
    }
}
