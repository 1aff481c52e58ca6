using System.Numerics;
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Play;
using Quiver.Data;
using Quiver.Scenes.Stage;
using Quiver.Tests.Support;

namespace Quiver.Tests.Framework;

/// <summary>
/// The final arrow's slow-motion chase, flown at several frame rates: the camera takes the same path,
/// keeps clear of everything solid, keeps the arrow in sight, hides the first-person bow, lasts long
/// enough to be watched and holds on the strike.
/// </summary>
public class ChaseFrameRateTests
{
    private sealed record Sample(float FlightTime, Vector3 Cam, bool Cut, bool Flying, bool Focus, float Real, Vector3 Arrow, bool BowShown, bool ArrowCameraDraws);

    private sealed record Run(List<Sample> Samples, ArrowProjectile Arrow, bool Decided, int Score, List<string> Faults)
    {
        public IEnumerable<Sample> Flight => Samples.Where(s => s.Flying);
    }

    /// <summary>
    /// Shoots the level's only arrow at a point given relative to the face centre (aimed and drawn at
    /// 60 fps, so every run looses the same arrow), then flies it at the given frame rate until the level is decided.
    /// </summary>
    private static Run Chase(int level, Vector3 aimOffset, float fps)
    {
        using var host = TestHost.StartIn("Scene1", new GameOptions { Level = level, Seed = 1 });
        host.Click(TestHost.Obj("StartButton"));
        WeaponShared.ArrowCount = 1;
        var look = TestHost.FindComponent<PlayerLook>()!;
        var rig = TestHost.FindComponent<ShotCameraRig>()!;
        var action = TestHost.FindComponent<ActionCam>()!;
        var weapon = TestHost.FindComponent<BowWeapon>()!;
        var gm = GameManger.Instance;
        var aim = rig.aims[Array.FindIndex(rig.targets, t => t.activeSelf)].position + aimOffset;
        TestHost.PointerAt(look.PointerFor(aim - look.view!.position));
        host.Step(60);
        TestHost.PressKey(KeyCode.Mouse0, true);
        host.Step(60);
        TestHost.PressKey(KeyCode.Mouse0, false);

        var blur = action.cam.GetComponent<MotionBlur>()!;
        var arrowCamera = action.cam.GetComponent<Camera>()!;
        var samples = new List<Sample>();
        float dt = 1f / fps, real = 0f;
        bool decided = false;
        var faults = new List<string>();
        for (int i = 0; i < (int)(fps * 20) && !decided; i++)
        {
            host.Step(1, dt);
            real += dt;
            var arrow = weapon.lastArrow;
            if (arrow == null) continue;
            var s = new Sample(arrow.flightTime, action.cam.transform.position, blur.cut, arrow.flying, ArcheryBar.FocusTarget, real,
                arrow.transform.position, rig.viewModel!.activeInHierarchy, Camera.main == arrowCamera);
            samples.Add(s);
            Check(s, samples.Count > 1 ? samples[^2] : null, faults);
            blur.cut = false; // as the renderer does once it has drawn the frame
            decided = !action.enabled && (gm.LevelCompletePanel.activeSelf || gm.GameOverPanel.activeSelf || ArcheryBar.canFire);
        }
        return new Run(samples, weapon.lastArrow!, decided, GameManger.currentScore, faults);
    }

    /// <summary>The 60 fps camera position at a flight time, between the two samples around it.</summary>
    private static Vector3 At(Run reference, float flightTime)
    {
        var f = reference.Flight.ToList();
        for (int i = 1; i < f.Count; i++)
            if (f[i].FlightTime >= flightTime)
            {
                float span = f[i].FlightTime - f[i - 1].FlightTime;
                float u = span > 1e-6f ? (flightTime - f[i - 1].FlightTime) / span : 1f;
                return Vector3.Lerp(f[i - 1].Cam, f[i].Cam, Math.Clamp(u, 0f, 1f));
            }
        return f[^1].Cam;
    }

