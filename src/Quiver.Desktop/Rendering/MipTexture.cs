using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Quiver.Desktop.Rendering;

/// <summary>
/// Uploads pixels with their whole mipmap chain, averaged on the CPU. Asking GL to build mipmaps costs a
/// shader compile the first time on a software rasteriser (tens of milliseconds at start); halving a
/// small image here costs a fraction of that and uploads every level in one call.
/// </summary>
internal static unsafe class MipTexture
{
    // main-thread uploads reuse one buffer
    private static byte[]? scratch;

    /// <summary>Levels down to 1×1 for a size, as raylib counts them.</summary>
    public static int Levels(int w, int h)
    {
        int n = 1;
        while (w > 1 || h > 1) { w = Math.Max(1, w / 2); h = Math.Max(1, h / 2); n++; }
        return n;
    }

    /// <summary>
    /// A bilinear-filtered texture from level-0 pixels of `channels` bytes each (4: RGBA, 2: grey and
    /// alpha). Colours should already be premultiplied where the texture is drawn premultiplied.
    /// </summary>
    public static Texture2D Load(ReadOnlySpan<byte> pixels, int w, int h, int channels, PixelFormat format)
    {
        scratch = Chain(pixels, w, h, channels, out int levels, scratch);
        return Upload(scratch, w, h, levels, format);
    }

    /// <summary>Level 0 followed by every smaller level, in `into` when it is large enough.</summary>
    public static byte[] Chain(ReadOnlySpan<byte> pixels, int w, int h, int channels, out int levels, byte[]? into)
    {
        levels = Levels(w, h);
        int total = 0;
        for (int l = 0, lw = w, lh = h; l < levels; l++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2)) total += lw * lh * channels;
        var buf = into != null && into.Length >= total ? into : new byte[total];
        pixels[..(w * h * channels)].CopyTo(buf);
        int src = 0, sw = w, sh = h;
        for (int l = 1; l < levels; l++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            int dst = src + sw * sh * channels;
            Halve(buf, src, sw, sh, dst, dw, dh, channels);
            src = dst; sw = dw; sh = dh;
        }
        return buf;
    }

    /// <summary>Uploads a chain made by <see cref="Chain"/> (main thread).</summary>
    public static Texture2D Upload(byte[] chain, int w, int h, int levels, PixelFormat format)
    {
        Texture2D tex;
        fixed (byte* p = chain)
        {
            var img = new Image { Data = p, Width = w, Height = h, Mipmaps = levels, Format = format };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    /// <summary>Each destination pixel is the mean of the 2×2 block above it (edges clamp on odd sizes).</summary>
    private static void Halve(byte[] b, int src, int sw, int sh, int dst, int dw, int dh, int ch)
    {
        for (int y = 0; y < dh; y++)
        {
            int y0 = Math.Min(sh - 1, y * 2), y1 = Math.Min(sh - 1, y * 2 + 1);
            int r0 = src + y0 * sw * ch, r1 = src + y1 * sw * ch;
            int o = dst + y * dw * ch;
            for (int x = 0; x < dw; x++)
            {
                int x0 = Math.Min(sw - 1, x * 2) * ch, x1 = Math.Min(sw - 1, x * 2 + 1) * ch;
                for (int c = 0; c < ch; c++)
                    b[o++] = (byte)((b[r0 + x0 + c] + b[r0 + x1 + c] + b[r1 + x0 + c] + b[r1 + x1 + c] + 2) >> 2);
            }
        }
    }
}
