using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quiver.Desktop.Rendering;
using Quiver.Engine;

namespace Quiver.Bench;

/// <summary>
/// The world view's work on the frame thread before it draws anything: gathering, placing and culling
/// every renderer of a stage (about 880 in Scene3) from the scene's camera, as a 1280×720 frame does,
/// and then the places the blob shadows and the ground cut read for what was gathered.
/// </summary>
public class GatherBench
{
    [Params("Scene3")]
    public string Scene { get; set; } = "Scene3";

    private readonly DrawList draws = new();
    private ViewCull cull;
    private Vector3 eye;

    [GlobalSetup]
    public void Setup()
    {
        SceneTicks.Boot(Scene, 1);
        for (int i = 0; i < 120; i++) GameApp.Tick(1f / 60f);
        var cam = Camera.main ?? throw new InvalidOperationException("the stage has no camera");
        var t = cam.transform;
        eye = t.position;
        var fwd = Vector3.Normalize(t.forward);
        var up = Vector3.Normalize(t.up);
        var right = Vector3.Normalize(Vector3.Cross(fwd, up));
        float tanHalf = MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 170f) * MathF.PI / 360f);
        cull.Set(eye, fwd, right, up, tanHalf * 1280f / 720f, tanHalf, Math.Max(cam.nearClipPlane + 0.01f, cam.farClipPlane));
        Gather();
        Console.WriteLine($"// {World.Current.Kept.MeshRenderers.Live.Length} renderers: {draws.Opaque.Count} opaque, {draws.Transparent.Count} translucent, {draws.ShadowCasters.Count} shadow casters, {draws.Planes.Count} planes drawn");
    }

    /// <summary>The gather alone (<see cref="DrawList.Gather"/>).</summary>
    [Benchmark]
    public void Gather() => draws.Gather(World.Current.Kept, cull, eye);

    /// <summary>The gather, then what the shadows and the ground cut read of each gathered renderer.</summary>
    [Benchmark]
    public float GatherAndFootprints()
    {
        draws.Gather(World.Current.Kept, cull, eye);
        float sum = 0f;
        foreach (var (r, p) in draws.ShadowCasters)
        {
            var tr = r.transform;
            sum += tr.right.X + tr.forward.Z + p.At.Y;
        }
        foreach (var (r, p) in draws.Opaque)
            if (r.shape == PrimitiveType.Sphere) sum += GroundCut.HiddenBelow(p.World, eye, draws.Planes);
        return sum;
    }
}
