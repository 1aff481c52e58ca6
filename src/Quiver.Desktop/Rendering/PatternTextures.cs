/*
 * Paints greyscale surface patterns on the CPU and keeps one GPU texture for each value of
 * TexturePattern. Get is the way in: on a pattern's first request it calls Make, which fills an
 * RGBA buffer texel by texel from formulas and TileNoise, lets Blades or Fibres draw strokes over
 * grass and straw, then uploads the result. Painting goes through Put, which wraps coordinates, so
 * strokes that leave one edge come back at the opposite one. Get and Dispose both call into
 * raylib, so they need its window's GL context to be alive.
 */
using Quiver.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Quiver.Desktop.Rendering;

/// <summary>
/// Small tileable greyscale textures painted in code, one per pattern, multiplied with the material's
/// colour. Mipmapped so large tiled surfaces do not shimmer in the distance. Each is painted the first
/// time a material asks for it, not at start.
/// </summary>
internal sealed unsafe class PatternTextures : IDisposable
{
    /// <summary>
    /// Side in texels. Blades and Fibres give their counts and lengths in absolute numbers, so
    /// another size also changes how dense and long the strokes look.
    /// </summary>
    private const int Size = 128;
    /// <summary>
    /// Indexed by the enum's numeric value, which therefore has to run from 0 without gaps.
    /// </summary>
    private readonly Texture2D[] textures = new Texture2D[Enum.GetValues<TexturePattern>().Length];
    private readonly bool[] loaded = new bool[Enum.GetValues<TexturePattern>().Length];

    public Texture2D Get(TexturePattern p)
    {
        int i = (int)p;
        // The cast turns a negative value into a huge one, so a single comparison catches both
        // ends; unknown patterns share slot 0.
        if ((uint)i >= textures.Length) i = 0;
        if (!loaded[i])
        {
            textures[i] = Make((TexturePattern)i);
            loaded[i] = true;
        }
        return textures[i];
    }

    private static Texture2D Make(TexturePattern p)
    {
        int size = p == TexturePattern.None ? 1 : Size;
        var px = new byte[size * size * 4];
        // A fixed seed per pattern gives the same picture every run. Both lattices, sand's grain
        // and the strokes draw from this one sequence, so adding or reordering draws changes
        // everything after them.
        var rng = new Random(1234 + (int)p);
        var n1 = new TileNoise(8, rng);
        var n2 = new TileNoise(32, rng);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float u = x / (float)size, v = y / (float)size;
            // Values are brightness factors whose weights peak at about 1, so little is lost to
            // Put's clamp: noise spans 0.82 ± 0.18, or 0.64 to 1. Stripes and checks have eight
            // bands of 16 texels; the even count keeps them alternating across the repeat.
            float value = p switch
            {
                TexturePattern.None => 1f,
                TexturePattern.Noise => 0.82f + 0.12f * n1.At(u, v) + 0.06f * n2.At(u, v),
                TexturePattern.Grass => 0.74f + 0.14f * n1.At(u, v) + 0.12f * n2.At(u, v),
                TexturePattern.Wood => Wood(u, v, n1, n2),
                TexturePattern.Straw => 0.80f + 0.06f * n1.At(u, v),
                TexturePattern.Sand => 0.86f + 0.05f * n1.At(u, v) + 0.04f * MathF.Sin((v * 6f + n1.At(u, v) * 0.8f) * MathF.Tau) + 0.05f * (float)rng.NextDouble(),
                TexturePattern.Stripes => ((int)(u * 8) & 1) == 0 ? 1f : 0.78f,
                TexturePattern.Checker => (((int)(u * 8) + (int)(v * 8)) & 1) == 0 ? 1f : 0.72f,
                _ => 1f,
            };
            Put(px, size, x, y, value);
        }
        // Strokes overwrite the finished base, so they must follow the loop and precede the copy
        // to grey.
        if (p == TexturePattern.Grass) Blades(px, size, rng);
        if (p == TexturePattern.Straw) Fibres(px, size, rng);

