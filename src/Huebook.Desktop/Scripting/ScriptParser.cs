/*
 * Turns script text into the ordered list of steps that ScriptRunner plays. ParseFile loads the
 * text and hands it to Parse, which passes each meaningful line with its number to ParseLine.
 * ParseLine picks a case by the first word, and small checking methods convert the arguments or
 * throw a ScriptParseException naming the line. The first bad line abandons the whole parse, so a
 * caller gets a complete list or none. Apart from fixed lookup tables, nothing is kept between
 * calls.
 */
using System.Globalization;
using Huebook.Platform.Input;

namespace Huebook.Desktop.Scripting;

/// <summary>
/// Reads a script: one step per line, <c>#</c> starts a comment line, blank lines are skipped. Steps:
/// <c>wait SECONDS</c>, <c>wait-scene NAME [TIMEOUT_SECONDS]</c> (default 30), <c>tap X Y</c>, <c>tap-on TARGET</c>,
/// <c>drag X1 Y1 X2 Y2</c>, <c>pinch X Y FROM TO</c>, <c>wheel X Y CLICKS</c>, <c>key [MODIFIER+]…NAME</c>,
/// <c>type TEXT</c>, <c>screenshot PATH.png</c>, <c>state PATH.json</c>, <c>quit</c>.
/// Every line is checked before anything runs, so a bad script fails at once.
/// </summary>
internal static class ScriptParser
{
    public const double DefaultSceneTimeout = 30;
    /// <summary>How long <c>tap-on</c> waits for its target, so a step may follow an animation or a load without a guessed wait.</summary>
    public const double TargetTimeout = 10;
    /// <summary>
    /// Limit in either direction; the message in Clicks spells out 100 by hand, so change both
    /// together.
    /// </summary>
    const float MaxClicks = 100;
    /// <summary>
    /// Must equal the constant of the same name in ScriptRunner, which scales by window height /
    /// 1920. The messages in Distance (7680) and Y (1920) repeat it as text.
    /// </summary>
    const float ReferenceHeight = 1920f;

