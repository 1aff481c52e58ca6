using System.Numerics;
using Quiver.Engine;
using Quiver.Tests.Support;

namespace Quiver.Tests.Engine;

/// <summary>
/// The world's kept lists of the components drawing looks for must hold exactly what a walk of every
/// object would find, in the same order, however objects and components come and go: a stale entry
/// draws a destroyed thing, a missing one leaves a hole, and a wrong order changes which of two
/// surfaces at one distance is drawn first.
/// </summary>
public class KeptComponentsTests
{
    public enum Step
    {
        AddedToAnOlderObject,
        SecondOfAKindOnAnObject,
        ObjectDestroyedAtEndOfFrame,
        ComponentDestroyed,
        FirstOfTwoDestroyed,
        ParentDestroyedWithChildren,
        CopiedTree,
        SwitchedOffAndOn,
        Reparented,
        SceneChangeKeepsWhatIsKeptAcrossLoads,
    }

    [Theory]
    [InlineData(Step.AddedToAnOlderObject)]
    [InlineData(Step.SecondOfAKindOnAnObject)]
    [InlineData(Step.ObjectDestroyedAtEndOfFrame)]
    [InlineData(Step.ComponentDestroyed)]
    [InlineData(Step.FirstOfTwoDestroyed)]
    [InlineData(Step.ParentDestroyedWithChildren)]
    [InlineData(Step.CopiedTree)]
    [InlineData(Step.SwitchedOffAndOn)]
    [InlineData(Step.Reparented)]
    [InlineData(Step.SceneChangeKeepsWhatIsKeptAcrossLoads)]
    public void The_kept_lists_match_a_walk_of_every_object(Step step)
    {
        using var host = new TestHost();
        SceneManager.Register("First", 0, _ => Fixture());
        SceneManager.Register("Second", 1, _ => new GameObject("Second's own").AddComponent<MeshRenderer>());
        SceneManager.LoadSceneAsync("First");
        host.RunUntil(() => SceneManager.GetActiveScene().name == "First");
        AssertMatchesWalk();

        var a = GameObject.Find("A")!;
        var b = GameObject.Find("B")!;
        var child = GameObject.Find("Child")!;
        switch (step)
        {
            case Step.AddedToAnOlderObject:
                // goes in at A's place (before B and the child), not at the end
                a.AddComponent<MeshRenderer>();
                a.AddComponent<Light>();
                a.AddComponent<Canvas>();
                Assert.Same(a, World.Current.Kept.MeshRenderers.Live[0].gameObject);
                break;
            case Step.SecondOfAKindOnAnObject:
                b.AddComponent<MeshRenderer>();
                b.AddComponent<ParticleBurst>();
                break;
            case Step.ObjectDestroyedAtEndOfFrame:
                EngineObject.Destroy(b);
                AssertMatchesWalk(); // still there until the frame ends
                host.Step();
                Assert.DoesNotContain(World.Current.Kept.MeshRenderers.Live.ToArray(), r => r.gameObject == b);
                break;
            case Step.ComponentDestroyed:
                EngineObject.Destroy(child.GetComponent<ParticleBurst>());
                host.Step();
                break;
            case Step.FirstOfTwoDestroyed:
                var second = b.AddComponent<MeshRenderer>();
                EngineObject.Destroy(b.GetComponent<MeshRenderer>());
                host.Step();
                Assert.Same(second, b.GetComponent<MeshRenderer>());
                break;
            case Step.ParentDestroyedWithChildren:
                EngineObject.Destroy(b);
                host.Step();
                Assert.True(child.IsDestroyed);
                break;
            case Step.CopiedTree:
                var copy = EngineObject.Instantiate(b);
                copy.AddComponent<Light>();
                EngineObject.Instantiate(a, new Vector3(3, 0, 0), Quaternion.Identity);
                break;
            case Step.SwitchedOffAndOn:
                // activation is the reader's to check: the lists keep switched-off objects in their place
                b.SetActive(false);
                AssertMatchesWalk();
                host.Step();
                b.SetActive(true);
                break;
            case Step.Reparented:
                child.transform.SetParent(a.transform, true);
                child.transform.SetParent(null, true);
                break;
            case Step.SceneChangeKeepsWhatIsKeptAcrossLoads:
                EngineObject.DontDestroyOnLoad(b);
                SceneManager.LoadSceneAsync("Second");
                host.RunUntil(() => SceneManager.GetActiveScene().name == "Second");
                Assert.True(a.IsDestroyed);
                Assert.False(child.IsDestroyed);
                Assert.Contains(World.Current.Kept.MeshRenderers.Live.ToArray(), r => r.gameObject.name == "Second's own");
                break;
        }
        AssertMatchesWalk();
        host.Step();
        AssertMatchesWalk();
    }

    [Fact]
    public void A_fresh_world_starts_with_empty_lists_and_ignores_objects_left_from_the_old_one()
    {
        using var host = new TestHost();
        var old = new GameObject("Old");
        old.AddComponent<MeshRenderer>();
        Assert.Equal(1, World.Current.Kept.MeshRenderers.Live.Length);

        World.Reset();
        Assert.Equal(0, World.Current.Kept.MeshRenderers.Live.Length);
        // an object of the replaced world is in none of the new one's objects, so in none of its lists
        old.AddComponent<Canvas>();
        old.AddComponent<MeshRenderer>();
        AssertMatchesWalk();
        Assert.Equal(0, World.Current.Kept.Canvases.Live.Length);
    }

    /// <summary>
    /// A: a renderer and a light; B: a renderer, a burst, a canvas and a child with a burst and a
    /// renderer; C: a light and a canvas.
    /// </summary>
    private static void Fixture()
    {
        var a = new GameObject("A");
        a.AddComponent<MeshRenderer>();
        a.AddComponent<Light>();
        var b = new GameObject("B");
        b.AddComponent<MeshRenderer>();
        b.AddComponent<ParticleBurst>();
        b.AddComponent<Canvas>();
        var child = b.CreateChild("Child");
        child.AddComponent<ParticleBurst>();
        child.AddComponent<MeshRenderer>();
        var c = new GameObject("C");
        c.AddComponent<Light>();
        c.AddComponent<Canvas>();
    }

    private static void AssertMatchesWalk()
    {
        var kept = World.Current.Kept;
        Assert.Equal(Walk<MeshRenderer>(), kept.MeshRenderers.Live.ToArray());
        Assert.Equal(Walk<ParticleBurst>(), kept.ParticleBursts.Live.ToArray());
        Assert.Equal(Walk<Light>(), kept.Lights.Live.ToArray());
        Assert.Equal(Walk<Canvas>(), kept.Canvases.Live.ToArray());
        // and the first of each object is what GetComponent gives
        var live = kept.MeshRenderers.Live;
        var firsts = new List<MeshRenderer>();
        for (int i = 0; i < live.Length; i++) if (KeptList<MeshRenderer>.IsFirstOnObject(live, i)) firsts.Add(live[i]);
        Assert.Equal(World.Current.Objects.Where(o => !o.IsDestroyed).Select(o => o.GetComponent<MeshRenderer>()).OfType<MeshRenderer>(), firsts);
    }

    private static List<T> Walk<T>() where T : Component
    {
        var found = new List<T>();
        foreach (var go in World.Current.Objects)
            if (!go.IsDestroyed) go.GetComponents(found);
        return found;
    }
}
