using Quiver.Engine;

namespace Quiver.Menu;

/// <summary>References to a row of menu buttons; pressing one bound to <see cref="ScaleUp"/> does nothing.</summary>
public sealed class ScaleBtn : Behaviour
{
    public List<RectTransform> Btns = new();
    public int previous;
    public int Next;

    public void ScaleUp(int index) { }
}
