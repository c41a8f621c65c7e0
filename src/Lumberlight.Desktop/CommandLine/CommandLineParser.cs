/*
 * Turns the argument list into a ShellOptions or a single error message, driven by a table whose
 * rows pair an option's name and help with a delegate that checks and stores its value. Parse
 * walks the arguments from left to right, looks each name up in the table, finds its value and
 * runs the row's delegate, which returns null on success or the error text. The first error ends
 * the parse. Rules that span several options run after the loop, once all values are stored. Usage
 * is built from the same table, so an added row is both parsed and listed.
 */
using System.Globalization;
using System.Text;

namespace Lumberlight.Desktop.CommandLine;

/// <summary>
/// Reads the executable's options ("--name value" or "--name=value"). To add an option, add one line to
/// <see cref="Specs"/>.
/// </summary>
public static class CommandLineParser
{
    /// <summary>
    /// Both limits are inclusive and apply to '--size' and '--check-png' alike, through
    /// TryParseSize.
    /// </summary>
    public const int MaxWindowSide = 16384;
    public const int MinWindowSide = 64;

    /// <summary>
    /// Row order is the order of the help text. The delegate gets the options being filled and the
    /// value; a flag ignores the value, which Parse passes as an empty string. Developer only moves
    /// a row under the second heading of the help: Parse accepts it like the others.
    /// </summary>
    private static readonly OptionSpec[] Specs =
    [
        new("--help", null, "show this help and exit", (o, _) => Set(() => o.ShowHelp = true)),
        new("--level", "N", "start at level index N for this run (not stored)", (o, v) => NonNegative(v, n => o.Level = n)),
        new("--size", "WxH", "window size in pixels for this run (default: the size it had last time, else 1280x720)", (o, v) => Size(v, o)),
        new("--frames", "N", "quit normally after N frames", (o, v) => Positive(v, n => o.Frames = n)),
        new("--screenshot", "FILE.png", "save the last frame as a PNG before quitting", (o, v) => Png(v, o)),
        new("--headless", null, "run the same loop without a window or drawing, 1/60 s steps, as fast as possible", (o, _) => Set(() => o.Headless = true)),
        new("--data-dir", "DIR", "folder for preferences, analytics and the log of this run", (o, v) => Text(v, s => o.DataDirectory = s)),
        new("--seed", "N", "seed of the random source", (o, v) => AnyInt(v, n => o.Seed = n)),
        new("--frame-times", "FILE", "write one CSV line per frame (frame, update ms, draw ms, part); a window first draws 240 empty frames to compare with", (o, v) => Text(v, s => o.FrameTimes = s)),
        new("--lang", "CODE", "show the game in this language (such as de or fr) instead of the system's", (o, v) => Language(v, o)),
        new("--validate-levels", null, "check every level (or the --level-file) and exit: 0 when all are valid, 1 otherwise", (o, _) => Set(() => o.ValidateLevels = true)),
        new("--level-file", "FILE", "play this level file as the only level (for level designers)", (o, v) => Text(v, s => o.LevelFile = s)),
        new("--watch", null, "with --level-file: play it anew whenever it is saved; errors show on screen until it is good again", (o, _) => Set(() => o.Watch = true)),
        new("--level-map", "FILE.png", "draw a plan of the level (--level N or --level-file) with its shortest torch chains and exit", (o, v) => PngPath(v, s => o.LevelMap = s)),
        new("--record", "FILE", "record this run's seed, level, frame times and input to FILE", (o, v) => Text(v, s => o.Record = s)),
        new("--replay", "FILE", "play a recording back and check that it ends the same way (exit 1 when it does not)", (o, v) => Text(v, s => o.Replay = s)),
        new("--autoplay", null, "let the game play itself until every level is won once (exit 1 when one is not won in time)", (o, _) => Set(() => o.Autoplay = true)),
        new("--demo", null, "draw the engine's demo scene instead of the game", (o, _) => Set(() => o.Demo = true), Developer: true),
        new("--stress", null, "draw the stress scene (400 trees, 500 particles, fog cells, HUD)", (o, _) => Set(() => o.Stress = true), Developer: true),
        new("--pool-demo", null, "show the object pool's example: A and Z take objects, S and X switch them off", (o, _) => Set(() => o.PoolDemo = true), Developer: true),
        new("--check-png", "FILE:WxH", "check that a screenshot exists, has the size WxH and is not one flat colour", (o, v) => CheckPng(v, o), Developer: true),
        new("--write-sound-bank", "FILE", "synthesise the sounds into FILE, as the build ships them beside the executable, and exit", (o, v) => Text(v, s => o.WriteSoundBank = s), Developer: true),
        new("--show", "menu|win|lose", "a moment into the level, open the menu, or end the level as won or lost", (o, v) => Show(v, o), Developer: true),
    ];

