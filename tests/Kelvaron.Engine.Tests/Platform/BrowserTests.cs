/*
 * Checks which addresses `Browser.Open` hands to the system and in what form, without starting a
 * real browser. Both theories go through `Launch`, which replaces the static launcher with one
 * that records each start request, and then inspect the recorded requests and the returned flag.
 */
using System.Diagnostics;
using Kelvaron.Engine.Platform;

namespace Kelvaron.Engine.Tests.Platform;

/// <summary>Swaps the browser's process launcher, so it runs alone.</summary>
[CollectionDefinition(nameof(BrowserTests), DisableParallelization = true)]
public class BrowserCollection;

[Collection(nameof(BrowserTests))]
public class BrowserTests
{
    [Theory]
    [InlineData("https://example.org/privacy", "https://example.org/privacy")]
    [InlineData("http://example.org/a b?q=1;rm -rf ~", "http://example.org/a%20b?q=1;rm%20-rf%20~")]
    [InlineData("https://example.org/$(reboot)&x=`id`", "https://example.org/$(reboot)&x=%60id%60")]
    public void A_web_address_is_passed_as_one_argument_without_a_shell(string url, string passed)
    {
        var started = Launch(url, out bool opened);
        Assert.True(opened);
        var start = Assert.Single(started);
        Assert.Equal("xdg-open", start.FileName);
        Assert.False(start.UseShellExecute);
        // The whole address must be a single list entry. Spaces and backticks arrive
        // percent-encoded, while characters such as `;` and `$` stay as they are, which is
        // harmless to the meaning because no shell reads them.
        Assert.Equal([passed], start.ArgumentList);
        Assert.Equal("", start.Arguments);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/file")]
    [InlineData("example.org/privacy")]
    [InlineData("--help")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_but_an_absolute_web_address_is_refused(string? url)
    {
        // A refusal means two things: the launcher was never called, and `Open` returned false.
        Assert.Empty(Launch(url, out bool opened));
        Assert.False(opened);
    }

    private static List<ProcessStartInfo> Launch(string? url, out bool opened)
    {
        var started = new List<ProcessStartInfo>();
        // The launcher and the log sink are static, so both are saved here and put back in
        // `finally`, even if `Open` throws.
        var launcher = Browser.Launcher;
        var sink = Log.Sink;
        // Returning true makes `Open` believe that the process started.
        Browser.Launcher = start =>
        {
            started.Add(start);
            return true;
        };
        Log.Sink = (_, _) => { };
        try
        {
            opened = Browser.Open(url);
        }
        finally
        {
            Browser.Launcher = launcher;
            Log.Sink = sink;
        }
        return started;
    }
}
