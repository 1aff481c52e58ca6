/*
 * Loads a face into an atlas and checks that its first packing takes at most half the texels of
 * the full layout, then that a text makes a repack pending only when it needs a glyph not packed
 * yet. Discard settles a pending repack, so each later check of Pending sees only the Require
 * before it.
 */
using Quiver.Desktop.Rendering;

namespace Quiver.Tests.Desktop;

public class FontAtlasTests
{
    [SkippableFact]
    public unsafe void A_face_packs_its_common_glyphs_small_and_adds_another_the_first_time_a_text_needs_it()
    {
        var atlas = FontAtlas.Take(0);
        Skip.If(atlas == null, "No TrueType font on this machine.");
        var (w, h) = atlas.PendingSize;
        // raylib lays every glyph of the face out in 2048×1024
        Assert.True(w * h <= 2048 * 1024 / 2, $"packed atlas {w}×{h}");
        atlas.Discard();

        atlas.Require("Level 12 — “Bullseye”: 3 arrows left…");
        Assert.False(atlas.Pending);

        var font = atlas.Font;
        int arrow = Array.FindIndex(Enumerable.Range(0, font.GlyphCount).ToArray(), i => font.Glyphs[i].Value == '→');
        var before = font.Recs[arrow];
        atlas.Require("Next →");
        Assert.True(atlas.Pending);
        var (w2, h2) = atlas.PendingSize;
        // `font` still holds the array pointer it had before Require, so this reads what that same
        // array holds now.
        var after = font.Recs[arrow];
        Assert.Equal((before.Width, before.Height), (after.Width, after.Height));
        Assert.InRange(after.X, 0, w2 - after.Width);
        Assert.InRange(after.Y, 0, h2 - after.Height);
        atlas.Discard();
        atlas.Require("On → and on →");
        Assert.False(atlas.Pending);
        Raylib_cs.Raylib.UnloadFont(font);
    }
}
