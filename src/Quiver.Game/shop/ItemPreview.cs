using System.Numerics;
using Quiver.Engine;

namespace Quiver.Shop;

/// <summary>Turns the model of a <see cref="ModelView"/> slowly about the vertical, so a shop item shows every side.</summary>
public sealed class ItemPreview : Behaviour
{
    public ModelView? view;
    /// <summary>Degrees per second.</summary>
    public float speed = 40f;
    /// <summary>Axis the model turns about, in the world (straight up for things that stand, along the shaft for arrows).</summary>
    public Vector3 axis = Vector3.UnitY;
    /// <summary>Fixed lean of the model (radians about X, then Z) before it turns.</summary>
    public Quaternion pose = Quaternion.Identity;
    public float angle;
    /// <summary>Above 0: instead of turning all the way round, the model swings this many degrees either side (a flat bow seen edge on says little).</summary>
    public float swing;

    protected override void Update()
    {
        var model = view?.model;
        if (model == null) return;
        // Real time: the menu never slows down, and a paused world should not freeze the shop window.
        angle = (angle + speed * Time.unscaledDeltaTime) % 360f;
        float shown = swing > 0f ? swing * MathF.Sin(angle * MathF.PI / 180f) : angle;
        model.transform.localRotation = Quaternion.CreateFromAxisAngle(axis, shown * MathF.PI / 180f) * pose;
    }
}
