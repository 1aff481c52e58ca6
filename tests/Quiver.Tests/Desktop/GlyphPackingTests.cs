using Quiver.Desktop.Rendering;
using Raylib_cs;

namespace Quiver.Tests.Desktop;

public class GlyphPackingTests
{
    private const int Pad = 4;

    /// <summary>
    /// A full atlas laid out as raylib does it: rows of glyphs, each glyph `Pad` texels from the next and
    /// from its row's edge, with noise for pixels so that any texel taken from the wrong place shows.
    /// </summary>
    private static (byte[] atlas, Rectangle[] recs) FullAtlas(int w, int h, int rowH, Random rng)
    {
        var atlas = new byte[w * h];
        var recs = new List<Rectangle>();
        int x = Pad, y = Pad;
        while (true)
        {
            int gw = rng.Next(3, 40), gh = rng.Next(6, rowH - 2 * Pad);
            if (x + gw + Pad > w) { x = Pad; y += rowH; }
            if (y + rowH > h) break;
            for (int j = 0; j < gh; j++)
            for (int i = 0; i < gw; i++)
                atlas[(y + j) * w + x + i] = (byte)rng.Next(1, 256);
            recs.Add(new Rectangle(x, y, gw, gh));
            x += gw + 2 * Pad;
        }
        return (atlas, recs.ToArray());
    }

    private static unsafe byte Texel(MipTexture.Chain c, int level, int x, int y)
    {
        long offset = 0;
        int w = c.width, h = c.height;
        for (int l = 0; l < level; l++) { offset += (long)w * h; w = Math.Max(1, w / 2); h = Math.Max(1, h / 2); }
        // the atlas repeats, as a GL texture does by default
        x = ((x % w) + w) % w;
        y = ((y % h) + h) % h;
        return ((byte*)c.data)[offset + (long)y * w + x];
    }

    [Theory]
    [InlineData(1, 256, 128, 40, 0.5)]
    [InlineData(2, 512, 256, 56, 0.25)]
    [InlineData(3, 512, 256, 56, 1.0)]
    public void Every_texel_a_packed_glyph_is_filtered_from_is_the_full_atlas_texel_up_to_the_fourth_mip_level(int seed, int w, int h, int rowH, double share)
    {
        var rng = new Random(seed);
        var (atlas, recs) = FullAtlas(w, h, rowH, rng);
        var wanted = recs.Select(_ => rng.NextDouble() < share).ToArray();
        var layout = GlyphPacking.Plan(recs, wanted, Pad, w, h);
        var packed = new byte[layout.Width * layout.Height];
        GlyphPacking.Copy(layout, atlas, w, packed);
        var full = MipTexture.Build(atlas, w, h, 1);
        var small = MipTexture.Build(packed, layout.Width, layout.Height, 1);
        try
        {
            for (int g = 0; g < recs.Length; g++)
            {
                Assert.Equal(wanted[g], layout.PieceOf[g] >= 0);
                if (!wanted[g]) continue;
                var r = recs[g];
                var m = layout.Moved(g, r);
                int dx = (int)(m.X - r.X), dy = (int)(m.Y - r.Y);
                Assert.Equal((0, 0), (dx % GlyphPacking.Block, dy % GlyphPacking.Block));
                // a glyph's quad reaches Pad texels past it; bilinear filtering at level L reads the two
                // texels of that level around each sample point
                for (int level = 0; level <= 4; level++)
                {
                    int t = 1 << level;
                    for (float u = r.X - Pad; u <= r.X + r.Width + Pad; u += t / 4f)
                    for (float v = r.Y - Pad; v <= r.Y + r.Height + Pad; v += t / 4f)
                    {
                        int i0 = (int)MathF.Floor(u / t - 0.5f), j0 = (int)MathF.Floor(v / t - 0.5f);
                        for (int j = j0; j <= j0 + 1; j++)
                        for (int i = i0; i <= i0 + 1; i++)
                        {
                            // the full atlas's edge: what lies past it is clipped, not carried along
                            if (i < 0 || j < 0 || (i + 1) * t > w || (j + 1) * t > h) continue;
                            Assert.True(Texel(full, level, i, j) == Texel(small, level, i + dx / t, j + dy / t),
                                $"glyph {g} level {level} texel ({i}, {j})");
                        }
                    }
                }
            }
        }
        finally { MipTexture.Free(full); MipTexture.Free(small); }
    }

    [Fact]
    public void Whole_rows_keep_the_full_width_so_texture_coordinates_scale_as_before()
    {
        var (_, recs) = FullAtlas(256, 128, 40, new Random(7));
        var layout = GlyphPacking.Plan(recs, recs.Select(_ => true).ToArray(), Pad, 256, 128);
        Assert.Equal(256, layout.Width);
        var few = recs.Select((_, i) => i < 2).ToArray();
        Assert.True(GlyphPacking.Plan(recs, few, Pad, 256, 128).Width < 256);
    }
}
