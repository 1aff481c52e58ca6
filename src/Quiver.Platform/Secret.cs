namespace Quiver.Platform;

/// <summary>How identifiers that must not be read from a log are written there.</summary>
public static class Secret
{
    /// <summary>The first four characters and the length, e.g. "38400000…(36)"; "(none)" for null or empty.</summary>
    public static string Mask(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "(none)";
        return value.Length <= 4 ? new string('*', value.Length) + "(" + value.Length + ")" : value[..4] + "…(" + value.Length + ")";
    }
}
