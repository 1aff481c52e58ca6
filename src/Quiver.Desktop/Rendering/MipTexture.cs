using System.Runtime.InteropServices;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Quiver.Desktop.Rendering;

/// <summary>
/// Uploads pixels with their whole mipmap chain, averaged on the CPU. Asking GL to build mipmaps costs a
/// shader compile the first time on a software rasteriser (tens of milliseconds at start); halving a
/// small image here costs a fraction of that and uploads every level in one call. The chain lives in
/// native memory only until it is uploaded, so it leaves no large garbage behind.
/// </summary>
internal static unsafe class MipTexture
{
    /// <summary>A chain of levels in native memory; free it with <see cref="Free"/> once uploaded.</summary>
    public readonly struct Chain
    {
        public readonly nint data;
        public readonly int width, height, levels;
        public Chain(nint data, int width, int height, int levels) { this.data = data; this.width = width; this.height = height; this.levels = levels; }
        public bool IsEmpty => data == 0;
    }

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
        var chain = Build(pixels, w, h, channels);
        try { return Upload(chain, format); }
        finally { Free(chain); }
    }

    /// <summary>Level 0 followed by every smaller level (no GL: any thread may build one).</summary>
    public static Chain Build(ReadOnlySpan<byte> pixels, int w, int h, int channels)
    {
        int levels = Levels(w, h);
        long total = 0;
        for (int l = 0, lw = w, lh = h; l < levels; l++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2)) total += (long)lw * lh * channels;
        var buf = (byte*)NativeMemory.Alloc((nuint)total);
        pixels[..(w * h * channels)].CopyTo(new Span<byte>(buf, w * h * channels));
        long src = 0;
        int sw = w, sh = h;
        for (int l = 1; l < levels; l++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            long dst = src + (long)sw * sh * channels;
            Halve(buf + src, sw, sh, buf + dst, dw, dh, channels);
            src = dst; sw = dw; sh = dh;
        }
        return new Chain((nint)buf, w, h, levels);
    }

    /// <summary>Uploads a chain (main thread).</summary>
    public static Texture2D Upload(Chain chain, PixelFormat format)
    {
        var img = new Image { Data = (void*)chain.data, Width = chain.width, Height = chain.height, Mipmaps = chain.levels, Format = format };
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    public static void Free(Chain chain)
    {
        if (chain.data != 0) NativeMemory.Free((void*)chain.data);
    }

    /// <summary>Each destination pixel is the mean of the 2×2 block above it (edges clamp on odd sizes).</summary>
    private static void Halve(byte* src, int sw, int sh, byte* dst, int dw, int dh, int ch)
    {
        for (int y = 0; y < dh; y++)
        {
            int y0 = Math.Min(sh - 1, y * 2), y1 = Math.Min(sh - 1, y * 2 + 1);
            byte* r0 = src + (long)y0 * sw * ch, r1 = src + (long)y1 * sw * ch;
            byte* o = dst + (long)y * dw * ch;
            for (int x = 0; x < dw; x++)
            {
                int x0 = Math.Min(sw - 1, x * 2) * ch, x1 = Math.Min(sw - 1, x * 2 + 1) * ch;
                for (int c = 0; c < ch; c++)
                    *o++ = (byte)((r0[x0 + c] + r0[x1 + c] + r1[x0 + c] + r1[x1 + c] + 2) >> 2);
            }
        }
    }
}
