using System.Globalization;

namespace Kelvaron.Engine.Platform;

/// <summary>The languages the device can report; anything else is <see cref="Other"/>.</summary>
public enum SystemLanguage
{
    Other,
    English,
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    Japanese,
    Russian,
    Portuguese,
    Spanish,
    Korean,
    German,
    French,
    Greek,
}

/// <summary>The device's language, from the POSIX locale variables and then the .NET UI culture.</summary>
public static class DeviceLanguage
{
    private static readonly string[] LocaleVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];
    private static SystemLanguage? s_current;

    /// <summary>The detected language, worked out on first use; tests and the host may set it.</summary>
    public static SystemLanguage Current
    {
        get => s_current ??= Detect(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture);
        set => s_current = value;
    }

    /// <summary>A language code forced on the command line (<c>--lang</c>); the game decides what it means.</summary>
    public static string? Override { get; set; }

    /// <summary>Forgets the detected language so the next read detects it again.</summary>
    public static void Reset() => s_current = null;

    /// <summary>
    /// The first of LC_ALL, LC_MESSAGES and LANG that is set, non-empty and not the portable "C"/"POSIX" locale
    /// decides; when none does, the UI culture does.
    /// </summary>
    public static SystemLanguage Detect(Func<string, string?> environment, CultureInfo uiCulture)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(uiCulture);
        foreach (string variable in LocaleVariables)
        {
            string? value = environment(variable)?.Trim();
            if (string.IsNullOrEmpty(value) || IsPortableLocale(value)) continue;
            return FromLocaleName(value);
        }
        return FromLocaleName(uiCulture.Name);
    }

    /// <summary>
    /// Classifies a POSIX locale ("zh_TW.UTF-8", "sr_RS.UTF-8@latin") or a culture name ("zh-Hant-HK", "pt-BR").
    /// </summary>
    public static SystemLanguage FromLocaleName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return SystemLanguage.Other;
        string tag = StripCodesetAndModifier(name.Trim());
        string[] parts = tag.Split('_', '-');
        string language = parts[0].ToLowerInvariant();

        return language switch
        {
            "zh" => ClassifyChinese(parts),
            "en" => SystemLanguage.English,
            "ja" => SystemLanguage.Japanese,
            "ru" => SystemLanguage.Russian,
            "pt" => SystemLanguage.Portuguese,
            "es" => SystemLanguage.Spanish,
            "ko" => SystemLanguage.Korean,
            "de" => SystemLanguage.German,
            "fr" => SystemLanguage.French,
            "el" => SystemLanguage.Greek,
            _ => SystemLanguage.Other,
        };
    }

    private static SystemLanguage ClassifyChinese(string[] parts)
    {
        for (int i = 1; i < parts.Length; i++)
        {
            switch (parts[i].ToUpperInvariant())
            {
                case "HANS" or "CHS" or "CN" or "SG" or "MY":
                    return SystemLanguage.ChineseSimplified;
                case "HANT" or "CHT" or "TW" or "HK" or "MO":
                    return SystemLanguage.ChineseTraditional;
            }
        }
        return SystemLanguage.Chinese;
    }

    private static bool IsPortableLocale(string value)
    {
        string bare = StripCodesetAndModifier(value);
        return bare is "C" or "POSIX";
    }

    private static string StripCodesetAndModifier(string value)
    {
        int end = value.IndexOfAny(['.', '@']);
        return end < 0 ? value : value[..end];
    }
}
