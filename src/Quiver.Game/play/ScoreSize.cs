using Quiver.Engine;

namespace Quiver.Play;

/// <summary>Moves a score pop-up upwards each frame and removes it when its life is over.</summary>
public sealed class ScoreSize : Behaviour
{
    /// <summary>Remaining life in seconds of game time.</summary>
    public float DeviateTime = 4f;
    /// <summary>The pop-up's root, removed at the end of its life.</summary>
    public GameObject convas = null!;

    protected override void Update()
    {
        DeviateTime -= Time.deltaTime;
        if (DeviateTime > 0f)
        {
            // A fixed step per frame (at the game's pace, see Time.paceSteps), as tall as the pop-up's own scale.
            var p = transform.localPosition;
            transform.localPosition = new System.Numerics.Vector3(p.X, p.Y + 2f * transform.localScale.Y * Time.paceSteps, p.Z);
        }
        else
        {
            Destroy(convas);
        }
    }
}
