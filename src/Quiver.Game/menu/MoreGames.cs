using Quiver.Engine;

namespace Quiver.Menu;

/// <summary>A button that opens the store link it is given.</summary>
public sealed class MoreGames : Behaviour
{
    /// <summary>Hands the link to the platform's opener as it is; the opener decides what it will open.</summary>
    public void OpenPlaystore(string _link) => Application.OpenURL(_link);
}