        Texture2D tex;
        if (size > 1)
        {
            // grey and opaque: one byte a texel, which the GL reads back as (v, v, v, 1)
            var grey = new byte[size * size];
            // Put writes the same value to red, green and blue, so red alone carries the picture.
            for (int i = 0; i < grey.Length; i++) grey[i] = px[4 * i];
            tex = MipTexture.Load(grey, size, size, 1, PixelFormat.UncompressedGrayscale);
            // Blended between mip levels and sharpened along the view: ground seen at a low angle keeps its
            // grain without bands where the levels change.
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            // In raylib this sets just the anisotropy level, so the trilinear filter chosen before
            // it stays in force.
            Raylib.SetTextureFilter(tex, TextureFilter.Anisotropic4X);
        }
        else
        {
            // The pixels stay managed memory, pinned for the upload; the image must not be passed
            // to UnloadImage.
            fixed (byte* data = px)
            {
                var img = new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(img);
            }
        }
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        Measurement.FrameNotes.Uploads++;
        return tex;
    }

    private static float Wood(float u, float v, TileNoise n1, TileNoise n2)
    {
        // Grain runs along v; rings are bands across u bent by noise.
        float bend = n1.At(u * 0.5f, v) * 1.5f;
        float ring = 0.5f + 0.5f * MathF.Sin((u * 6f + bend) * MathF.Tau);
        // Stretches the noise into streaks: with 32 cells, u * 4 gives a new cell every texel
        // across, while v * 0.25 gives one every 16 texels along.
        float grain = n2.At(u * 4f, v * 0.25f);
        return 0.70f + 0.16f * ring + 0.12f * grain;
    }

    private static void Blades(byte[] px, int size, Random rng)
    {
        for (int i = 0; i < 900; i++)
        {
            int x = rng.Next(size), y = rng.Next(size), len = 2 + rng.Next(5);
            float shade = rng.NextDouble() < 0.5 ? 0.6f : 1f;
            // Each blade is 2 to 6 texels long and steps one texel sideways from its fifth (k =
            // 4).
            for (int k = 0; k < len; k++) Put(px, size, x + (k >> 2), y - k, shade);
        }
    }

    private static void Fibres(byte[] px, int size, Random rng)
    {
        for (int i = 0; i < 700; i++)
        {
            float x = rng.Next(size), y = rng.Next(size);
            // Half a turn covers every direction, since a line looks the same from either end.
            float a = (float)(rng.NextDouble() * Math.PI);
            float dx = MathF.Cos(a), dy = MathF.Sin(a);
            int len = 6 + rng.Next(14);
            float shade = 0.62f + 0.38f * (float)rng.NextDouble();
            for (int k = 0; k < len; k++) Put(px, size, (int)(x + dx * k), (int)(y + dy * k), shade);
        }
    }

    private static void Put(byte[] px, int size, int x, int y, float value)
    {
        // C#'s remainder keeps the sign, hence the second step: -3 in 128 gives -3, then 125.
        x = ((x % size) + size) % size;
        y = ((y % size) + size) % size;
        byte b = (byte)Math.Clamp((int)(value * 255f), 0, 255);
        int i = (y * size + x) * 4;
        px[i] = px[i + 1] = px[i + 2] = b;
        px[i + 3] = 255;
    }

    /// <summary>Value noise on a periodic lattice, so the texture tiles without seams; answers -1..1.</summary>
    private sealed class TileNoise
    {
        private readonly int period;
        private readonly float[] lattice;

        public TileNoise(int period, Random rng)
        {
            this.period = period;
            lattice = new float[period * period];
            for (int i = 0; i < lattice.Length; i++) lattice[i] = (float)(rng.NextDouble() * 2 - 1);
        }

        public float At(float u, float v)
        {
            float x = u * period, y = v * period;
            int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
            float fx = x - x0, fy = y - y0;
            // Smoothstep flattens the slope at lattice points, which hides the grid: 0.25 becomes
            // about 0.156, while 0, 0.5 and 1 stay put.
            fx = fx * fx * (3 - 2 * fx);
            fy = fy * fy * (3 - 2 * fy);
            float a = L(x0, y0), b = L(x0 + 1, y0), c = L(x0, y0 + 1), d = L(x0 + 1, y0 + 1);
            return (a + (b - a) * fx) + ((c + (d - c) * fx) - (a + (b - a) * fx)) * fy;
        }

        /// <summary>
        /// Wrapping makes the cell after the last one the first again, so At(1, v) equals At(0, v).
        /// </summary>
        private float L(int x, int y) => lattice[((y % period + period) % period) * period + ((x % period + period) % period)];
    }

    public void Dispose()
    {
        for (int i = 0; i < textures.Length; i++) if (loaded[i]) Raylib.UnloadTexture(textures[i]);
        // With the flags cleared, a second Dispose unloads nothing.
        Array.Clear(loaded);
    }
}
