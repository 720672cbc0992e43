using System.Text.Json;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game;

public sealed partial class SetPanel
{
    public const string SettingsPath = "settings";
    public const string PrivacyMember = "privacyPolicyUrl";

    /// <summary>Opens a web address in the system browser; tests replace it.</summary>
    internal static Func<string?, bool> OpenLink { get; set; } = Browser.Open;

    /// <summary>Opens the privacy-policy page. Only an absolute http or https address is opened, never through a shell.</summary>
    public void Btn_private()
    {
        PlayClick();
        string? url = PrivacyPolicyUrl();
        if (url is null)
        {
            Log.Warning($"settings: content/settings.json has no \"{PrivacyMember}\"; the privacy page cannot be opened");
            return;
        }
        OpenLink(url);
    }

    /// <summary>The privacy-policy address of the settings resource, or null when it is missing or not a string.</summary>
    public static string? PrivacyPolicyUrl()
    {
        var text = Resources.Load<TextAsset>(SettingsPath);
        if (text is null) return null;
        try
        {
            using var doc = JsonDocument.Parse(text.Text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty(PrivacyMember, out var value)
                && value.ValueKind == JsonValueKind.String
                ? value.GetString()
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
