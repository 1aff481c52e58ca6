using System.Numerics;
using Quiver.Art;
using Quiver.Data;
using Quiver.Desktop.Rendering;
using Quiver.Engine;
using Quiver.Tests.Support;
using Image = Quiver.Engine.Image;

namespace Quiver.Tests.Desktop;

/// <summary>
/// What the renderer plans before drawing the world under the interface: a leading full-screen shade
/// folded into the world's shading, and the rectangles opaque interface pieces cover (the world is not
/// shaded there). A wrong plan shows as a missing or doubled dim, or the world showing through a hole.
/// </summary>
public class OverlayPlanTests
{
    private static List<Canvas> Overlays()
    {
        var list = new List<Canvas>();
        foreach (var go in World.Current.Objects)
        {
            var c = go.GetComponent<Canvas>();
            if (c == null || !c.enabled || c.renderMode != RenderMode.ScreenSpaceOverlay || !go.activeInHierarchy) continue;
            if (go.transform.parent?.gameObject.GetComponentInParent<Canvas>() != null) continue;
            int at = list.Count;
            while (at > 0 && list[at - 1].sortingOrder > c.sortingOrder) at--;
            list.Insert(at, c);
        }
        return list;
    }

    private static OverlayPlan Plan(bool fold = true, bool occlude = true)
    {
        var plan = new OverlayPlan();
        plan.Build(Overlays(), Screen.width, Screen.height, fold, occlude);
        return plan;
    }

    [Fact]
    public void The_stage_start_card_folds_its_dim_and_keeps_the_world_from_under_the_card()
    {
        using var host = TestHost.StartIn("Scene1", new GameOptions { Level = 1, Seed = 3 });
        host.Step(5);
        var start = GameObject.Find("StartPanel")!;
        Assert.True(start.activeInHierarchy);

        var plan = Plan();
        Assert.Same(start.GetComponent<Image>(), plan.FoldedShade);
        var dim = Premultiplied(start.GetComponent<Image>()!.color);
        Assert.Equal(dim, plan.Dim);

        // the largest occluder lies inside the card's rounded centre (window pixels, top left origin);
        // the others are the ribbon's and the button's opaque middles
        Assert.InRange(plan.Occluders.Count, 1, 3);
        var occluder = plan.Occluders.OrderByDescending(o => o.Width * o.Height).First();
        var card = UILayout.ScreenRect(start.transform.Find("Card")!.GetComponent<RectTransform>()!);
        float top = Screen.height - (card.y + card.height);
        // (the card's rounded edge and soft shadow are 22 to 25 window pixels deep here)
        Assert.InRange(occluder.X, card.x + 22, card.x + 40);
        Assert.InRange(occluder.X + occluder.Width, card.x + card.width - 40, card.x + card.width - 22);
        Assert.InRange(occluder.Y, top + 25, top + 40);
        Assert.InRange(occluder.Y + occluder.Height, top + card.height - 40, top + card.height - 22);

        // while frames are blended for motion blur nothing is planned
        var none = Plan(fold: false, occlude: false);
        Assert.Null(none.FoldedShade);
        Assert.Equal(Vector4.Zero, none.Dim);
        Assert.Empty(none.Occluders);
    }

    private static Vector4 Premultiplied(Color c)
    {
        var p = TextRenderer.Premul(c, Vector4.One);
        return new Vector4(p.R / 255f, p.G / 255f, p.B / 255f, p.A / 255f);
    }

    public enum Case { Plain, TextFirst, ShadeNotFullScreen, OpaqueShade, TranslucentPanel, FadedGroup, PressedButton, HoleInSprite, Masked }

    [Theory]
    // case, shade folded, occluders, the first occluder's width (0: none)
    [InlineData(Case.Plain, true, 1, 424)]
    [InlineData(Case.TextFirst, false, 1, 424)]
    [InlineData(Case.ShadeNotFullScreen, false, 1, 424)]
    [InlineData(Case.OpaqueShade, false, 2, 1278)]
    [InlineData(Case.TranslucentPanel, true, 0, 0)]
    [InlineData(Case.FadedGroup, true, 0, 0)]
    [InlineData(Case.PressedButton, true, 0, 0)]
    [InlineData(Case.HoleInSprite, true, 0, 0)]
    [InlineData(Case.Masked, true, 1, 192)]
    public void A_shade_is_folded_only_when_first_and_whole_and_only_fully_opaque_pieces_occlude(Case c, bool folded, int occluders, int width)
    {
        World.Reset();
        Screen.width = 1280; Screen.height = 720;
        var canvas = UIKit.CreateCanvas("Ui", 1).transform;
        if (c == Case.TextFirst) UIKit.Label(canvas, "SCORE", 24, UIKit.Center, new Vector2(200, 40));
        var shade = UIKit.Shade(canvas, "Shade", new Color(0f, 0f, 0f, c == Case.OpaqueShade ? 1f : 0.5f));
        if (c == Case.ShadeNotFullScreen) shade.rectTransform.Place(UIKit.Center, new Vector2(1000, 600), Vector2.Zero);

        Transform parent = canvas;
        if (c == Case.FadedGroup) parent.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        if (c == Case.Masked)
        {
            var window = UIKit.Image(canvas, null, UIKit.Center, new Vector2(200, 200), Vector2.Zero, Color.clear, "Window");
            window.gameObject.AddComponent<RectMask>();
            parent = window.transform;
        }
        if (c == Case.PressedButton)
        {
            var button = UIKit.Image(canvas, null, UIKit.Center, new Vector2(500, 400), Vector2.Zero, Color.clear, "Button").gameObject.AddComponent<Button>();
            button.OnPointerDown(new PointerEventData());
            parent = button.transform;
        }
        var sprite = new Sprite("block", 16, 16) { border = new Vector4(4, 4, 4, 4) };
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                sprite.SetPixel(x, y, c == Case.HoleInSprite && x == 8 && y == 8 ? Color.clear : Color.white);
        var panel = UIKit.Image(parent, sprite, UIKit.Center, new Vector2(440, 300), Vector2.Zero,
            c == Case.TranslucentPanel ? new Color(1f, 1f, 1f, 0.9f) : Color.white, "Panel");
        panel.type = ImageType.Sliced;

        var plan = Plan();
        Assert.Equal(folded, plan.FoldedShade == shade);
        Assert.Equal(occluders, plan.Occluders.Count);
        if (occluders > 0)
        {
            // the panel's centre less its border and a safety margin for filtering, clipped by a mask
            var first = plan.Occluders.OrderByDescending(o => o.Width * o.Height).First();
            Assert.Equal(width, first.Width);
        }
    }
}
