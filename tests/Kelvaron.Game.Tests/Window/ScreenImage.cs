/*
 * Reads a screenshot through raylib into managed memory, so that tests can count colours and find
 * where they lie. Load does all the native work and frees it again, and the instance then holds
 * only a plain array that needs no disposal.
 */
using Raylib_cs;

namespace Kelvaron.Game.Tests.Window;

/// <summary>A PNG read back into RGBA rows (top first) for checks on what the window showed.</summary>
internal sealed class ScreenImage
{
    private ScreenImage(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public Color[] Pixels { get; }

    /// <summary>
    /// Rows follow one another, so in an image 540 wide the pixel (270, 5) is at 5 * 540 + 270 =
    /// 2970. Keep x below Width: a larger one lands in a later row.
    /// </summary>
    public Color this[int x, int y] => Pixels[y * Width + x];

    public static unsafe ScreenImage Load(string path)
    {
        var image = Raylib.LoadImage(path);
        // raylib reports a file it cannot read by an empty image and not by an exception.
        Assert.True(image.Width > 0, $"{path} could not be read as an image");
        try
        {
            var colors = Raylib.LoadImageColors(image);
            var pixels = new Color[image.Width * image.Height];
            // The colours lie in native memory that is freed just below, so they are copied first.
            for (int i = 0; i < pixels.Length; i++) pixels[i] = colors[i];
            Raylib.UnloadImageColors(colors);
            return new ScreenImage(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Mean x of the pixels that match, or NaN when none do.</summary>
    public double MeanX(Func<Color, bool> match)
    {
        double sum = 0;
        int count = 0;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (!match(this[x, y])) continue;
                sum += x;
                count++;
            }
        }
        // NaN keeps "not found" apart from a real mean of 0, the left edge; callers have to test
        // for it, since comparisons with NaN are false.
        return count == 0 ? double.NaN : sum / count;
    }

    public int Count(Func<Color, bool> match) => Pixels.Count(match);
}
