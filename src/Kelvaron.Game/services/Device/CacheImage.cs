using System.Collections;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game;

/// <summary>
/// Downloads images once and keeps them as PNG files in the cache folder of the data folder; later requests for
/// the same identifier read the file. Only http and https addresses are fetched and only PNG images are kept.
/// </summary>
public sealed class CacheImage
{
    public const string FolderName = "image-cache";

    public const long MaxImageBytes = 16 * 1024 * 1024;

    public delegate void CacheEvent(TextureAsset texture);

    public static CacheImage? instences;
    public static CacheEvent? cacheEvent;
    public static SceneScript? mono;

    private static readonly Lazy<HttpClient> SharedClient = new(() => new HttpClient
    {
        Timeout = TimeSpan.FromSeconds(30),
        MaxResponseContentBufferSize = MaxImageBytes,
    });

    /// <summary>The cache folder; the data folder's <see cref="FolderName"/> unless set.</summary>
    public string path;

    public string name = "{0}.png";

    internal Func<Uri, CancellationToken, Task<byte[]>> fetch = static (uri, token) => SharedClient.Value.GetByteArrayAsync(uri, token);

    public CacheImage()
    {
        path = Path.Combine(DataDirectory.Current ?? Path.GetTempPath(), FolderName);
    }

    public static CacheImage Cache(SceneScript host, CacheEvent callback)
    {
        cacheEvent = callback;
        mono = host;
        return instences ??= new CacheImage();
    }

    public void DownLoad(string url, string identifyId)
    {
        if (mono is not { IsDestroyed: false } host) return;
        host.StartCoroutine(Fetch(url, identifyId));
    }

    /// <summary>The file of an identifier: always directly inside the cache folder.</summary>
    public string FileFor(string identifyId)
    {
        string folder = Path.GetFullPath(path);
        string file = Path.GetFullPath(Path.Combine(folder, CacheFileName.For(identifyId)));
        if (!string.Equals(Path.GetDirectoryName(file), Path.TrimEndingDirectorySeparator(folder), StringComparison.Ordinal))
            throw new InvalidOperationException("a cache file name left the cache folder");
        return file;
    }

    private IEnumerator Fetch(string url, string identifyId)
    {
        if (string.IsNullOrEmpty(url)) yield break;
        string file = FileFor(identifyId);
        if (File.Exists(file))
        {
            cacheEvent?.Invoke(new TextureAsset(new Uri(file).AbsoluteUri, file));
            yield break;
        }
        if (!Browser.TryGetWebAddress(url, out Uri address))
        {
            Log.Error($"Failed to load image: {url}, only http and https addresses are fetched");
            yield break;
        }

        var download = fetch(address, CancellationToken.None);
        yield return new WaitUntil(() => download.IsCompleted);
        if (!download.IsCompletedSuccessfully)
        {
            string error = download.Exception?.GetBaseException().Message ?? "the request was cancelled";
            Log.Error($"Failed to load image: {address.AbsoluteUri}, {error}");
            yield break;
        }
        byte[] bytes = download.Result;
        if (!PngFile.IsPng(bytes, out _, out _))
        {
            Log.Error($"Failed to load image: {address.AbsoluteUri}, not a PNG image");
            yield break;
        }
        try
        {
            Write(file, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Failed to load image: {address.AbsoluteUri}, {e.Message}");
            yield break;
        }
        cacheEvent?.Invoke(new TextureAsset(new Uri(file).AbsoluteUri, file));
    }

    // Written beside and renamed over, so a crash never leaves half an image under the final name.
    private static void Write(string file, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        string temp = file + ".part";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, file, overwrite: true);
    }
}
