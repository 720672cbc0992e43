using Kelvaron.Engine.Platform;

namespace Kelvaron.Game;

public sealed partial class MUtils
{
    internal static Func<string, bool> OpenUrl { get; set; } = Browser.Open;

    /// <summary>Opens the store's app-details page of <paramref name="appUrl"/> (the app id) in the desktop's browser.</summary>
    public static void OpenStoreURL(string appUrl)
    {
        if (StoreUrlFor(ServiceSettings.Current.store.appDetailsPage, appUrl) is not { } url)
        {
            Log.Warning("store: no store page for this app id");
            return;
        }
        OpenUrl(url);
    }

    /// <summary>
    /// The app-details page with the id as its "id" query parameter, escaped so that the id stays one value and
    /// cannot add parameters or change the address; null for a blank id or a page that is not a web address.
    /// </summary>
    public static string? StoreUrlFor(string page, string? appId)
    {
        if (string.IsNullOrWhiteSpace(appId) || !Browser.TryGetWebAddress(page, out Uri address)) return null;
        var builder = new UriBuilder(address);
        string query = builder.Query.TrimStart('?');
        string id = "id=" + Uri.EscapeDataString(appId.Trim());
        builder.Query = query.Length == 0 ? id : query + "&" + id;
        builder.Fragment = "";
        return builder.Uri.AbsoluteUri;
    }
}
