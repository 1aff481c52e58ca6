using System.CommandLine;
using System.Globalization;

namespace Quiver.Desktop.Host;

/// <summary>How many values an option takes: none (a switch), one, exactly two, or pairs (given once or several times).</summary>
public enum OptionShape { Flag, One, Two, Pairs }

/// <summary>
/// One command-line option: its name, help and check. The full parser (with --help and the messages) is
/// made from these only when it is needed; see <see cref="CommandLineScan"/>.
/// </summary>
public sealed class OptionRule
{
    private readonly Func<string> describe;

    public OptionRule(string name, OptionShape shape, string description, string? helpName = null, Func<IReadOnlyList<string>, string?>? problem = null)
        : this(name, shape, () => description, helpName, problem) { }

    /// <summary>For help text that has to be worked out (e.g. a list of the game's scenes): only --help needs it.</summary>
    public OptionRule(string name, OptionShape shape, Func<string> description, string? helpName = null, Func<IReadOnlyList<string>, string?>? problem = null)
    {
        Name = name; Shape = shape; describe = description; HelpName = helpName; Problem = problem;
    }

    public string Name { get; }
    public OptionShape Shape { get; }
    public string Description => describe();
    public string? HelpName { get; }
    public bool Hidden { get; set; }

    /// <summary>Leaves the option out of --help (options for measuring and checks).</summary>
    public OptionRule Hide() { Hidden = true; return this; }

    /// <summary>Why the option's values cannot be used (the message shown), or null when they can.</summary>
    public Func<IReadOnlyList<string>, string?>? Problem { get; }

    /// <summary>The option for the full parser, with the same check.</summary>
    public Option ToOption()
    {
        Option o = Shape switch
        {
            OptionShape.Flag => new Option<bool>(Name),
            OptionShape.One => new Option<string>(Name),
            OptionShape.Two => new Option<string[]>(Name) { Arity = new ArgumentArity(2, 2), AllowMultipleArgumentsPerToken = true },
            _ => new Option<string[]>(Name) { Arity = new ArgumentArity(2, 64), AllowMultipleArgumentsPerToken = true },
        };
        o.Description = Description;
        o.HelpName = HelpName;
        o.Hidden = Hidden;
        if (Problem is { } problem)
            o.Validators.Add(r =>
            {
                var values = new string[r.Tokens.Count];
                for (int i = 0; i < values.Length; i++) values[i] = r.Tokens[i].Value;
                if (problem(values) is { } message) r.AddError(message);
            });
        return o;
    }
}

/// <summary>
/// The one place where command-line values are checked. Anything outside what the game has is refused
/// before a window opens, with a message naming the option and what it accepts (exit code 2): a value
/// that silently fell back to a default would start a different game than the one asked for.
/// New options take their checks from here. Values are kept as the text given and converted by the
/// readers below once checked.
/// </summary>
public static class OptionChecks
{
    public static OptionRule Flag(string name, string description) => new(name, OptionShape.Flag, description);

