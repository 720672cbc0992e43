namespace Kelvaron.Engine.Platform;

/// <summary>The folder that holds the saved data and the services' files.</summary>
public static class DataDirectory
{
    public const string AppFolderName = "kelvaron";

    /// <summary>The folder in use; set by the host at start-up.</summary>
    public static string? Current { get; set; }

    /// <summary>
    /// The folder for this run: the <c>--data-dir</c> value when given, else $XDG_DATA_HOME/kelvaron, else
    /// ~/.local/share/kelvaron. Relative XDG values are ignored, as the XDG rules require.
    /// </summary>
    public static string Locate(string? dataDirOption, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!string.IsNullOrWhiteSpace(dataDirOption)) return Path.GetFullPath(dataDirOption);

        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);

        string? home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
            throw new InvalidOperationException("no data folder: pass --data-dir, or set XDG_DATA_HOME or HOME");
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    /// <summary>Locates the folder from the process environment, creates it when missing and makes it <see cref="Current"/>.</summary>
    public static string Resolve(string? dataDirOption) => Resolve(dataDirOption, Environment.GetEnvironmentVariable);

    public static string Resolve(string? dataDirOption, Func<string, string?> environment)
    {
        string path = Locate(dataDirOption, environment);
        Directory.CreateDirectory(path);
        Current = path;
        return path;
    }
}
