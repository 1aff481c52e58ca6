using System.Numerics;
using Quiver.Art;
using Quiver.Engine;

namespace Quiver.Record;

/// <summary>
/// A small flat target face with strikes marked on it, and (when asked) the group's centre as a cross
/// and its spread as a circle round it. The face follows the colour-blind setting each time it shows.
/// The marks are made once, as many as a group can hold, and only placed and switched on and off.
/// </summary>
public sealed class GroupFace : Behaviour
{
    public Image face = null!;
    public Image[] marks = Array.Empty<Image>();
    public Image centre = null!, spread = null!;
    /// <summary>Side of the face image in canvas units.</summary>
    public float size;
    /// <summary>Less backboard round the rings (a small face); strikes beyond its edge sit on the edge.</summary>
    public bool tight;

    private bool readableShown;

    public static GroupFace Build(Transform parent, Vector2 anchor, float size, Vector2 offset, string name, int markCount = ShotGroup.Kept, bool tight = false)
    {
        var img = UIKit.Image(parent, RecordArt.Face(false, tight), anchor, new Vector2(size, size), offset, null, name);
        var g = img.gameObject.AddComponent<GroupFace>();
        g.face = img;
        g.size = size;
        g.tight = tight;
        float mark = Math.Clamp(size * 0.05f, 9f, 14f);
        g.spread = UIKit.Image(img.transform, RecordArt.Spread, UIKit.Center, Vector2.Zero, default, null, "Spread");
        g.marks = new Image[markCount];
        for (int i = 0; i < markCount; i++)
        {
            g.marks[i] = UIKit.Image(img.transform, RecordArt.Strike, UIKit.Center, new Vector2(mark, mark), default, null, "Strike");
            g.marks[i].gameObject.SetActive(false);
        }
        g.centre = UIKit.Image(img.transform, RecordArt.Centre, UIKit.Center, new Vector2(mark * 2.2f, mark * 2.2f), default, null, "GroupCentre");
        g.centre.gameObject.SetActive(false);
        g.spread.gameObject.SetActive(false);
        g.readableShown = false;
        return g;
    }

    protected override void OnEnable()
    {
        bool readable = Settings.PlayerSettings.ColourBlindTargets;
        if (readable != readableShown) { readableShown = readable; face.sprite = RecordArt.Face(readable, tight); }
    }

    /// <summary>Where a point of the face (in radii) lies on the image, in canvas units from its middle.</summary>
    public Vector2 OnImage(Vector2 p)
    {
        float share = RecordArt.Share(tight);
        float edge = 1f / share - 0.04f;
        if (p.Length() > edge) p = Vector2.Normalize(p) * edge;
        return p * (size / 2f * share);
    }

    /// <summary>Marks the strikes (the latest ones if there are more than marks); with a centre, also the group's centre and spread.</summary>
    public void Show(IReadOnlyList<Vector2> strikes, bool withCentre)
    {
        int from = Math.Max(0, strikes.Count - marks.Length);
        for (int i = 0; i < marks.Length; i++)
        {
            int k = from + i;
            bool on = k < strikes.Count;
            if (on) marks[i].rectTransform.anchoredPosition = OnImage(strikes[k]);
            if (marks[i].gameObject.activeSelf != on) marks[i].gameObject.SetActive(on);
        }
        bool showCentre = withCentre && strikes.Count > 0;
        centre.gameObject.SetActive(showCentre);
        spread.gameObject.SetActive(showCentre && strikes.Count > 1);
        if (!showCentre) return;
        var (c, s) = ShotGroup.Measure(strikes);
        centre.rectTransform.anchoredPosition = OnImage(c);
        float d = Math.Max(6f, 2f * s * size / 2f * RecordArt.Share(tight));
        spread.rectTransform.sizeDelta = new Vector2(d, d);
        spread.rectTransform.anchoredPosition = OnImage(c);
    }
}
