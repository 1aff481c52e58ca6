using System.Numerics;

namespace Quiver.Engine;

/// <summary>
/// A picture made in code: RGBA pixels (row 0 at the top), with an optional nine-slice border
/// for panels that stretch without blurring their rounded corners.
/// </summary>
public sealed class Sprite
{
    [SurvivesReset("ids stay unique for the whole process: the renderer and the sound device key their copies by them")]
    private static int nextId;

    public readonly int id = Interlocked.Increment(ref nextId);
    public string name;
    public readonly int width;
    public readonly int height;
    /// <summary>RGBA bytes, premultiplied by nothing (straight alpha), row-major from the top.</summary>
    public readonly byte[] pixels;
    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 border;
    public float pixelsPerUnit = 1f;
    /// <summary>Raised when the pixels were repainted, so the renderer uploads them again.</summary>
    public int version;

    public Sprite(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        this.name = name;
        this.width = width;
        this.height = height;
        pixels = new byte[width * height * 4];
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= width || (uint)y >= height) return;
        int i = (y * width + x) * 4;
        pixels[i] = ToByte(c.r); pixels[i + 1] = ToByte(c.g); pixels[i + 2] = ToByte(c.b); pixels[i + 3] = ToByte(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        return new Color(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, pixels[i + 3] / 255f);
    }

    /// <summary>Paints the colour over the pixel with the given coverage (0..1), blending with what is there.</summary>
    public void Blend(int x, int y, Color c, float coverage)
    {
        if ((uint)x >= width || (uint)y >= height || coverage <= 0f) return;
        float a = c.a * Math.Min(1f, coverage);
        int i = (y * width + x) * 4;
        float da = pixels[i + 3] / 255f;
        float outA = a + da * (1f - a);
        if (outA <= 0f) return;
        for (int k = 0; k < 3; k++)
        {
            float src = k == 0 ? c.r : k == 1 ? c.g : c.b;
            float dst = pixels[i + k] / 255f;
            pixels[i + k] = ToByte((src * a + dst * da * (1f - a)) / outA);
        }
        pixels[i + 3] = ToByte(outA);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
