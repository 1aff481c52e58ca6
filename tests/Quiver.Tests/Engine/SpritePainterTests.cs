using System.Numerics;
using Quiver.Engine;

namespace Quiver.Tests.Engine;

public class SpritePainterTests
{
    private static byte Alpha(Sprite s, int x, int y) => s.pixels[(y * s.width + x) * 4 + 3];

    [Fact]
    public void Circle_is_solid_inside_empty_outside_and_smooth_on_its_edge()
    {
        var p = new SpritePainter("c", 64, 64).FillCircle(32, 32, 20, Color.white);
        Assert.Equal(255, Alpha(p.sprite, 32, 32));
        Assert.Equal(255, Alpha(p.sprite, 32, 13));  // just inside the top edge
        Assert.Equal(0, Alpha(p.sprite, 32, 10));    // beyond it
        Assert.Equal(0, Alpha(p.sprite, 2, 2));
        // Along the rim some pixels are partly covered: the edge is anti-aliased, not stair-stepped.
        int partial = 0;
        for (int x = 0; x < 64; x++)
        for (int y = 0; y < 64; y++)
        {
            byte a = Alpha(p.sprite, x, y);
            if (a > 0 && a < 255) partial++;
        }
        Assert.InRange(partial, 60, 260);
    }

    [Fact]
    public void Rounded_rectangle_cuts_its_corners_only()
    {
        var p = new SpritePainter("r", 100, 60).FillRoundedRect(10, 10, 80, 40, 15, Color.white);
        Assert.Equal(0, Alpha(p.sprite, 11, 11));    // inside the box, outside the rounding
        Assert.Equal(255, Alpha(p.sprite, 11, 30));  // middle of the left edge
        Assert.Equal(255, Alpha(p.sprite, 50, 11));  // middle of the top edge
        Assert.Equal(0, Alpha(p.sprite, 50, 8));
    }

    [Fact]
    public void Concave_polygon_leaves_its_notch_empty()
    {
        // A "U": two uprights joined at the bottom.
        var u = new[] { new Vector2(10, 10), new Vector2(25, 10), new Vector2(25, 40), new Vector2(45, 40), new Vector2(45, 10), new Vector2(60, 10), new Vector2(60, 60), new Vector2(10, 60) };
        var p = new SpritePainter("u", 70, 70).FillPolygon(u, Color.white);
        Assert.Equal(255, Alpha(p.sprite, 17, 20));
        Assert.Equal(255, Alpha(p.sprite, 52, 20));
        Assert.Equal(0, Alpha(p.sprite, 35, 20));    // the notch
        Assert.Equal(255, Alpha(p.sprite, 35, 50));
    }

    [Fact]
    public void Gradient_runs_from_top_colour_to_bottom_colour()
    {
        var p = new SpritePainter("g", 8, 100).FillRoundedRect(0, 0, 8, 100, 0, Brush.Vertical(0, 100, Color.red, Color.blue));
        var top = p.sprite.GetPixel(4, 1);
        var bottom = p.sprite.GetPixel(4, 98);
        Assert.True(top.r > 0.95f && top.b < 0.05f);
        Assert.True(bottom.b > 0.95f && bottom.r < 0.05f);
    }

    [Fact]
    public void Drop_shadow_fades_out_gradually_and_paint_blends_over_it()
    {
        var p = new SpritePainter("s", 120, 120);
        p.DropShadow(30, 30, 60, 60, 10, 12, 0, 0, new Color(0, 0, 0, 0.5f));
        // Moving away from the shape the shadow only gets lighter, over many pixels.
        var row = Enumerable.Range(60, 45).Select(x => (int)Alpha(p.sprite, x, 60)).ToArray();
        for (int i = 1; i < row.Length; i++) Assert.True(row[i] <= row[i - 1]);
        Assert.True(row.Count(a => a > 0 && a < row[0]) > 10);
        Assert.Equal(0, Alpha(p.sprite, 110, 60));
        // Opaque paint on top replaces the colour; the result stays opaque.
        p.FillRoundedRect(30, 30, 60, 60, 10, Color.white);
        Assert.Equal(Color.white, p.sprite.GetPixel(60, 60));
    }
}
