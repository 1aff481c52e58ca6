using Quiver.Engine;

namespace Quiver.Menu;

/// <summary>
/// The menu controller. For now it only holds the current stage; the menu's panels, stage chooser and
/// links grow here with the menu scene.
/// </summary>
public sealed class MenuManager : Behaviour
{
    /// <summary>Scene name of the current stage ("Scene1" to "Scene3"); lives for the whole run, never saved.</summary>
    public static string Scene = "Scene1";

    internal static void ResetStatics() => Scene = "Scene1";
}
