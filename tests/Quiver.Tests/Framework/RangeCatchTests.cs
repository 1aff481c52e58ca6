using System.Numerics;
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Play;
using Quiver.Data;
using Quiver.Tests.Support;

namespace Quiver.Tests.Framework;

/// <summary>
/// Wherever the archer aims within the view's limits, an arrow ends on the range: in a target, the backstop,
/// its nets or the ground, never out in the fields; and a miss's close-up looks at where it landed from a
/// few metres, with nothing in between.
/// </summary>
public class RangeCatchTests
{
    [Theory]
    [InlineData("Scene1", 0)]
    [InlineData("Scene2", 5)]
    [InlineData("Scene3", 0)]
    public void No_arrow_leaves_the_range_aimed_anywhere_within_the_view(string scene, int bow)
    {
        var aims = new List<string>();
        foreach (float yawShare in new[] { -1f, -0.5f, 0f, 0.5f, 1f })
            foreach (float pitchShare in new[] { -1f, 0f, 0.5f, 1f })
            {
                using var host = TestHost.StartIn(scene, new GameOptions { Level = 1, Seed = 1 }, $"{{\"version\":1,\"values\":{{\"GUN\":{{\"int\":{bow}}}}}}}");
                host.Click(TestHost.Obj("StartButton"));
                WeaponShared.ArrowCount = 3;
                var look = TestHost.FindComponent<PlayerLook>()!;
                var weapon = TestHost.FindComponent<BowWeapon>()!;
                float yaw = yawShare * look.yawLimit, pitch = pitchShare >= 0 ? pitchShare * look.pitchUpLimit : -pitchShare * -look.pitchDownLimit;
                var dir = Vector3.Transform(-Vector3.UnitZ, MathUtil.FromEuler(new Vector3(pitch, yaw, 0f)));
                TestHost.PointerAt(look.PointerFor(dir));
                host.Step(60);
                TestHost.PressKey(KeyCode.Mouse0, true);
                host.Step(60);
                TestHost.PressKey(KeyCode.Mouse0, false);
                host.Step();
                var arrow = weapon.lastArrow!;
                Assert.True(host.RunUntil(() => !arrow.flying, 3000), "the arrow never came down");
                var at = arrow.leftRange ? arrow.transform.position : arrow.hitPoint;
                string what = arrow.leftRange ? "nothing" : arrow.struck!.name;
                bool onRange = !arrow.leftRange && MathF.Abs(at.X) < 30f && at.Z > -45f && at.Y < 12f;
                if (!onRange) aims.Add($"yaw {yaw:0} pitch {pitch:0}: {what} at {at}");
                // a miss is shown where it landed: the close-up looks at the spot from a few metres, with nothing in between
                host.Step(2);
                var closeUp = TestHost.FindComponent<Quiver.Scenes.Stage.ShotCameraRig>()!.closeUp;
                bool ring = arrow.struck?.GetComponent<ArcheryColorScore>() != null;
                if (!ring && !arrow.leftRange)
                {
                    float d = Vector3.Distance(closeUp.position, at);
                    bool blocked = Physics.SegmentCast(closeUp.position, at + Vector3.Normalize(closeUp.position - at) * 0.1f, BowWeapon.StrikeMask, out var block);
                    var facing = Vector3.Dot(closeUp.forward, Vector3.Normalize(at - closeUp.position));
                    if (d < 2.5f || blocked || facing < 0.9f)
                        aims.Add($"yaw {yaw:0} pitch {pitch:0}: {what} at {at} seen from {closeUp.position} ({d:0.0} m, facing {facing:0.00}{(blocked ? ", behind " + block.gameObject.name : "")})");
                }
            }
        Assert.True(aims.Count == 0, $"{scene}: arrows left the range: " + string.Join("; ", aims));
    }
}
