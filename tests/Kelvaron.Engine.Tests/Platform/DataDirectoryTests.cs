/*
 * Checks how `DataDirectory` chooses the folder for saved data and that `Resolve` creates it. The
 * environment is passed in as a function, so no test changes the real variables.
 */
using Kelvaron.Engine.Platform;

namespace Kelvaron.Engine.Tests.Platform;

public class DataDirectoryTests
{
    /// <summary>
    /// An option is taken as it is, while the other two sources get a `kelvaron` folder below them.
    /// Null and empty values are passed over, and so is an XDG path that is not absolute.
    /// </summary>
    [Theory]
    [InlineData("/srv/saves", "/xdg", "/home/p", "/srv/saves")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/kelvaron")]
    [InlineData("", "/xdg", "/home/p", "/xdg/kelvaron")]
    [InlineData(null, "", "/home/p", "/home/p/.local/share/kelvaron")]
    [InlineData(null, null, "/home/p", "/home/p/.local/share/kelvaron")]
    [InlineData(null, "relative/xdg", "/home/p", "/home/p/.local/share/kelvaron")]
    public void The_option_wins_then_XDG_then_home(string? option, string? xdg, string home, string expected)
    {
        string? Env(string name) => name switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null };
        Assert.Equal(expected, DataDirectory.Locate(option, Env));
    }

    [Fact]
    public void A_relative_option_is_made_absolute()
    {
        string located = DataDirectory.Locate("saves", _ => null);
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), located);
    }

    [Fact]
    public void Resolve_creates_the_folder()
    {
        using var dir = new TempFolder();
        // `Current` is static, so it is restored afterwards and the temporary folder does not stay
        // behind for other tests.
        string? before = DataDirectory.Current;
        try
        {
            string path = DataDirectory.Resolve(null, name => name == "XDG_DATA_HOME" ? dir.Path : null);
            Assert.Equal(Path.Combine(dir.Path, "kelvaron"), path);
            Assert.True(Directory.Exists(path));
        }
        finally
        {
            DataDirectory.Current = before;
        }
    }
}
