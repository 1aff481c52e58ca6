using System.Globalization;
using System.Linq;

namespace Quiver.Tests.Menu;

/// <summary>A preference file holding the given integer keys, as the game would have written it.</summary>
internal static class StoredPrefs
{
    public static string Ints(params (string key, int value)[] values) =>
        "{\"version\":1,\"values\":{" + string.Join(",", values.Select(v =>
            "\"" + v.key + "\":{\"int\":" + v.value.ToString(CultureInfo.InvariantCulture) + "}")) + "}}";
}
