/*
 * Builds a small one-byte mip chain by hand-checked numbers, widens it to two bytes a texel, and
 * compares the two native buffers byte by byte before freeing both.
 */
using Quiver.Desktop.Rendering;

namespace Quiver.Tests.Desktop;

public class CoverageTextureTests
{
    [Fact]
    public void A_coverage_chain_keeps_one_byte_a_texel_and_widens_to_grey_and_alpha_level_by_level()
    {
        // a 4×2 atlas: its chain is 4×2, 2×1 and 1×1, each texel the mean of the block above it
        byte[] level0 = { 0, 40, 80, 120, 255, 255, 0, 4 };
        var chain = MipTexture.Build(level0, 4, 2, 1);
        try
        {
            Assert.Equal(3, chain.levels);
            var wide = CoverageTexture.Widen(chain);
            try
            {
                unsafe
                {
                    // The levels lie one after another without gaps: 8 texels, then 2, then 1.
                    var narrow = new ReadOnlySpan<byte>((byte*)chain.data, 8 + 2 + 1);
                    var pairs = new ReadOnlySpan<byte>((byte*)wide.data, 2 * (8 + 2 + 1));
                    Assert.Equal(level0, narrow[..8].ToArray());
                    // Halves round up: (0 + 40 + 255 + 255) / 4 = 137.5 gives 138, and (80 + 120 +
                    // 0 + 4) / 4 = 51. The last level averages these rounded values, (138 + 51) /
                    // 2 = 94.5, so 95.
                    Assert.Equal(new byte[] { 138, 51 }, narrow.Slice(8, 2).ToArray());
                    Assert.Equal(95, narrow[10]);
                    for (int i = 0; i < narrow.Length; i++)
                    {
                        Assert.Equal(narrow[i], pairs[2 * i]);
                        Assert.Equal(narrow[i], pairs[2 * i + 1]);
                    }
                }
                Assert.Equal((chain.width, chain.height, chain.levels), (wide.width, wide.height, wide.levels));
            }
            finally { MipTexture.Free(wide); }
        }
        finally { MipTexture.Free(chain); }
    }
}
