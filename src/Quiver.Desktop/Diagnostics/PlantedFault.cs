using Quiver.Engine;

namespace Quiver.Desktop.Diagnostics;

/// <summary>
/// A fault put in on purpose (--planted-fault), so a check can see the trace each kind leaves: a
/// behaviour that throws in every frame from <see cref="AtFrame"/> on, the host's frame loop failing
/// there, or a thread of the game dying there with nothing to catch it.
/// </summary>
public static class PlantedFault
{
    public const int AtFrame = 30;

    private sealed class ThrowingBehaviour : Behaviour
    {
        protected override void Update()
        {
            if (Time.frameCount >= AtFrame) throw new InvalidOperationException($"planted fault in frame {Time.frameCount}");
        }
    }

    /// <summary>Called once the game has started.</summary>
    public static void Plant(string? kind)
    {
        if (kind != "frame") return;
        var go = new GameObject("PlantedFault");
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<ThrowingBehaviour>();
    }

    /// <summary>Called by the host loop after each frame.</summary>
    public static void AfterFrame(string? kind, long frames)
    {
        if (frames != AtFrame) return;
        if (kind == "loop") throw new InvalidOperationException("planted fault in the frame loop");
        if (kind == "thread")
        {
            var t = new Thread(() => throw new InvalidOperationException("planted fault on a thread")) { Name = "Planted fault", IsBackground = true };
            t.Start();
            t.Join();
        }
    }
}
