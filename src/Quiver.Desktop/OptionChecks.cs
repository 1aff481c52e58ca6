using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Quiver.Desktop;

/// <summary>
/// The one place where command-line values are checked. Anything outside what the game has is refused
/// before a window opens, with a message naming the option and what it accepts (exit code 2): a value
/// that silently fell back to a default would start a different game than the one asked for.
/// New options take their checks from here.
/// </summary>
public static class OptionChecks
{
    /// <summary>A whole number within [min, max]; refused when missing, not a number or out of range.</summary>
    public static Option<int?> Int(string name, string description, int min, int max)
    {
        var o = new Option<int?>(name) { Description = description, HelpName = "N" };
        o.CustomParser = r => ParseNumber(r, name, min, max, s =>
            int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : (int?)null, v => v);
        return o;
    }

    /// <summary>A finite number within [min, max].</summary>
    public static Option<float?> Float(string name, string description, double min, double max, string helpName)
    {
        var o = new Option<float?>(name) { Description = description, HelpName = helpName };
        o.CustomParser = r => ParseNumber(r, name, min, max, s =>
            float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v : (float?)null, v => v);
        return o;
    }

    /// <summary>A range of seconds "MIN-MAX" (or one number for both) within [min, max], with MIN not above MAX.</summary>
    public static Option<(double min, double max)?> Range(string name, string description, string helpName, double min, double max)
    {
        var o = new Option<(double min, double max)?>(name) { Description = description, HelpName = helpName };
        o.CustomParser = r =>
        {
            string s = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (!Quiver.Platform.Threading.Latency.TryParse(s, out var l))
            {
                r.AddError($"{name}: '{s}' is not a range of seconds such as 0.3-1.5 (two numbers, the first not above the second).");
                return null;
            }
            if (l.Min < min || l.Max > max)
            {
                r.AddError($"{name}: '{s}' is outside {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)} seconds.");
                return null;
            }
            return (l.Min, l.Max);
        };
        return o;
    }

    /// <summary>One of a fixed set of names, spelled exactly (case included).</summary>
    public static Option<string> OneOf(string name, string description, string helpName, IReadOnlyList<string> allowed)
    {
        var o = new Option<string>(name) { Description = description, HelpName = helpName };
        o.Validators.Add(r =>
        {
            var v = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (allowed.Contains(v, StringComparer.Ordinal)) return;
            var near = allowed.FirstOrDefault(a => string.Equals(a, v, StringComparison.OrdinalIgnoreCase));
            r.AddError(v.Length == 0 ? $"{name} needs a name: one of {string.Join(", ", allowed)}."
                : near != null ? $"{name}: '{v}' is not a name the game has; names are spelled exactly, did you mean '{near}'?"
                : $"{name}: '{v}' is not a name the game has; it knows {string.Join(", ", allowed)}.");
        });
        return o;
    }

    /// <summary>A file or folder path: not empty, and one this system can use.</summary>
    public static Option<string> PathOption(string name, string description, string helpName)
    {
        var o = new Option<string>(name) { Description = description, HelpName = helpName };
        o.Validators.Add(r =>
        {
            if (r.Tokens.Count > 0 && PathProblem(r.Tokens[0].Value) is { } why) r.AddError($"{name}: {why}");
        });
        return o;
    }

    /// <summary>A frame count of at least 1 and a folder: "N DIR".</summary>
    public static Option<string[]> Every(string name, string description)
    {
        var o = new Option<string[]>(name)
        {
            Description = description,
            HelpName = "N DIR",
            Arity = new ArgumentArity(2, 2),
            AllowMultipleArgumentsPerToken = true,
        };
        o.Validators.Add(r =>
        {
            var v = r.Tokens.Select(t => t.Value).ToArray();
            if (v.Length != 2) { r.AddError($"{name} needs two values: a frame count N and a folder DIR."); return; }
            if (!int.TryParse(v[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 1)
                r.AddError($"{name}: '{v[0]}' is not a whole number of frames of at least 1.");
            else if (PathProblem(v[1]) is { } why) r.AddError($"{name}: " + why);
        });
        return o;
    }

    /// <summary>Pairs "NAME FILE", given once or several times: a name that is not empty and a usable path.</summary>
    public static Option<string[]> NamedFiles(string name, string description)
    {
        var o = new Option<string[]>(name)
        {
            Description = description,
            HelpName = "NAME FILE",
            Arity = new ArgumentArity(2, 64),
            AllowMultipleArgumentsPerToken = true,
        };
        o.Validators.Add(r =>
        {
            if (r.Tokens.Count % 2 != 0) { r.AddError($"{name} needs two values each time: an object NAME and a FILE."); return; }
            for (int i = 0; i + 1 < r.Tokens.Count; i += 2)
            {
                if (string.IsNullOrWhiteSpace(r.Tokens[i].Value)) r.AddError($"{name}: the object NAME is empty.");
                if (PathProblem(r.Tokens[i + 1].Value) is { } why) r.AddError($"{name}: " + why);
            }
        });
        return o;
    }

    /// <summary>A script of key presses at set frames (see <see cref="Quiver.Tools.KeyScript"/>).</summary>
    public static Option<string> Keys(string name, string description)
    {
        var o = new Option<string>(name) { Description = description, HelpName = "SCRIPT" };
        o.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && Quiver.Tools.KeyScript.Parse(r.Tokens[0].Value, out var why) == null) r.AddError($"{name}: {why}.");
        });
        return o;
    }

    /// <summary>A colour as six hexadecimal digits, RRGGBB.</summary>
    public static Option<string?> HexColour(string name, string description)
    {
        var o = new Option<string?>(name) { Description = description, HelpName = "RRGGBB" };
        o.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string?>();
            if (v != null && (v.Length != 6 || !int.TryParse(v, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _)))
                r.AddError($"{name}: '{v}' is not a colour like FF00FF.");
        });
        return o;
    }

    /// <summary>Why a path given on the command line cannot be used, or null when it can.</summary>
    public static string? PathProblem(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "the path is empty.";
        if (path.IndexOf('\0') >= 0) return "the path contains a NUL character.";
        try { Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{path}' is not a usable path ({e.Message}).";
        }
        return null;
    }

    private static T? ParseNumber<T>(ArgumentResult r, string name, double min, double max, Func<string, T?> parse, Func<T, double> toDouble)
        where T : struct
    {
        if (r.Tokens.Count == 0) { r.AddError($"{name} needs a value."); return null; }
        var text = r.Tokens[0].Value;
        var v = parse(text);
        if (v == null) { r.AddError($"{name}: '{text}' is not a number."); return null; }
        double d = toDouble(v.Value);
        if (d < min || d > max)
        {
            r.AddError($"{name}: {text} is out of range ({min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}).");
            return null;
        }
        return v;
    }
}
