namespace Quiver.Engine;

/// <summary>
/// Marks a process-wide static that the reset between runs deliberately leaves alone (a cache of facts
/// that never change, such as the lifecycle hooks a type overrides). Say why.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = false)]
public sealed class SurvivesResetAttribute : Attribute
{
    public SurvivesResetAttribute(string why) => Why = why;

    public string Why { get; }
}
