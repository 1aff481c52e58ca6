namespace Quiver.Settings;

public sealed class SettingsPanel
{
    public static bool IsOpen => false;
}