    /// <summary>The usage text that --help prints.</summary>
    public static string Usage
    {
        get
        {
            var text = new StringBuilder("Usage: Lumberlight [options]\n\nOptions:\n");
            var width = 0;
            // The width is measured over both groups before anything is printed, so the two
            // sections share one help column. The longest entry, '--write-sound-bank FILE', has 23
            // characters; with the indent of 2 and the gap of 2, each help text starts after 27
            // characters.
            foreach (var option in Specs)
            {
                width = Math.Max(width, Left(option).Length);
            }

            AppendOptions(text, developer: false, width);
            text.Append("\nDeveloper options:\n");
            AppendOptions(text, developer: true, width);
            return text.ToString();
        }
    }

    private static void AppendOptions(StringBuilder text, bool developer, int width)
    {
        foreach (var option in Specs)
        {
            if (option.Developer == developer)
            {
                text.Append("  ").Append(Left(option).PadRight(width + 2)).Append(option.Help).Append('\n');
            }
        }
    }

    /// <summary>
    /// The result holds either the options or an error, with the other one null. An empty list is
    /// valid and gives a ShellOptions as constructed.
    /// </summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var options = new ShellOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var name = arg;
            string? inlineValue = null;
            var equals = arg.IndexOf('=', StringComparison.Ordinal);
            // The split is at the first '=', so a value may hold more of them: '--data-dir=a=b'
            // gives the name '--data-dir' and the value 'a=b'. An argument without the two dashes
            // is left whole.
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 0)
            {
                name = arg[..equals];
                inlineValue = arg[(equals + 1)..];
            }

            // The table knows only the long name, so the short form is translated before the
            // lookup.
            if (name == "-h")
            {
                name = "--help";
            }

            var option = Find(name);
            if (option is null)
            {
                return Fail(arg.StartsWith('-') ? $"unknown option '{name}'" : $"unexpected argument '{arg}'");
            }

            // The table's name is remembered, not the typed one, so '-h --help' counts as a
            // repeat. A repeat is an error; the later value does not win.
            if (!seen.Add(option.Name))
            {
                return Fail($"option '{option.Name}' is given more than once");
            }

            string value;
            if (option.TakesValue)
            {
                if (inlineValue is not null)
                {
                    // An inline value is taken as it is, even with a leading dash, so
                    // '--record=-x' can name a file that the separate form would refuse.
                    // '--record=' passes on an empty string, which the option's own check must
                    // judge.
                    value = inlineValue;
                }
                else if (i + 1 < args.Count && !IsOptionName(args[i + 1]))
                {
                    // Moving the index on consumes the value; otherwise the next round would read
                    // it as an argument of its own.
                    value = args[++i];
                }
                else
                {
                    // Reached at the end of the list or when another option follows: '--record
                    // --headless' is reported here instead of recording to a file called
                    // '--headless'.
                    return Fail($"option '{option.Name}' needs a value {option.ValueName}");
                }
            }
            else if (inlineValue is not null)
            {
                // Refusing the value keeps '--headless=false' from switching the flag on.
                return Fail($"option '{option.Name}' takes no value");
            }
            else
            {
                value = "";
            }

            // The delegate writes straight into the options, so they may be partly filled when a
            // later argument fails; Fail then returns none of them.
            var error = option.Apply(options, value);
            if (error is not null)
            {
                return Fail($"option '{option.Name}': {error}");
            }
        }

        if (ComfortChecks.Conflict(options) is { } conflict)
        {
            return Fail(conflict);
        }

        // A recording holds the player's input; the built-in player's stick and button presses are not input, so
        // the recording of its run could never be replayed.
        if (options.Autoplay && (options.Replay is not null || options.Record is not null || options.Demo || options.Stress || options.PoolDemo))
        {
            return Fail("option '--autoplay' plays the game's levels: it cannot be used with '--replay', '--record', '--demo', '--stress' or '--pool-demo'");
        }

        if (options.Headless && options.Screenshot is not null)
        {
            return Fail("options '--headless' and '--screenshot' cannot be used together: a headless run draws nothing");
        }

        return new ParseResult(options, null);
    }

    private static ParseResult Fail(string error) => new(null, error);

    /// <summary>
    /// Names must match exactly, including case; there are no abbreviations, so '--lev' is not
    /// found.
    /// </summary>
    private static OptionSpec? Find(string name)
    {
        foreach (var option in Specs)
        {
            if (option.Name == name)
            {
                return option;
            }
        }

        return null;
    }

    // A negative number is a value, anything else starting with '-' is an option.
    private static bool IsOptionName(string arg) =>
        arg.StartsWith('-') && arg.Length > 1 && !char.IsAsciiDigit(arg[1]);

    private static string Left(OptionSpec option) => option.ValueName is null ? option.Name : option.Name + " " + option.ValueName;

    /// <summary>
    /// Wraps a plain assignment so that it meets the delegate's contract, where null means success.
    /// </summary>
    private static string? Set(Action set)
    {
        set();
        return null;
    }

    /// <summary>
    /// Blank values are refused, others stored untrimmed. Whether a path exists is not looked at
    /// here.
    /// </summary>
    private static string? Text(string value, Action<string> set)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return "the value is empty";
        }

        set(value);
        return null;
    }

    // A language code is a short run of letters, digits and hyphens ("de", "pt-BR").
    private static string? Language(string value, ShellOptions options)
    {
        // Only the shape is tested, so a well-formed code for a language the game lacks passes
        // this point.
        if (value.Length is < 2 or > 12 || !value.All(c => char.IsAsciiLetterOrDigit(c) || c == '-'))
        {
            return $"'{value}' is not a language code such as de, fr or pt-BR";
        }

        options.Language = LanguageCode.Of(value);
        return null;
    }

    private static string? Show(string value, ShellOptions options)
    {
        if (value is not ("menu" or "win" or "lose"))
        {
            return $"'{value}' is not one of menu, win, lose";
        }

        options.Show = value;
        return null;
    }

    /// <summary>
    /// A leading sign is the only extra allowed: spaces, decimal points and thousands separators
    /// fail on every system alike. A number too large for an int, such as 3000000000, also returns
    /// false and gets the caller's 'not a whole number' message.
    /// </summary>
    private static bool TryInt(string value, out int result) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out result);

    /// <summary>
    /// Negative numbers are welcome here: '--seed -5' works because IsOptionName treats a dash
    /// followed by a digit as a value.
    /// </summary>
    private static string? AnyInt(string value, Action<int> set)
    {
        if (!TryInt(value, out var n))
        {
            return $"'{value}' is not a whole number";
        }

        set(n);
        return null;
    }

    private static string? NonNegative(string value, Action<int> set)
    {
        if (!TryInt(value, out var n) || n < 0)
        {
            return $"'{value}' is not a whole number of 0 or more";
        }

        set(n);
        return null;
    }

    private static string? Positive(string value, Action<int> set)
    {
        if (!TryInt(value, out var n) || n < 1)
        {
            return $"'{value}' is not a whole number of 1 or more";
        }

        set(n);
        return null;
    }

    /// <summary>
    /// On false the two sides may already hold parsed numbers: '1280x' leaves a width of 1280 and a
    /// height of 0. Callers must use them only after true.
    /// </summary>
    private static bool TryParseSize(string value, out int width, out int height)
    {
        width = height = 0;
        var x = value.IndexOfAny(['x', 'X']);
        // The separator must have something before it, and NumberStyles.None permits digits alone.
        // '1280x720x2' fails because the second part is then '720x2'.
        return x > 0
            && int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinWindowSide and <= MaxWindowSide
            && height is >= MinWindowSide and <= MaxWindowSide;
    }

    private static string? Size(string value, ShellOptions options)
    {
        if (!TryParseSize(value, out var width, out var height))
        {
            return $"'{value}' is not a size WxH with each side from {MinWindowSide} to {MaxWindowSide}, such as 1280x720";
        }

        options.Width = width;
        options.Height = height;
        // Records that the size was asked for, which the two numbers alone do not tell.
        options.SizeGiven = true;
        return null;
    }

    private static string? Png(string value, ShellOptions options) => PngPath(value, s => options.Screenshot = s);

    /// <summary>
    /// Shared by '--screenshot' and '--level-map', which differ only in the property that the
    /// setter fills. The ending may be in any case.
    /// </summary>
    private static string? PngPath(string value, Action<string> set)
    {
        if (string.IsNullOrWhiteSpace(value) || !value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            return $"'{value}' is not a file name ending in .png";
        }

        set(value);
        return null;
    }

    private static string? CheckPng(string value, ShellOptions options)
    {
        // The last colon is the separator, because a Windows path has one of its own:
        // 'C:\a.png:1280x720' splits into 'C:\a.png' and '1280x720'. An index of -1 means no colon
        // and 0 means no file name; both are refused.
        var colon = value.LastIndexOf(':');
        if (colon <= 0 || !TryParseSize(value[(colon + 1)..], out var width, out var height))
        {
            return $"'{value}' is not FILE:WxH, such as shot.png:1280x720";
        }

        options.CheckPng = value[..colon];
        options.CheckPngWidth = width;
        options.CheckPngHeight = height;
        return null;
    }
}
