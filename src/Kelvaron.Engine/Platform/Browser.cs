using System.ComponentModel;
using System.Diagnostics;

namespace Kelvaron.Engine.Platform;

/// <summary>Opens web pages in the desktop's browser.</summary>
public static class Browser
{
    public const string Opener = "xdg-open";

    /// <summary>Starts the prepared opener process; replaced in tests.</summary>
    internal static Func<ProcessStartInfo, bool> Launcher { get; set; } = Start;

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool TryGetWebAddress(string? url, out Uri address)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out Uri? parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        address = parsed;
        return true;
    }

    /// <summary>
    /// Opens the address with the desktop's opener. The address travels as one argument of the opener, never
    /// through a shell, and only web addresses are accepted, so a link cannot run a command or open a local file.
    /// </summary>
    public static bool Open(string? url)
    {
        if (!TryGetWebAddress(url, out Uri address))
        {
            Log.Warning("browser: refused a link that is not an absolute http or https address");
            return false;
        }

        var start = new ProcessStartInfo(Opener) { UseShellExecute = false };
        start.ArgumentList.Add(address.AbsoluteUri);
        return Launcher(start);
    }

    private static bool Start(ProcessStartInfo start)
    {
        try
        {
            using Process? process = Process.Start(start);
            return process is not null;
        }
        catch (Win32Exception e)
        {
            Log.Error($"browser: could not start {start.FileName} ({e.Message})");
            return false;
        }
    }
}
