/*
 * Checks that EngineObject.Instantiate makes an independent copy of an object tree. Template
 * builds one tree whose Spawnable holds each kind of reference under test, and the tests compare
 * that tree with its copy. They cover the state copied and the references remapped, then changes
 * to the copy, then the waking of a copy made from an inactive template. The hooks of that last
 * case are read from the shared Trace, which has to be cleared after the template itself has
 * woken.
 */
using System.Numerics;
using Quiver.Engine;
using static Quiver.Tests.Engine.EngineHost;

namespace Quiver.Tests.Engine;

public class InstantiateTests
{
    /// <summary>
    /// Fields cover plain values, references into the tree, a reference out of it, and collections;
    /// the Awake results record what was in place when the hook ran.
    /// </summary>
    private sealed class Spawnable : Behaviour
    {
        public int hp;
        public Transform? tip;           // a child of this object
        public GameObject? outside;      // something elsewhere in the scene
        public Text? label;
        public int[] values = Array.Empty<int>();
        public List<string> names = new();
        public GameObject[] parts = Array.Empty<GameObject>();

        /// <summary>
        /// Starts at -1, which no test assigns to hp, so a copy whose Awake did not run cannot pass
        /// for one that did.
        /// </summary>
        public int hpInAwake = -1;
        public bool tipWasOwnInAwake;
        protected override void Awake()
        {
            hpInAwake = hp;
            // Comparing roots tells the two trees apart: a tip still pointing into the template
            // would have the template's transform as its root.
            tipWasOwnInAwake = tip != null && tip.root == transform;
        }
    }

    /// <summary>A template with a child holding a label, a switched-off child, a renderer, a button and an animation.</summary>
    private static (GameObject tpl, Spawnable s, GameObject outside) Template()
    {
        var outside = new GameObject("Outside");
        var tpl = new GameObject("Arrow");
        var tip = tpl.CreateChild("Tip", new Vector3(0, 0, -1));
        var hidden = tpl.CreateChild("Hidden");
        hidden.SetActive(false);
        var s = tpl.AddComponent<Spawnable>();
        s.tip = tip.transform;
        s.outside = outside;
        s.label = tip.AddComponent<Text>();
        s.values = new[] { 1, 2, 3 };
        s.names = new List<string> { "a" };
        // One array mixes an inner and an outer object, so remapping has to be decided element by
        // element.
        s.parts = new[] { tip, outside };
        tpl.AddComponent<MeshRenderer>().material = new Material(Color.red);
        tpl.AddComponent<Button>().onClick.AddListener(() => { });
        var anim = tpl.AddComponent<Animation>();
        anim.AddClip(new AnimationClip("wobble", 1f, WrapMode.Loop, (_, _) => { }));
        return (tpl, s, outside);
    }

    [Fact]
    public void The_copy_has_the_templates_current_state_with_inner_references_remapped()
    {
        using var host = New();
        var (tpl, s, outside) = Template();
        host.Step();
        s.hp = 17;                       // changed after the template woke
        s.label!.text = "x3";            // set just before copying

        var copy = EngineObject.Instantiate(tpl, new Vector3(5, 1, 0), Quaternion.Identity);
        var c = copy.GetComponent<Spawnable>()!;
        var copyTip = copy.transform.Find("Tip")!;

        Assert.NotSame(s, c);
        Assert.Equal(17, c.hp);
        Assert.Same(copyTip, c.tip);
        Assert.Same(copyTip.gameObject.GetComponent<Text>(), c.label);
        Assert.Equal("x3", c.label!.text);
        Assert.Same(outside, c.outside);
        Assert.Equal(new[] { copyTip.gameObject, outside }, c.parts);
        Assert.Same(tpl.transform.Find("Tip")!.gameObject, s.parts[0]);
        Assert.False(copy.transform.Find("Hidden")!.gameObject.activeSelf);
        Assert.True(copyTip.gameObject.activeSelf);
        // The spawn position applies to the root, and the tip keeps its local offset: (5, 1, 0) +
        // (0, 0, -1) = (5, 1, -1).
        Assert.Equal(new Vector3(5, 1, -1), copyTip.position);

        // The copy woke with the copied values, its own references already in place.
        Assert.Equal(17, c.hpInAwake);
        Assert.True(c.tipWasOwnInAwake);
    }

    [Fact]
    public void Changing_the_copy_leaves_the_template_alone()
    {
        using var host = New();
        var (tpl, s, _) = Template();
        var copy = EngineObject.Instantiate(tpl);
        var c = copy.GetComponent<Spawnable>()!;

        copy.GetComponent<MeshRenderer>()!.material.color = Color.blue;
        // The template already has one listener. A list shared with the copy would make its count
        // 2.
        copy.GetComponent<Button>()!.onClick.AddListener(() => { });
        copy.GetComponent<Animation>()!["wobble"]!.speed = 3f;
        c.label!.text = "copy";
        // Writing an element and adding to the list would show up in the template if only the
        // references had been copied.
        c.values[0] = 99;
        c.names.Add("b");
        copy.transform.Find("Tip")!.localPosition = Vector3.Zero;

        Assert.Equal(Color.red, tpl.GetComponent<MeshRenderer>()!.material.color);
        Assert.Equal(1, tpl.GetComponent<Button>()!.onClick.ListenerCount);
        Assert.Equal(1f, tpl.GetComponent<Animation>()!["wobble"]!.speed);
        Assert.Equal("", s.label!.text);
        Assert.Equal(new[] { 1, 2, 3 }, s.values);
        Assert.Equal(new[] { "a" }, s.names);
        Assert.Equal(new Vector3(0, 0, -1), tpl.transform.Find("Tip")!.localPosition);
    }

    [Fact]
    public void A_copy_of_an_inactive_template_stays_asleep_until_activated()
    {
        using var host = New();
        var tpl = Spawn("Tpl", out _);
        tpl.SetActive(false);
        // Drops the lines the template wrote while it was active, so whatever appears from here on
        // comes from the copy.
        Trace.Clear();
        var copy = EngineObject.Instantiate(tpl);
        host.Step();
        Assert.Empty(Trace.Lines);
        copy.SetActive(true);
        host.Step();
        // The copy's lines are found under the template's name; the template stays inactive and
        // adds none.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, Trace.Of("Tpl"));
    }
}
