using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quiver.Desktop.Rendering;

/// <summary>
/// Text atlases are white with the glyph coverage as alpha, premultiplied, so each texel is (c, c, c, c):
/// one byte says it all. They are uploaded as single-channel textures whose alpha reads the red channel
/// (a texture swizzle), half the memory of grey-and-alpha and the same samples. Where the swizzle entry
/// point is missing the coverage is widened to grey-and-alpha instead.
/// </summary>
internal static unsafe class CoverageTexture
{
    private const int Texture2D = 0x0DE1, SwizzleA = 0x8E45, Red = 0x1903;
    private static delegate* unmanaged<int, int, int, void> texParameteri;
    private static bool resolved;

    private static bool Resolve()
    {
        if (!resolved)
        {
            resolved = true;
            try
            {
                if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)
                    && NativeLibrary.TryGetExport(lib, "glad_glTexParameteri", out var p) && p != 0)
                    texParameteri = (delegate* unmanaged<int, int, int, void>)*(nint*)p;
            }
            catch (Exception) { /* not exported: widen instead */ }
        }
        return texParameteri != null;
    }

    /// <summary>Uploads a one-byte coverage chain (main thread) as a bilinear texture sampling (c, c, c, c).</summary>
    public static Texture2D Upload(MipTexture.Chain coverage)
    {
        if (Resolve())
        {
            var tex = MipTexture.Upload(coverage, PixelFormat.UncompressedGrayscale);
            Rlgl.EnableTexture(tex.Id);
            texParameteri(Texture2D, SwizzleA, Red);
            Rlgl.DisableTexture();
            return tex;
        }
        var wide = Widen(coverage);
        try { return MipTexture.Upload(wide, PixelFormat.UncompressedGrayAlpha); }
        finally { MipTexture.Free(wide); }
    }

    /// <summary>The chain with every byte doubled (grey, alpha).</summary>
    internal static MipTexture.Chain Widen(MipTexture.Chain coverage)
    {
        long total = 0;
        for (int l = 0, w = coverage.width, h = coverage.height; l < coverage.levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h;
        var src = (byte*)coverage.data;
        var dst = (byte*)NativeMemory.Alloc((nuint)(total * 2));
        for (long i = 0; i < total; i++) dst[2 * i] = dst[2 * i + 1] = src[i];
        return new MipTexture.Chain((nint)dst, coverage.width, coverage.height, coverage.levels);
    }
}
