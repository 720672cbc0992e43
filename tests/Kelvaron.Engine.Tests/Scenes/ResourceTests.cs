/*
 * Checks how resources are looked up under the content folder, how they are cached and how
 * failures are reported. The tests write files through the fixture, load them with Resources.Load
 * by a path without extension, and inspect the result and the captured errors. The requested type
 * decides which loader is used, and further types can be registered. The last test covers finding
 * the content folder itself.
 */
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Engine.Tests.Scenes;

/// <summary>
/// A type that has no loader until a test registers one for it.
/// </summary>
public sealed record ScBlob(string Text);

[Collection(SceneCollection.Name)]
public sealed class ResourceTests : SceneFixture
{
    [Fact]
    public void Missing_resource_yields_null_and_is_logged_once_per_path()
    {
        Assert.Null(Resources.Load<SceneObject>("Pref/UI/Nothing"));
        Assert.Null(Resources.Load<SceneObject>("Pref/UI/Nothing"));
        Assert.Null(Resources.Load<TextAsset>("Texts/Nothing"));
        Assert.Null(Resources.Load<TextAsset>("Texts/Nothing"));

        // Four failed loads of two different paths leave two errors, one for each path.
        Assert.Equal(2, Errors.Length);
        Assert.Contains("content/Pref/UI/Nothing.json", Errors[0]);
        Assert.Contains("content/Texts/Nothing", Errors[1]);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Pref/../../secret")]
    [InlineData("/tmp/secret")]
    [InlineData("Pref\\..\\..\\secret")]
    [InlineData("C:/secret")]
    [InlineData("Pref//Item")]
    [InlineData("./Pref/Item")]
    [InlineData("")]
    public void Paths_that_could_leave_the_content_folder_are_refused(string path)
    {
        // Real files are placed just outside the content folder, so that null for a path leading
        // there shows a refusal and not merely a missing file.
        File.WriteAllText(Path.Combine(ContentDir, "..", "secret.json"), "{ \"name\": \"secret\" }");
        File.WriteAllText(Path.Combine(ContentDir, "..", "secret.txt"), "secret");

        Assert.Null(Resources.Load<SceneObject>(path));
        Assert.Null(Resources.Load<TextAsset>(path));
        // Two loads of the same path with different types still log a single error.
        Assert.Contains("refused", Assert.Single(Errors));
    }

    [Fact]
    public void Text_and_file_assets_are_found_in_the_content_folder_and_its_generated_folder()
    {
        // The file begins with a byte order mark, which must not appear in the loaded text.
        WriteContent("UIPanelType.json", "\uFEFF{ \"infoList\": [] }");
        WriteContent(".generated/Audio/Sound_Click.wav", "RIFF");
        WriteContent("Fonts/Round.ttf", "font");

        var table = Resources.Load<TextAsset>("UIPanelType")!;
        Assert.Equal("{ \"infoList\": [] }", table.Text);
        // The second load returns the instance from the first.
        Assert.Same(table, Resources.Load<TextAsset>("UIPanelType"));
        // The file lies under .generated, but the path leaves that folder out.
        Assert.Equal("Sound_Click", Resources.Load<AudioClipAsset>("Audio/Sound_Click")!.Name);
        Assert.IsType<FontAsset>(Resources.Load<FileAsset>("Fonts/Round"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Other_assemblies_can_register_loaders_for_their_own_types()
    {
        // The upper-case conversion shows that the registered loader produced the result.
        ResourceLoaders.Register([".blob"], f => new ScBlob(File.ReadAllText(f.FilePath).ToUpperInvariant()));
        WriteContent("Data/Thing.blob", "abc");

        Assert.Equal("ABC", Resources.Load<ScBlob>("Data/Thing")!.Text);
        // A type without a loader is a mistake in the calling code, so it throws, whereas a
        // missing file yields null.
        Assert.Throws<NotSupportedException>(() => Resources.Load<Version>("Data/Thing"));
    }

    [Fact]
    public void Content_root_is_found_beside_the_solution_or_next_to_the_program()
    {
        var top = Path.GetDirectoryName(ContentDir)!;
        var bin = Path.Combine(top, "src", "App", "bin", "Release");
        Directory.CreateDirectory(bin);
        // A content folder does exist higher up at this point, but without a solution file beside
        // it, it does not count.
        Assert.Null(ContentRoot.Discover(bin));

        Directory.CreateDirectory(Path.Combine(bin, "content"));
        Assert.Equal(Path.Combine(bin, "content"), ContentRoot.Discover(bin));

        File.WriteAllText(Path.Combine(top, "Kelvaron.slnx"), "<Solution />");
        // Once the solution file exists, the folder beside it takes precedence over the one next
        // to the program.
        Assert.Equal(ContentDir, ContentRoot.Discover(bin));
    }
}
