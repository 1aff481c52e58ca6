using Quiver.Engine;

namespace Quiver.Content;

/// <summary>The game's own scenes and their build indices.</summary>
public static class GameScenes
{
    public const int Splash = 0, Loading = 1, Menu = 2, Scene1 = 3, Scene2 = 4, Scene3 = 5;

    public static void Register()
    {
        // Filled in as the scenes are built.
    }
}
