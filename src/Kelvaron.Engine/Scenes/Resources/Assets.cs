namespace Kelvaron.Engine.Scenes;

/// <summary>A resource file found by path; backends turn the descriptors into real clips, textures and fonts.</summary>
public abstract record FileAsset(string ResourcePath, string FilePath)
{
    /// <summary>The file name without its extension ("Sound_Click").</summary>
    public string Name => Path.GetFileNameWithoutExtension(FilePath);
}

/// <summary>An audio clip file (.wav or .ogg).</summary>
public sealed record AudioClipAsset(string ResourcePath, string FilePath) : FileAsset(ResourcePath, FilePath);

/// <summary>An image file (.png or .jpg).</summary>
public sealed record TextureAsset(string ResourcePath, string FilePath) : FileAsset(ResourcePath, FilePath);

/// <summary>A font file (.ttf or .otf).</summary>
public sealed record FontAsset(string ResourcePath, string FilePath) : FileAsset(ResourcePath, FilePath);

/// <summary>The text of a .json or .txt resource.</summary>
public sealed class TextAsset(string resourcePath, string text)
{
    public string ResourcePath { get; } = resourcePath;

    public string Name => Path.GetFileName(ResourcePath);

    public string Text { get; } = text;

    public override string ToString() => Text;
}

/// <summary>A resource file that a loader is asked to read.</summary>
public readonly record struct ResourceFile(string ResourcePath, string FilePath);
