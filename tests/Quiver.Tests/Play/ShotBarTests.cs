/*
 * Drives the ArcheryBar frame by frame to pin when it asks for a shot, what it displays and when
 * it refills, and checks that LeftRight halts a moving target. The Bar fixture builds the bar with
 * an InputControl and a FireProbe on one object. Tests set fireHeld and the static
 * ArcheryBar.canFire, step the host, then read the fill, the text and the probe's count. Both
 * canFire and FocusTarget are static, so they are shared by all instances.
 */
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Play;
using Quiver.Tests.Support;

namespace Quiver.Tests.Play;

/// <summary>Stands in for the weapon on the bow's object: counts the release requests.</summary>
public sealed class FireProbe : Behaviour
{
    public int fires;
    /// <summary>
    /// Stays -1 until the first request, since 0 could be a real frame number.
    /// </summary>
    public int firstFireFrame = -1;
    public void Fire() { fires++; if (firstFireFrame < 0) firstFireFrame = Time.frameCount; }
}

public class ShotBarTests
{
    /// <summary>
    /// Host is a field with an initializer, so it exists before the constructor body creates its
    /// first GameObject.
    /// </summary>
    private sealed class Bar : IDisposable
    {
        public readonly TestHost Host = new();
        public readonly ArcheryBar ShotBar;
        public readonly InputControl Input;
        public readonly FireProbe Probe;
        public readonly GameObject Button;

        public Bar()
        {
            var bow = new GameObject("Bow");
            // The object stays inactive while its parts are added and linked, so the bar starts up
            // with its references already set.
            bow.SetActive(false);
            Input = bow.AddComponent<InputControl>();
            Probe = bow.AddComponent<FireProbe>();
            ShotBar = bow.AddComponent<ArcheryBar>();
            var bar = new GameObject("AutoFire");
            ShotBar.ArcheryAutoFire = bar.AddComponent<Image>();
            ShotBar.ProgressText = new GameObject("Progress").AddComponent<Text>();
            ShotBar.FireButton = Button = new GameObject("FireButton");
            ShotBar._inputcontrol = Input;
            // Cleared on purpose, so that a test finding it true knows the bar's start-up set it.
            ArcheryBar.canFire = false;
            bow.SetActive(true); // creation puts the permission back
        }

        public float Fill => ShotBar.ArcheryAutoFire.fillAmount;
        public string Text => ShotBar.ProgressText.text;
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Holding_releases_on_the_201st_frame_and_keeps_asking_while_held()
    {
        using var b = new Bar();
        Assert.True(ArcheryBar.canFire);
        b.Host.Step();
        int start = Time.frameCount;
        b.Input.fireHeld = true;
        // Each held frame takes 0.005 off the fill. After 200 frames that is nominally all of it,
        // but float rounding leaves a trace above zero, which the text shows as 0.0. The request
        // therefore comes one frame later.
        b.Host.Step(200);
        Assert.Equal(0, b.Probe.fires);
        Assert.True(b.Fill > 0f);
        Assert.Equal("0.0", b.Text);
        b.Host.Step();
        Assert.Equal(start + 201, b.Probe.firstFireFrame);
        Assert.Equal(0f, b.Fill);
        b.Host.Step(3);
        // One request on frame 201 and one on each of the three frames after it, as nothing here
        // takes the permission away.
        Assert.Equal(4, b.Probe.fires);
    }

    [Theory]
    [InlineData(144)]
    [InlineData(240)]
    [InlineData(0)]  // no cap at all
    public void With_a_higher_frame_cap_the_bar_still_takes_201_steps_of_a_sixtieth_of_a_second(int cap)
    {
        using var b = new Bar();
        Application.playerFrameRateCap = cap;
        // Without a cap the test picks 300 frames a second as its fast rate.
        float frame = 1f / (cap > 0 ? cap : 300);
        b.Host.Step(1, frame);
        b.Input.fireHeld = true;
        float held = 0f;
        // The 10 second bound ends the loop if no request ever comes, and the range check then
        // fails.
        while (b.Probe.fires == 0 && held < 10f)
        {
            b.Host.Step(1, frame);
            held += frame;
        }
        // the same 3.35 s as 201 frames at 60, to a frame or so of the faster rate
        Assert.InRange(held, 201f / 60f - 1.5f * frame, 201f / 60f + 1.5f * frame);
    }

    [Fact]
    public void Progress_text_reads_ten_when_full_and_drains_a_tenth_per_two_frames()
    {
        using var b = new Bar();
        b.Host.Step();
        Assert.Equal("10.0", b.Text);
        b.Input.fireHeld = true;
        // Two frames take 0.01 off the fill, which is 0.1 on the text's scale of ten. A single
        // frame would land on 9.95 and depend on rounding.
        b.Host.Step(2);
        Assert.Equal("9.9", b.Text);
    }

    [Fact]
    public void After_a_release_the_bar_waits_for_the_permission_before_refilling()
    {
        using var b = new Bar();
        b.Input.fireHeld = true;
        b.Host.Step(40);
        b.Input.fireHeld = false;
        ArcheryBar.canFire = false; // the weapon released an arrow
        b.Host.Step(5);
        // Forty frames at 0.005 took 0.2 away. The five frames without permission change nothing,
        // so 0.8 remains although the button was let go.
        Assert.Equal(0.8f, b.Fill, 3);
        Assert.False(b.Button.activeSelf);
        ArcheryBar.canFire = true;
        b.Host.Step();
        Assert.Equal(1f, b.Fill);
        Assert.True(b.Button.activeSelf);
    }

    [Fact]
    public void Still_holding_at_an_empty_bar_asks_again_when_the_permission_returns()
    {
        using var b = new Bar();
        b.Input.fireHeld = true;
        b.Host.Step(201);
        ArcheryBar.canFire = false;
        b.Host.Step(5);
        // Read after the frames without permission, so the test makes no claim about requests
        // during them.
        int before = b.Probe.fires;
        ArcheryBar.canFire = true;
        b.Host.Step();
        Assert.Equal(before + 1, b.Probe.fires);
        // The permission alone does not refill the bar: fireHeld is still true.
        Assert.Equal(0f, b.Fill);
    }

    [Theory]
    [InlineData(false, true, 1.5f)]
    [InlineData(true, true, 0f)]
    [InlineData(false, false, 0f)]
    public void Moving_target_stands_still_while_a_shot_is_under_way(bool focusTarget, bool canFire, float expected)
    {
        using var host = new TestHost();
        var target = new GameObject("Mover");
        target.SetActive(false);
        var anim = target.AddComponent<Animation>();
        // The clip's callback does nothing, because only the playback speed is looked at.
        anim.AddClip(new AnimationClip("Slide", 2f, WrapMode.PingPong, (_, _) => { }));
        var lr = target.AddComponent<LeftRight>();
        lr.Anim = anim;
        lr.AnimName = "Slide";
        lr.speed = 1.5f;
        target.SetActive(true);
        // Both statics are set in each case, so a value left by an earlier test cannot decide the
        // outcome. The target moves at its own speed of 1.5 only with no focus on it and
        // permission to fire. Either one failing gives 0.
        ArcheryBar.FocusTarget = focusTarget;
        ArcheryBar.canFire = canFire;
        host.Step();
        Assert.Equal(expected, anim["Slide"]!.speed);
    }
}
