using Quiver.Engine;

namespace Quiver.Content;

/// <summary>Showcase of every engine facility at once, outside the game's flow (started with --scene Sandbox).</summary>
public static class SandboxScene
{
    public static void Register() => GameApp.RegisterExtraScene("Sandbox", Build);

    private static void Build(Scene scene)
    {
        var cam = new GameObject("Camera");
        cam.AddComponent<Camera>();
        cam.transform.position = new System.Numerics.Vector3(0, 1.6f, 0);
    }
}
