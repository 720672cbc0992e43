using System.Security.Cryptography;
using System.Text;

namespace Kelvaron.Game;

/// <summary>
/// Turns an image's identifier into a plain file name inside the cache folder. Letters, digits, '-' and '_' are
/// kept and anything else becomes '_', so no identifier can name a folder or climb out of the cache. A name that
/// had to change (or be shortened) gets a short hash of the identifier, so two identifiers that clean up alike
/// still get files of their own.
/// </summary>
public static class CacheFileName
{
    public const int MaxStemLength = 64;

    public static string For(string? identifyId)
    {
        string id = identifyId ?? "";
        var stem = new StringBuilder(Math.Min(id.Length, MaxStemLength));
        bool changed = id.Length == 0 || id.Length > MaxStemLength;
        foreach (char c in id.AsSpan(0, Math.Min(id.Length, MaxStemLength)))
        {
            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '_')
            {
                stem.Append(c);
            }
            else
            {
                stem.Append('_');
                changed = true;
            }
        }
        if (changed) stem.Append('-').Append(ShortHash(id));
        return stem.Append(".png").ToString();
    }

    private static string ShortHash(string id) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(id)), 0, 5);
}
