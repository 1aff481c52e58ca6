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
    // The numeric options are read as text and checked here, then converted by the readers below: typed
    // options over value types would make the parser's generic code be compiled at every start (it
    // cannot be precompiled across libraries), several milliseconds before the window can open.

    /// <summary>A whole number within [min, max]; refused when missing, not a number or out of range. Read with <see cref="IntOf"/>.</summary>
    public static Option<string> Int(string name, string description, int min, int max)
    {
        var o = new Option<string>(name) { Description = description, HelpName = "N" };
        o.Validators.Add(r =>
        {
            if (Text(r, name) is not { } text) return;
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) r.AddError($"{name}: '{text}' is not a number.");
            else CheckRange(r, name, text, v, min, max);
        });
        return o;
    }

    /// <summary>A finite number within [min, max]. Read with <see cref="FloatOf"/>.</summary>
    public static Option<string> Float(string name, string description, double min, double max, string helpName)
    {
        var o = new Option<string>(name) { Description = description, HelpName = helpName };
        o.Validators.Add(r =>
        {
            if (Text(r, name) is not { } text) return;
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v)) r.AddError($"{name}: '{text}' is not a number.");
            else CheckRange(r, name, text, v, min, max);
        });
        return o;
    }

    /// <summary>A range of seconds "MIN-MAX" (or one number for both) within [min, max], with MIN not above MAX. Read with <see cref="RangeOf"/>.</summary>
    public static Option<string> Range(string name, string description, string helpName, double min, double max)
    {
        var o = new Option<string>(name) { Description = description, HelpName = helpName };
        o.Validators.Add(r =>
        {
            string s = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (!Quiver.Platform.Threading.Latency.TryParse(s, out var l))
                r.AddError($"{name}: '{s}' is not a range of seconds such as 0.3-1.5 (two numbers, the first not above the second).");
            else if (l.Min < min || l.Max > max)
                r.AddError($"{name}: '{s}' is outside {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)} seconds.");
        });
        return o;
    }

    /// <summary>One of a few words in any case (e.g. auto, on, off). Read with <see cref="ChoiceOf{T}"/>.</summary>
    public static Option<string> Choice(string name, string description, IReadOnlyList<string> allowed)
    {
        var o = new Option<string>(name) { Description = description, HelpName = string.Join("|", allowed) };
        o.Validators.Add(r =>
        {
            var v = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (!allowed.Contains(v, StringComparer.OrdinalIgnoreCase))
                r.AddError($"{name}: '{v}' is not one of {string.Join(", ", allowed)}.");
        });
        return o;
    }

    /// <summary>The value of a checked <see cref="Int"/> option, or null when it was not given.</summary>
    public static int? IntOf(string? text) => text == null ? null : int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>The value of a checked <see cref="Float"/> option, or null when it was not given.</summary>
    public static float? FloatOf(string? text) => text == null ? null : float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>The value of a checked <see cref="Range"/> option, or null when it was not given.</summary>
    public static (double min, double max)? RangeOf(string? text) =>
        Quiver.Platform.Threading.Latency.TryParse(text, out var l) ? (l.Min, l.Max) : null;

    /// <summary>The value of a checked <see cref="Choice"/> option as the enum member of that name, or null when it was not given.</summary>
    public static T? ChoiceOf<T>(string? text) where T : struct, Enum =>
        text == null ? null : (T)Enum.Parse(typeof(T), text, ignoreCase: true);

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

    private static string? Text(OptionResult r, string name)
    {
        if (r.Tokens.Count > 0) return r.Tokens[0].Value;
        r.AddError($"{name} needs a value.");
        return null;
    }

    private static void CheckRange(OptionResult r, string name, string text, double v, double min, double max)
    {
        if (v < min || v > max)
            r.AddError($"{name}: {text} is out of range ({min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}).");
    }
}