    /// <summary>A whole number within [min, max]; refused when missing, not a number or out of range. Read with <see cref="IntOf"/>.</summary>
    public static OptionRule Int(string name, string description, int min, int max) =>
        new(name, OptionShape.One, description, "N", v =>
        {
            if (v.Count == 0) return $"{name} needs a value.";
            if (!int.TryParse(v[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return $"{name}: '{v[0]}' is not a number.";
            return RangeProblem(name, v[0], n, min, max);
        });

    /// <summary>A finite number within [min, max]. Read with <see cref="FloatOf"/>.</summary>
    public static OptionRule Float(string name, string description, double min, double max, string helpName) =>
        new(name, OptionShape.One, description, helpName, v =>
        {
            if (v.Count == 0) return $"{name} needs a value.";
            if (!float.TryParse(v[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f)) return $"{name}: '{v[0]}' is not a number.";
            return RangeProblem(name, v[0], f, min, max);
        });

    /// <summary>A range of seconds "MIN-MAX" (or one number for both) within [min, max], with MIN not above MAX. Read with <see cref="RangeOf"/>.</summary>
    public static OptionRule Range(string name, string description, string helpName, double min, double max) =>
        new(name, OptionShape.One, description, helpName, v =>
        {
            string s = v.Count > 0 ? v[0] : "";
            if (!Quiver.Platform.Threading.Latency.TryParse(s, out var l))
                return $"{name}: '{s}' is not a range of seconds such as 0.3-1.5 (two numbers, the first not above the second).";
            if (l.Min < min || l.Max > max)
                return $"{name}: '{s}' is outside {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)} seconds.";
            return null;
        });

    /// <summary>One of a few words in any case (e.g. auto, on, off). Read with <see cref="ChoiceOf{T}"/>.</summary>
    public static OptionRule Choice(string name, string description, IReadOnlyList<string> allowed) =>
        new(name, OptionShape.One, description, string.Join("|", allowed), v =>
        {
            var s = v.Count > 0 ? v[0] : "";
            return allowed.Contains(s, StringComparer.OrdinalIgnoreCase) ? null : $"{name}: '{s}' is not one of {string.Join(", ", allowed)}.";
        });

    /// <summary>One of a fixed set of names, spelled exactly (case included).</summary>
    public static OptionRule OneOf(string name, string description, string helpName, IReadOnlyList<string> allowed) =>
        OneOf(name, () => description, helpName, () => allowed);

    /// <summary>
    /// One of a set of names, spelled exactly, where the names (and so the help text that lists them) are
    /// only looked up when the option is given or help is asked for.
    /// </summary>
    public static OptionRule OneOf(string name, Func<string> description, string helpName, Func<IReadOnlyList<string>> names) =>
        new(name, OptionShape.One, description, helpName, values =>
        {
            var allowed = names();
            var v = values.Count > 0 ? values[0] : "";
            if (allowed.Contains(v, StringComparer.Ordinal)) return null;
            var near = allowed.FirstOrDefault(a => string.Equals(a, v, StringComparison.OrdinalIgnoreCase));
            return v.Length == 0 ? $"{name} needs a name: one of {string.Join(", ", allowed)}."
                : near != null ? $"{name}: '{v}' is not a name the game has; names are spelled exactly, did you mean '{near}'?"
                : $"{name}: '{v}' is not a name the game has; it knows {string.Join(", ", allowed)}.";
        });

    /// <summary>A file or folder path: not empty, and one this system can use.</summary>
    public static OptionRule PathOption(string name, string description, string helpName) =>
        new(name, OptionShape.One, description, helpName, v => v.Count > 0 && PathProblem(v[0]) is { } why ? $"{name}: {why}" : null);

    /// <summary>A frame count of at least 1 and a folder: "N DIR".</summary>
    public static OptionRule Every(string name, string description) =>
        new(name, OptionShape.Two, description, "N DIR", v =>
        {
            if (v.Count != 2) return $"{name} needs two values: a frame count N and a folder DIR.";
            if (!int.TryParse(v[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 1)
                return $"{name}: '{v[0]}' is not a whole number of frames of at least 1.";
            return PathProblem(v[1]) is { } why ? $"{name}: " + why : null;
        });

    /// <summary>Pairs "NAME FILE", given once or several times: a name that is not empty and a usable path.</summary>
    public static OptionRule NamedFiles(string name, string description) =>
        new(name, OptionShape.Pairs, description, "NAME FILE", v =>
        {
            if (v.Count % 2 != 0) return $"{name} needs two values each time: an object NAME and a FILE.";
            for (int i = 0; i + 1 < v.Count; i += 2)
            {
                if (string.IsNullOrWhiteSpace(v[i])) return $"{name}: the object NAME is empty.";
                if (PathProblem(v[i + 1]) is { } why) return $"{name}: " + why;
            }
            return null;
        });

    /// <summary>A script of key presses at set frames (see <see cref="Quiver.Tools.KeyScript"/>).</summary>
    public static OptionRule Keys(string name, string description) =>
        new(name, OptionShape.One, description, "SCRIPT", v =>
            v.Count == 1 && Quiver.Tools.KeyScript.Parse(v[0], out var why) == null ? $"{name}: {why}." : null);

    /// <summary>A colour as six hexadecimal digits, RRGGBB.</summary>
    public static OptionRule HexColour(string name, string description) =>
        new(name, OptionShape.One, description, "RRGGBB", v =>
            v.Count > 0 && (v[0].Length != 6 || !int.TryParse(v[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _))
                ? $"{name}: '{v[0]}' is not a colour like FF00FF." : null);

    /// <summary>The value of a checked <see cref="Int"/> option, or null when it was not given.</summary>
    public static int? IntOf(string? text) => text == null ? null : int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>The value of a checked <see cref="Float"/> option, or null when it was not given.</summary>
    public static float? FloatOf(string? text) => text == null ? null : float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>The value of a checked <see cref="Range"/> option, or null when it was not given.</summary>
    public static (double min, double max)? RangeOf(string? text) =>
        Quiver.Platform.Threading.Latency.TryParse(text, out var l) ? (l.Min, l.Max) : null;

    /// <summary>The value of a checked <see cref="Choice"/> option as the enum member of that name, or null when it was not given.</summary>
    public static T? ChoiceOf<T>(string? text) where T : struct, Enum =>
        text == null ? null : Enum.Parse<T>(text, ignoreCase: true);

    /// <summary>Why a path given on the command line cannot be used, or null when it can.</summary>
    public static string? PathProblem(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "the path is empty.";
        if (path.Contains('\0', StringComparison.Ordinal)) return "the path contains a NUL character.";
        try { Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{path}' is not a usable path ({e.Message}).";
        }
        return null;
    }

    private static string? RangeProblem(string name, string text, double v, double min, double max) =>
        v < min || v > max
            ? $"{name}: {text} is out of range ({min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)})."
            : null;
}

/// <summary>
/// Reads the usual command line without the full parser, whose set-up alone costs several milliseconds
/// before the window can open: known options written as --name, each followed by its values, each given
/// once (--screenshot-on may repeat), and every value passing the same check the full parser applies.
/// Anything else (help, a refused value, --name=value, a response file, a value that starts with a dash)
/// is left to the full parser, which gives the help text and the messages.
/// </summary>
public static class CommandLineScan
{
    /// <summary>The values given per option name (a switch has none), or null when the full parser must read the line.</summary>
    public static Dictionary<string, List<string>>? Read(IReadOnlyList<OptionRule> rules, string[] args)
    {
        var byName = new Dictionary<string, OptionRule>(rules.Count, StringComparer.Ordinal);
        foreach (var s in rules) byName[s.Name] = s;
        var given = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            if (!byName.TryGetValue(args[i], out var rule)) return null;
            bool seen = given.TryGetValue(rule.Name, out var values);
            if (seen && rule.Shape != OptionShape.Pairs) return null;
            if (values == null) given[rule.Name] = values = new List<string>();
            int count = rule.Shape switch { OptionShape.Flag => 0, OptionShape.One => 1, _ => 2 };
            for (int k = 0; k < count; k++)
            {
                if (++i >= args.Length) return null;
                var v = args[i];
                if (v.StartsWith('-') || v.StartsWith('@')) return null;
                values.Add(v);
            }
        }
        foreach (var (name, values) in given)
            if (byName[name].Problem?.Invoke(values) != null) return null;
        return given;
    }
}
