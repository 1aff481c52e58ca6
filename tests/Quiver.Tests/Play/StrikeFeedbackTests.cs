/*
 * Plays one real shot in stage 1 and checks the feedback at three moments: just after the hit,
 * over the next frames, and once everything should have settled. The objects to watch and the
 * arrow's resting pose are taken at the moment of the strike, before another frame runs, since the
 * later checks compare against them.
 */
using System.Numerics;
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Play;
using Quiver.Data;
using Quiver.Tests.Support;

namespace Quiver.Tests.Play;

/// <summary>A strike you feel, in a stage: the struck ring lights up and fades back, the arrow shudders and comes to rest, the pop-up lands big and settles.</summary>
public class StrikeFeedbackTests
{
    [Fact]
    public void A_ring_hit_flashes_the_ring_shakes_the_arrow_and_punches_the_pop_up()
    {
        using var host = TestHost.StartIn("Scene1", new GameOptions { Level = 1, Seed = 1 });
        host.Click(TestHost.Obj("StartButton"));
        var look = TestHost.FindComponent<PlayerLook>()!;
        var weapon = TestHost.FindComponent<BowWeapon>()!;
        // Single throws unless the target has exactly one ring worth 10.
        var gold = GameManger.Instance.ArcheryTarget1.GetComponentsInChildren<ArcheryColorScore>().Single(r => r.scoreReward == 10);
        // The pointer position is worked out from the direction between the eye and the ring. The
        // frames that follow let the view turn there before the draw begins.
        TestHost.PointerAt(look.PointerFor(gold.transform.position - look.view!.position));
        host.Step(60);
        TestHost.PressKey(KeyCode.Mouse0, true);
        host.Step(60);
        TestHost.PressKey(KeyCode.Mouse0, false);
        Assert.True(host.RunUntil(() => ArcheryBar.FocusTarget, 600), "the arrow never struck");
        Assert.Equal(10, GameManger.currentScore);

        var face = gold.transform.Find("Face")!.gameObject.GetComponent<MeshRenderer>()!;
        var model = weapon.lastArrow!.model!.transform;
        // the pop-up copied at the hit (the template it was copied from stays switched off)
        var pop = World.Current.Objects.Where(o => !o.IsDestroyed && o.activeInHierarchy).Select(o => o.GetComponent<PopPunch>()).First(p => p != null)!;
        // Taken before the next step, so it serves as the pose the arrow must leave and later
        // return to.
        var rest = model.localRotation;
        host.Step();
        Assert.True(face.material.emission.a > 0.5f, "the struck ring does not light up");
        Assert.True(pop.text.localScale.X > 1.3f, $"the pop-up starts at {pop.text.localScale.X}, no punch");
        float swing = 0f;
        // Keeps the largest swing of 20 frames, as a single frame could catch the arrow passing
        // through its rest pose. The absolute value is needed because q and -q are the same
        // rotation. The limit of 1e-5 is a turn of about half a degree, since the dot product is
        // the cosine of half the angle.
        for (int i = 0; i < 20; i++) { host.Step(); swing = Math.Max(swing, 1f - MathF.Abs(Quaternion.Dot(model.localRotation, rest))); }
        Assert.True(swing > 1e-5f, "the stuck arrow never shudders");

        host.Run(1.5f);
        Assert.True(face.material.emission.a < 0.01f, "the ring's flash never fades");
        Assert.Equal(1f, pop.text.localScale.X, 3);
        Assert.True(MathF.Abs(Quaternion.Dot(model.localRotation, rest)) > 0.99999f, "the arrow never comes to rest");
    }
}