    public static TheoryData<int, float, float, float> Shots => new()
    {
        // level, aim offset from the face centre (right, up, towards the archer) in metres
        { 1, 0f, 0f, 0f },       // 12 m, the gold
        { 4, 0.3f, -0.2f, 0f },  // 20 m, off centre
        { 11, 0f, 0f, 0f },      // 30 m
        { 1, 2.5f, 0.4f, 0f },   // 12 m, wide right of the board: into the backstop
        { 1, 0f, 2.2f, 0f },     // 12 m, over the board
        { 1, 0f, -1.6f, 6f },    // 12 m, short: into the ground in front of the target
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void The_chase_takes_the_same_clear_path_at_20_30_60_and_144_fps(int level, float right, float up, float towards)
    {
        var offset = new Vector3(right, up, towards);
        var reference = Chase(level, offset, 60f);
        Assert.True(reference.Decided, "the level was never decided after the chase");
        foreach (float fps in new[] { 20f, 30f, 60f, 144f })
        {
            var run = fps == 60f ? reference : Chase(level, offset, fps);
            Assert.True(run.Decided, $"{fps} fps: the level was never decided after the chase");
            Assert.True(Vector3.Distance(reference.Arrow.hitPoint, run.Arrow.hitPoint) < 0.01f, $"{fps} fps: the arrow struck at {run.Arrow.hitPoint}, at 60 fps at {reference.Arrow.hitPoint}");

            var flight = run.Flight.ToList();
            Assert.True(flight.Count > 5, $"{fps} fps: only {flight.Count} frames of flight");
            // the path: where the camera is at each flight time, against the 60 fps run
            float last = reference.Flight.Last().FlightTime;
            foreach (var s in flight.Skip(2).Where(s => s.FlightTime <= last))
            {
                float off = Vector3.Distance(s.Cam, At(reference, s.FlightTime));
                Assert.True(off < 0.1f, $"{fps} fps: at {s.FlightTime:0.000} s of flight the camera is {off:0.000} m off the 60 fps path");
            }

            Assert.True(run.Faults.Count == 0, $"{fps} fps: " + string.Join("; ", run.Faults.Take(4)));
        }
    }

    /// <summary>What every drawn frame of a chase must hold, checked in the scene as it is.</summary>
    private static void Check(Sample s, Sample? before, List<string> faults)
    {
        // the bow and hands never float in the arrow camera's picture
        if (s.ArrowCameraDraws && s.BowShown) faults.Add("the first-person bow shows in the arrow camera's picture");
        if (s.Cam.Y < 0.15f) faults.Add($"camera at {s.Cam} is in the ground");
        // never through anything solid between frames (a cut is a new picture, not a move)
        if (before != null && !s.Cut && before.ArrowCameraDraws && Physics.SegmentCast(before.Cam, s.Cam, BowWeapon.StrikeMask, out var hit))
            faults.Add($"the camera moved through {hit.gameObject.name} from {before.Cam} to {s.Cam}");
        // in flight the arrow is in sight: nothing solid between them
        if (s.Flying && before != null && before.Flying && Physics.SegmentCast(s.Cam, s.Arrow, BowWeapon.StrikeMask, out var block))
            faults.Add($"{block.gameObject.name} hides the arrow at {s.FlightTime:0.000} s");
    }

    [Fact]
    public void A_chase_to_the_near_face_lasts_over_a_second_and_a_half_and_holds_on_the_strike()
    {
        foreach (float fps in new[] { 20f, 144f })
        {
            var run = Chase(1, Vector3.Zero, fps);
            var flight = run.Flight.ToList();
            float seconds = flight[^1].Real - flight[0].Real;
            Assert.True(seconds >= 1.5f, $"{fps} fps: the chase lasted {seconds:0.00} s of real time");
            Assert.Equal(10, run.Score);

            // after the strike the camera stands still for a moment before it glides to the close-up
            int struck = run.Samples.FindIndex(s => s.Focus);
            var held = run.Samples.Skip(struck).TakeWhile(s => Vector3.Distance(s.Cam, run.Samples[struck].Cam) < 1e-3f).ToList();
            float hold = held[^1].Real - held[0].Real;
            Assert.InRange(hold, 0.4f, 1.2f);
        }
    }
}
