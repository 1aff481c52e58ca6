using System.Collections;

namespace Quiver.Engine;

/// <summary>Base of the things a timed sequence may wait on.</summary>
public abstract class YieldInstruction
{
    /// <summary>True while the sequence must keep waiting.</summary>
    internal abstract bool KeepWaiting();
    internal virtual void Begin() { }
}

/// <summary>Waits the given seconds of game time (scaled by the time scale).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    private readonly float seconds;
    private float start;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
    internal override void Begin() => start = Time.time;
    internal override bool KeepWaiting() => Time.time - start < seconds;
}

/// <summary>Waits the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    private readonly float seconds;
    private float start;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
    internal override void Begin() => start = Time.realtimeSinceStartup;
    internal override bool KeepWaiting() => Time.realtimeSinceStartup - start < seconds;
}

/// <summary>Waits until the condition holds; checked once per frame.</summary>
public sealed class WaitUntil : YieldInstruction
{
    private readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) { this.condition = condition; }
    internal override bool KeepWaiting() => !condition();
}

/// <summary>Handle of a running timed sequence; yielding it waits for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Behaviour owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal YieldInstruction? waiting;
    internal bool finished;
    internal int startFrame; // the frame it was started in; its first resume comes in a later frame

    internal Coroutine(Behaviour owner, IEnumerator routine) { this.owner = owner; stack.Push(routine); }

    public bool IsFinished => finished;
    internal override bool KeepWaiting() => !finished;
}

/// <summary>Runs timed sequences once per frame after Update, in the order they were started.</summary>
internal sealed class CoroutineRunner
{
    private readonly List<Coroutine> running = new();

    public int Count => running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        if (!owner.gameObject.activeInHierarchy)
        {
            Debug.LogError($"Coroutine couldn't be started because the game object '{owner.gameObject.name}' is inactive!");
            co.finished = true;
            return co;
        }
        co.startFrame = Time.frameCount;
        running.Add(co);
        Step(co); // runs up to the first wait at once
        return co;
    }

    public void Stop(Coroutine co) => co.finished = true;

    public void StopAll(Behaviour owner)
    {
        foreach (var co in running) if (co.owner == owner) co.finished = true;
    }

    public void StopAllOn(GameObject go)
    {
        foreach (var co in running) if (co.owner.gameObject == go) co.finished = true;
    }

    public void Clear() => running.Clear();

    public void ResumeAll()
    {
        int count = running.Count; // sequences started during this pass wait for the next frame too
        for (int i = 0; i < count; i++)
        {
            var co = running[i];
            if (co.finished) continue;
            // Started earlier in this frame (in Start, Update or a button handler): it already ran up to
            // its first wait, and "wait one frame" means until the next frame's pass.
            if (co.startFrame == Time.frameCount) continue;
            if (co.owner.IsDestroyed || !co.owner.gameObject.activeInHierarchy) { co.finished = true; continue; }
            if (co.waiting != null)
            {
                if (co.waiting.KeepWaiting()) continue;
                co.waiting = null;
            }
            Step(co);
        }
        running.RemoveAll(static c => c.finished);
    }

    private static void Step(Coroutine co)
    {
        while (co.stack.Count > 0)
        {
            var top = co.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Debug.LogException(e);
                co.finished = true;
                return;
            }
            if (co.finished) return; // stopped from inside
            if (!moved) { co.stack.Pop(); continue; }

            switch (top.Current)
            {
                case null:
                    return; // next frame
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue; // nested sequences start at once
                case YieldInstruction wait:
                    wait.Begin();
                    co.waiting = wait;
                    return;
                default:
                    return; // any other value: next frame
            }
        }
        co.finished = true;
    }
}
