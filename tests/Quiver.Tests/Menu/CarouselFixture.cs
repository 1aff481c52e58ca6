using System.Numerics;
using Quiver.Art;
using Quiver.Engine;
using Quiver.Menu;
using Quiver.Progress;
using Quiver.Tests.Support;

namespace Quiver.Tests.Menu;

/// <summary>
/// A carousel built by the game's own kit on an overlay canvas, with a menu controller and level chooser
/// beside it (the stage carousel reports to them), started by one frame of the real loop.
/// </summary>
internal sealed class CarouselFixture : IDisposable
{
    public readonly TestHost Host;
    public readonly ScrollSnapRectBase Carousel;
    public readonly ScrollRect Scroll;
    public readonly RectTransform Container;
    public readonly List<RectTransform> Pages = new();
    public readonly MenuManager Menu;
    public readonly Text Title;
    public readonly Text Progress;

    private CarouselFixture(TestHost host, ScrollSnapRectBase carousel, MenuManager menu, Text title, Text progress)
    {
        Host = host; Carousel = carousel; Menu = menu; Title = title; Progress = progress;
        Scroll = carousel.GetComponent<ScrollRect>()!;
        Container = Scroll.content!;
        foreach (var t in Container.transform.Children) Pages.Add(t.gameObject.GetComponent<RectTransform>()!);
    }

    /// <param name="prefs">Stored keys to start from.</param>
    /// <param name="configure">Changes to the carousel before its first frame (marks, sound, direction).</param>
    public static CarouselFixture Start<T>(int pages = 3, float width = 400f, float height = 300f, string? prefs = null,
        Action<T, Transform>? configure = null, Vector2 offset = default) where T : ScrollSnapRectBase, new()
    {
        var host = new TestHost(prefsJson: prefs);
        var canvas = UIKit.CreateCanvas("Canvas");
        var menuObject = new GameObject("Menu");
        var menu = menuObject.AddComponent<MenuManager>();
        var levels = menuObject.AddComponent<LevelSelection>();
        var title = UIKit.Label(canvas.transform, "", 30, UIKit.Top, new Vector2(300, 40), name: "Title");
        var progress = UIKit.Label(canvas.transform, "", 30, UIKit.Top, new Vector2(300, 40), new Vector2(0, -40), name: "Progress");
        menu.SceneNametext = title;
        menu.Leveltext = progress;
        var carousel = CarouselKit.Create<T>(canvas.transform, UIKit.Center, new Vector2(width, height), offset);
        for (int i = 0; i < pages; i++)
        {
            var page = CarouselKit.AddPage(carousel, "Page" + i);
            var face = UIKit.Image(page.transform, null, UIKit.Center, new Vector2(width - 20, height - 20), default, Color.white, "Face" + i);
            if (i == 1) menu.Scene2 = AddButton(face.transform, "Play2");
            if (i == 2) menu.Scene3 = AddButton(face.transform, "Play3");
        }
        configure?.Invoke((T)carousel, canvas.transform);
        host.Step();
        return new CarouselFixture(host, carousel, menu, title, progress);
    }

    private static Button AddButton(Transform parent, string name) =>
        UIKit.Button(parent, "PLAY", ButtonColor.Green, UIKit.Bottom, new Vector2(120, 50), default, null, 20, name);

    public float X => Container.anchoredPosition.X;

    /// <summary>A drag as the pointer system reports it: the strip is moved by <paramref name="distance"/> while the finger is down.</summary>
    public int Release(float distance, float afterSeconds, bool horizontal = true)
    {
        Carousel.OnBeginDrag(new PointerEventData());
        Carousel.OnDrag(new PointerEventData());
        Container.anchoredPosition += horizontal ? new Vector2(-distance, 0) : new Vector2(0, distance);
        return Carousel.ReleaseTarget(afterSeconds);
    }

    public void Dispose() => Host.Dispose();
}
