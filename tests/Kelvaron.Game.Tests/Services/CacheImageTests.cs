/*
 * Tests CacheImage, which downloads PNG images, keeps them as files and hands textures to a
 * callback. The constructor puts the cache folder under Root and replaces fetch with a function
 * that records the address and returns Body, so no network is used. A test calls DownLoad, lets
 * frames run and then looks at delivered, fetched, the file and the log. The static members
 * outlive a test, so CleanUp clears them.
 */
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game.Tests.Services;

/// <summary>A scene script to run the downloads on.</summary>
public sealed class CacheHost : SceneScript
{
}

[Collection(ServicesCollection.Name)]
public sealed class CacheImageTests : ServicesFixture
{
    // The smallest PNG: a 1 × 1 image with the header chunk first and the end chunk last.
    private static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAQAAAC1HAwCAAAAC0lEQVR42mNkYAAAAAYAAjCB0C8AAAAASUVORK5CYII=");

    private readonly List<TextureAsset> delivered = [];
    private readonly List<Uri> fetched = [];
    private readonly CacheImage cache;

    public CacheImageTests()
    {
        var host = new SceneObject("Host").AddComponent<CacheHost>();
        // Cleared before Cache is called, so that no instance from an earlier test is still set.
        CacheImage.instences = null;
        cache = CacheImage.Cache(host, delivered.Add);
        cache.path = Path.Combine(Root, "data", CacheImage.FolderName);
        cache.fetch = (uri, _) =>
        {
            fetched.Add(uri);
            return Task.FromResult(Body);
        };
    }

    /// <summary>
    /// Read at each fetch, so a test can change what the next download returns.
    /// </summary>
    private byte[] Body { get; set; } = Png;

    protected override void CleanUp()
    {
        CacheImage.instences = null;
        CacheImage.cacheEvent = null;
        CacheImage.mono = null;
    }

    [Theory]
    [InlineData("avatar_01")]
    [InlineData("Skin-7")]
    [InlineData("../../etc/passwd")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("")]
    [InlineData("/absolute/path")]
    [InlineData("C:\\Windows\\win.ini")]
    [InlineData("a/b")]
    [InlineData("a_b")]
    [InlineData("name.png")]
    [InlineData("nul\0byte")]
    [InlineData("üñî©ødé")]
    [InlineData("~")]
    public void Any_identifier_names_a_plain_png_file_directly_inside_the_cache_folder(string identifier)
    {
        string file = cache.FileFor(identifier);
        string name = Path.GetFileName(file);

        // The parent has to be the cache folder itself; a separator or a parent step left in the
        // name would change it.
        Assert.Equal(Path.GetFullPath(cache.path), Path.GetDirectoryName(file));
        Assert.EndsWith(".png", name, StringComparison.Ordinal);
        Assert.Matches("^[A-Za-z0-9_-]+\\.png$", name);
        Assert.DoesNotContain("..", name, StringComparison.Ordinal);
    }

    [Fact]
    public void Identifiers_that_clean_up_alike_keep_files_of_their_own_and_plain_ones_keep_their_name()
    {
        // Replacing each unfit character with an underscore would turn the first four into the
        // same name, and cutting long names short could merge the last two.
        string[] ids = ["a/b", "a_b", "a\\b", "a b", "", new string('x', 200), new string('x', 201)];

        var names = ids.Select(CacheFileName.For).ToArray();

        Assert.Equal(ids.Length, names.Distinct().Count());
        Assert.Equal("a_b.png", CacheFileName.For("a_b"));
        // The 16 extra characters leave room for what follows the stem, the .png ending included.
        Assert.All(names, n => Assert.True(n.Length <= CacheFileName.MaxStemLength + 16, n));
    }

    [Fact]
    public void A_downloaded_png_is_stored_and_handed_over_and_the_next_request_reads_the_file()
    {
        cache.DownLoad("https://img.example/avatars/7.png", "../avatar");
        RunUntil(() => delivered.Count == 1);
        // With an empty body a second fetch could not yield a PNG, so the second delivery has to
        // come from the stored file.
        Body = [];
        cache.DownLoad("https://img.example/avatars/7.png", "../avatar");
        RunUntil(() => delivered.Count == 2);

        string file = cache.FileFor("../avatar");
        Assert.Equal(Png, File.ReadAllBytes(file));
        Assert.Single(fetched);
        Assert.All(delivered, t => Assert.Equal(file, t.FilePath));
        Assert.StartsWith("file:///", delivered[1].ResourcePath, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://img.example/a.png", false)]
    [InlineData("avatars/7.png", false)]
    [InlineData("https://img.example/a.png", true)]
    public void Only_web_addresses_are_fetched_and_only_png_bytes_are_kept(string url, bool fetches)
    {
        // Matters for the https case alone: there the fetch happens and the bytes are rejected,
        // while the other three addresses are refused before any fetch. All four cases end in one
        // error line, with no file and no callback.
        Body = "<html>not an image</html>"u8.ToArray();

        cache.DownLoad(url, "avatar");
        Frames(3);

        Assert.Equal(fetches ? 1 : 0, fetched.Count);
        Assert.Empty(delivered);
        Assert.False(File.Exists(cache.FileFor("avatar")));
        Assert.Single(Lines(LogLevel.Error), l => l.StartsWith("Failed to load image: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_download_is_logged_and_calls_nothing()
    {
        cache.fetch = (_, _) => Task.FromException<byte[]>(new HttpRequestException("404 (Not Found)"));

        cache.DownLoad("https://img.example/missing.png", "missing");
        RunUntil(() => Lines(LogLevel.Error).Length > 0);

        Assert.Equal(["Failed to load image: https://img.example/missing.png, 404 (Not Found)"], Lines(LogLevel.Error));
        Assert.Empty(delivered);
    }
}
