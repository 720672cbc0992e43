using Kelvaron.Engine.Mathematics;

namespace Kelvaron.Engine.Rendering;

/// <summary>An RGBA8 image, rows from the top. Change <see cref="Pixels"/> then call <see cref="MarkChanged"/> to re-upload.</summary>
public sealed class Texture
{
    private static int s_nextId;

    public Texture(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"texture '{name}' has size {width}x{height}");
        pixels ??= new byte[width * height * 4];
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"texture '{name}': {pixels.Length} bytes for {width}x{height} RGBA8");
        Id = Interlocked.Increment(ref s_nextId);
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Id { get; }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>Bumped by <see cref="MarkChanged"/>; the backend re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>Smooth filtering; off gives crisp texels.</summary>
    public bool Bilinear { get; set; } = true;

    public void MarkChanged() => Version++;

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R);
        Pixels[i + 1] = ToByte(c.G);
        Pixels[i + 2] = ToByte(c.B);
        Pixels[i + 3] = ToByte(c.A);
    }

    /// <summary>Fills every texel from a function of its centre in [0, 1)².</summary>
    public static Texture Generate(string name, int width, int height, Func<float, float, Color> shade)
    {
        var t = new Texture(name, width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
                t.SetPixel(x, y, shade((x + 0.5f) / width, (y + 0.5f) / height));
        }
        return t;
    }

    public static Texture Solid(string name, Color c) => Generate(name, 2, 2, (_, _) => c);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