    /// <summary>
    /// Looked up before the KeyCode names. The modifier names here let "key ctrl" press that key by
    /// itself; as a prefix they go through modifierNames instead.
    /// </summary>
    static readonly Dictionary<string, KeyCode> keyAliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Esc"] = KeyCode.Escape,
        ["Back"] = KeyCode.Escape,
        ["Enter"] = KeyCode.Return,
        ["+"] = KeyCode.Plus,
        ["-"] = KeyCode.Minus,
        ["="] = KeyCode.Equals,
        ["Ctrl"] = KeyCode.LeftControl,
        ["Control"] = KeyCode.LeftControl,
        ["Shift"] = KeyCode.LeftShift,
        ["Alt"] = KeyCode.LeftAlt,
    };

    /// <summary>
    /// Two spellings share the Ctrl flag, so "ctrl+control+z" is refused as a repeat.
    /// </summary>
    static readonly Dictionary<string, KeyModifiers> modifierNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Ctrl"] = KeyModifiers.Ctrl,
        ["Control"] = KeyModifiers.Ctrl,
        ["Shift"] = KeyModifiers.Shift,
        ["Alt"] = KeyModifiers.Alt,
    };

    public static IReadOnlyList<ScriptStep> ParseFile(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Just I/O and access failures are reworded; others, such as the ArgumentException for
            // an empty path, pass through unchanged.
            throw new ScriptParseException($"Script {path} cannot be read: {e.Message}");
        }
        return Parse(text);
    }

    public static IReadOnlyList<ScriptStep> Parse(string text)
    {
        var steps = new List<ScriptStep>();
        // Empty entries are kept so that the index stays in step with the file's own line numbers.
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            // A # counts only at the start of the trimmed line: "type #1" types "#1", and a remark
            // after a step is read as part of its arguments.
            if (line.Length == 0 || line.StartsWith('#')) continue;
            steps.Add(ParseLine(i + 1, line));
        }
        // A script of nothing but comments gives an empty list, which ScriptRunner finishes as a
        // success.
        return steps;
    }

    static ScriptStep ParseLine(int n, string line)
    {
        var space = line.IndexOfAny([' ', '\t']);
        var command = space < 0 ? line : line[..space];
        // Keeps inner spacing for steps that take the rest of the line, while args is cut into
        // words: "type a  b" gives rest "a  b" but args "a" and "b".
        var rest = space < 0 ? "" : line[(space + 1)..].Trim();
        var args = rest.Length == 0 ? [] : rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        // Only the command word ignores case; arguments keep theirs, which matters for wait-scene
        // because the runner compares the name exactly.
        switch (command.ToLowerInvariant())
        {
            case "wait":
                Count(n, command, args, 1, 1);
                return new ScriptStep.Wait(n, Seconds(n, args[0]));
            case "wait-scene":
                Count(n, command, args, 1, 2);
                // The scene name is not checked against known parts, so a misspelt one shows up
                // only as a time-out during the run.
                return new ScriptStep.WaitScene(n, args[0], args.Length > 1 ? Seconds(n, args[1]) : DefaultSceneTimeout);
            case "tap":
                Count(n, command, args, 2, 2);
                return new ScriptStep.Tap(n, X(n, args[0]), Y(n, args[1]));
            case "tap-on":
                if (rest.Length == 0) throw new ScriptParseException($"Line {n}: \"tap-on\" needs a target name (e.g. button:back, cell:picture.svg, region:12).");
                // Spaces inside a target name are fine, but a tab is a control character and is
                // refused.
                if (rest.Any(char.IsControl)) throw new ScriptParseException($"Line {n}: \"{rest}\" is not a target name.");
                return new ScriptStep.TapOn(n, rest, TargetTimeout);
            case "wheel":
                Count(n, command, args, 3, 3);
                return new ScriptStep.Wheel(n, X(n, args[0]), Y(n, args[1]), Clicks(n, args[2]));
            case "drag":
                Count(n, command, args, 4, 4);
                return new ScriptStep.Drag(n, X(n, args[0]), Y(n, args[1]), X(n, args[2]), Y(n, args[3]));
            case "pinch":
                Count(n, command, args, 4, 4);
                return new ScriptStep.Pinch(n, X(n, args[0]), Y(n, args[1]), Distance(n, args[2]), Distance(n, args[3]));
            case "key":
                Count(n, command, args, 1, 1);
                var (key, modifiers) = KeyCombination(n, args[0]);
                return new ScriptStep.Key(n, key, modifiers);
            case "type":
                if (rest.Length == 0) throw new ScriptParseException($"Line {n}: \"type\" needs the text to type (the rest of the line).");
                // The line was trimmed, so leading and trailing spaces cannot be typed this way.
                return new ScriptStep.Type(n, rest);
            case "screenshot":
                return new ScriptStep.Screenshot(n, PathOf(n, command, rest, ".png"));
            case "state":
                return new ScriptStep.State(n, PathOf(n, command, rest, ".json"));
            case "drop":
                if (rest.Length == 0) throw new ScriptParseException($"Line {n}: \"drop\" needs the path of a file.");
                // Control characters are tested separately because on Unix the invalid path
                // characters are just NUL. Whether the file exists is not checked here.
                if (rest.IndexOfAny(Path.GetInvalidPathChars()) >= 0 || rest.Any(char.IsControl)) throw new ScriptParseException($"Line {n}: \"{rest}\" is not a valid path.");
                return new ScriptStep.Drop(n, rest);
            case "quit":
                Count(n, command, args, 0, 0);
                return new ScriptStep.Quit(n);
            default:
                throw new ScriptParseException($"Line {n}: unknown step \"{command}\" (steps: wait, wait-scene, tap, tap-on, drag, pinch, wheel, key, type, screenshot, state, drop, quit).");
        }
    }

    static void Count(int n, string command, string[] args, int min, int max)
    {
        if (args.Length >= min && args.Length <= max) return;
        // "min or max" reads correctly only while a range spans two neighbouring counts, as 1 to 2
        // does for wait-scene.
        var wanted = min == max ? $"{min}" : $"{min} or {max}";
        throw new ScriptParseException($"Line {n}: \"{command}\" takes {wanted} argument{(max == 1 ? "" : "s")}, not {args.Length}.");
    }

    static double Seconds(int n, string text)
    {
        // The invariant culture makes "0.5" parse alike on any system; "1e3" is accepted as 1000,
        // while "1,000" is refused. IsFinite keeps out NaN and infinity, which TryParse can
        // return.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v >= 0 && v <= 86400) return v;
        throw new ScriptParseException($"Line {n}: \"{text}\" is not a number of seconds (0 to 86400).");
    }

    static float Distance(int n, string text)
    {
        // The upper bound is 4 * 1920 = 7680; 0 is allowed and puts both fingers on one point.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= 0 && v <= 4 * ReferenceHeight) return v;
        throw new ScriptParseException($"Line {n}: \"{text}\" is not a distance between fingers in reference units (0 to 7680).");
    }

    static float Clicks(int n, string text)
    {
        // The sign carries the direction, so the limit is tested on the absolute value; fractions
        // such as 0.5 pass.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v != 0 && Math.Abs(v) <= MaxClicks) return v;
        throw new ScriptParseException($"Line {n}: \"{text}\" is not a number of wheel clicks (not 0, -100 to 100; positive zooms in).");
    }

    static float X(int n, string text)
    {
        // No upper bound, unlike Y: only the height is fixed in reference units, and the width
        // varies with the window's shape.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= 0) return v;
        throw new ScriptParseException($"Line {n}: x \"{text}\" must be a number of reference units from the left edge, 0 or more.");
    }

    static float Y(int n, string text)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= 0 && v <= ReferenceHeight) return v;
        throw new ScriptParseException($"Line {n}: y \"{text}\" must be a number of reference units from the top, 0 to 1920.");
    }

    /// <summary>"z", "ctrl+z", "ctrl+shift+z", "+" or "ctrl++": modifiers joined by plus signs, the key last.</summary>
    static (KeyCode Key, KeyModifiers Modifiers) KeyCombination(int n, string text)
    {
        // Must come before the splitting below, which would take the lone plus for a separator and
        // leave an empty key.
        if (text == "+") return (KeyOf(n, text), KeyModifiers.None);
        string key, prefix;
        if (text.EndsWith("++", StringComparison.Ordinal))
        {
            // In "ctrl++" the first plus joins and the second is the key, leaving the prefix
            // "ctrl"; a bare "++" leaves an empty prefix and is refused below.
            key = "+";
            prefix = text[..^2];
        }
        else
        {
            var plus = text.LastIndexOf('+');
            if (plus < 0) return (KeyOf(n, text), KeyModifiers.None);
            // "ctrl+shift+z" splits at its last plus into the key "z" and the prefix "ctrl+shift".
            key = text[(plus + 1)..];
            prefix = text[..plus];
        }
        // Catches "ctrl+" (no key) and "+z" (no modifier).
        if (key.Length == 0 || prefix.Length == 0) throw new ScriptParseException($"Line {n}: \"{text}\" is not a key combination (e.g. ctrl+z, ctrl+shift+z).");
        var modifiers = KeyModifiers.None;
        foreach (var part in prefix.Split('+'))
        {
            // An empty part fails here too: "ctrl++z" has the prefix "ctrl+", whose second part is
            // empty.
            if (!modifierNames.TryGetValue(part, out var m)) throw new ScriptParseException($"Line {n}: \"{part}\" in \"{text}\" is not a modifier (ctrl, shift, alt).");
            if ((modifiers & m) != 0) throw new ScriptParseException($"Line {n}: \"{part}\" comes twice in \"{text}\".");
            modifiers |= m;
        }
        return (KeyOf(n, key), modifiers);
    }

    static KeyCode KeyOf(int n, string name)
    {
        if (keyAliases.TryGetValue(name, out var alias)) return alias;
        // "7" becomes Alpha0 + 7, which relies on the digit keys having consecutive values in
        // KeyCode.
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) return KeyCode.Alpha0 + (name[0] - '0');
        // Enum.TryParse also accepts numbers, so without the digit test "13" would be taken as a
        // raw key value; IsDefined refuses values that have no name.
        if (Enum.TryParse<KeyCode>(name, ignoreCase: true, out var key) && key != KeyCode.None && Enum.IsDefined(key) && !char.IsAsciiDigit(name[0])) return key;
        throw new ScriptParseException($"Line {n}: \"{name}\" is not a key (e.g. Escape, Return, H, 0, Plus, Minus).");
    }

    /// <summary>
    /// Takes the whole rest of the line, so paths may contain spaces. The path is returned as
    /// written; ScriptRunner makes it absolute when the step runs.
    /// </summary>
    static string PathOf(int n, string command, string rest, string extension)
    {
        if (rest.Length == 0) throw new ScriptParseException($"Line {n}: \"{command}\" needs a file path ending in {extension}.");
        if (!rest.EndsWith(extension, StringComparison.OrdinalIgnoreCase)) throw new ScriptParseException($"Line {n}: \"{rest}\" must end in {extension}.");
        if (rest.IndexOfAny(Path.GetInvalidPathChars()) >= 0) throw new ScriptParseException($"Line {n}: \"{rest}\" is not a valid path.");
        return rest;
    }
}
