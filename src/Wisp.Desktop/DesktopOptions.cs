/*
 * Turns the command line into one options object and stops at the first problem. TryParse hands a
 * fresh object to Parse, which walks the arguments once: it splits off an inline value, refuses
 * repeats, then lets the flag's own case fetch and check its value through two local functions.
 * Rules between flags are checked after the walk. A failed parse leaves the object holding
 * whatever was read before the problem, so look at the result before using it.
 */
using System.Globalization;

namespace Wisp.Desktop;

/// <summary>The parsed command line of the desktop executable.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// Kept by hand: a flag added to the switch in Parse has to be added here as well.
    /// </summary>
    public const string Usage =
        "usage: wisp [--level N] [--data-dir DIR] [--headless] [--frames N] [--screenshot FILE] [--replay FILE] "
        + "[--record FILE] [--audio-out FILE.wav] [--seed N] [--region XX] [--lang CODE] [--ads always|never|flaky] [--window WxH] [--fps N] [--stats] [--load-test N] [--demo-cone] [--dev] [--version] [--help]";

    /// <summary>
    /// Null, here and in the other nullable options, means the flag was not given. Seed has no such
    /// state and falls back to 1.
    /// </summary>
    public int? Level { get; private set; }
    public string? DataDir { get; private set; }
    public bool Headless { get; private set; }

    /// <summary>Frames to run before exiting; null runs until the window closes.</summary>
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public string? Replay { get; private set; }
    public string? Record { get; private set; }

    /// <summary>WAV file the run's whole sound mix is written to (--audio-out), headless or in the window.</summary>
    public string? AudioOut { get; private set; }
    public int Seed { get; private set; } = 1;
    public string? Region { get; private set; }
    public string? Language { get; private set; }
    public AdsMode? Ads { get; private set; }

    /// <summary>Window size in logical pixels from --window; null uses the remembered or default size.</summary>
    public (int Width, int Height)? Window { get; private set; }
    public bool Stats { get; private set; }

    /// <summary>The window's frame-rate cap from --fps; 0 draws as fast as it can, with vsync off; null follows the game's own rate.</summary>
    public int? Fps { get; private set; }

    /// <summary>
    /// The message for --fps spells this limit out as 10000, so change both together.
    /// </summary>
    public const int MaxFps = 10_000;

    /// <summary>Extra moving nodes added to the demo scene to measure the drawing (--load-test N).</summary>
    public int? LoadTest { get; private set; }

    /// <summary>Opens the demo scene with a watcher whose vision cone sees the ghost (--demo-cone).</summary>
    public bool DemoCone { get; private set; }

    /// <summary>Shows the developer panel in levels (--dev).</summary>
    public bool Dev { get; private set; }
    public bool Help { get; private set; }

    /// <summary>Prints the game's version and exits (--version).</summary>
    public bool Version { get; private set; }

    /// <summary>Parses the arguments; on failure returns false with a one-line reason.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions();
        bool ok = Parse(args, options, out var problem);
        error = problem;
        return ok;
    }

    private static bool Parse(IReadOnlyList<string> args, DesktopOptions options, out string error)
    {
        error = "";
        // A local function may not touch an out parameter, so NoValue leaves its message here and
        // the case copies it to error.
        string noValueError = "";
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            string? inline = null;
            int eq = flag.IndexOf('=');
            // There must be a name between the dashes and the equals sign: --level=3 has it at
            // index 7 and splits, while --=3 has it at 2 and goes on whole, to be refused as
            // unknown. Only the first equals sign splits, so --data-dir=a=b gives a=b.
            if (flag.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = flag[(eq + 1)..];
                flag = flag[..eq];
            }
            // The value is already cut off here, so --seed 1 --seed=2 counts as a repeat.
            if (!seen.Add(flag))
            {
                error = $"{flag} is given twice";
                return false;
            }

            // Takes the inline value if there is one, otherwise the next argument, moving i past
            // it so the loop does not read it as a flag. An argument starting with two dashes is
            // not taken, so --record --dev reports a missing value, but -5 after --seed is. The
            // inline form has no such limit and may be empty.
            bool NextValue(out string value)
            {
                if (inline is not null)
                {
                    value = inline;
                    return true;
                }
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    value = args[++i];
                    return true;
                }
                value = "";
                return false;
            }

            // Sees only the inline form. In --stats on, the extra word is left for the next turn
            // of the loop, which refuses it as unexpected.
            bool NoValue()
            {
                if (inline is null) return true;
                noValueError = $"{flag} takes no value";
                return false;
            }

            string v;
            switch (flag)
            {
                case "--headless":
                    if (!NoValue()) { error = noValueError; return false; }
                    options.Headless = true;
                    break;
                case "--stats":
                    if (!NoValue()) { error = noValueError; return false; }
                    options.Stats = true;
                    break;
                case "--demo-cone":
                    if (!NoValue()) { error = noValueError; return false; }
                    options.DemoCone = true;
                    break;
                case "--dev":
                    if (!NoValue()) { error = noValueError; return false; }
                    options.Dev = true;
                    break;
                case "--version":
                    if (!NoValue()) { error = noValueError; return false; }
                    options.Version = true;
                    break;
                case "--help" or "-h":
                    if (!NoValue()) { error = noValueError; return false; }
                    options.Help = true;
                    break;
                case "--level":
                    if (!NextValue(out v) || !TryInt(v, 1, out var level)) return Fail(out error, flag, "a level number of 1 or more", v);
                    options.Level = level;
                    break;
                case "--frames":
                    if (!NextValue(out v) || !TryInt(v, 1, out var frames)) return Fail(out error, flag, "a frame count of 1 or more", v);
                    options.Frames = frames;
                    break;
                case "--fps":
                    if (!NextValue(out v) || !TryInt(v, 0, out var fps) || fps > MaxFps) return Fail(out error, flag, "a frame rate from 0 (uncapped) to 10000", v);
                    options.Fps = fps;
                    break;
                case "--load-test":
                    if (!NextValue(out v) || !TryInt(v, 1, out var crowd) || crowd > 100_000) return Fail(out error, flag, "a node count from 1 to 100000", v);
                    options.LoadTest = crowd;
                    break;
                case "--seed":
                    // Unlike TryInt this admits a sign, so -7 is a valid seed; spaces and
                    // thousands separators still fail.
                    if (!NextValue(out v) || !int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)) return Fail(out error, flag, "a whole number", v);
                    options.Seed = seed;
                    break;
                case "--data-dir":
                    if (!NextValue(out v) || v.Length == 0) return Fail(out error, flag, "a folder", v);
                    options.DataDir = v;
                    break;
                case "--screenshot":
                    // A missing name and a wrong ending get separate messages. The ending is
                    // compared without regard to case, so shot.PNG passes.
                    if (!NextValue(out v) || v.Length == 0) return Fail(out error, flag, "a PNG file name", v);
                    if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return Fail(out error, flag, "a file name ending in .png", v);
                    options.Screenshot = v;
                    break;
                case "--replay":
                    if (!NextValue(out v) || v.Length == 0) return Fail(out error, flag, "a replay file", v);
                    options.Replay = v;
                    break;
                case "--record":
                    if (!NextValue(out v) || v.Length == 0) return Fail(out error, flag, "a file to record to", v);
                    options.Record = v;
                    break;
                case "--audio-out":
                    if (!NextValue(out v) || v.Length == 0) return Fail(out error, flag, "a WAV file name", v);
                    if (!v.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) return Fail(out error, flag, "a file name ending in .wav", v);
                    options.AudioOut = v;
                    break;
                case "--region":
                    // The length is tested before the letters are read, so a short value cannot
                    // index past its end.
                    if (!NextValue(out v) || v.Length != 2 || !char.IsAsciiLetter(v[0]) || !char.IsAsciiLetter(v[1])) return Fail(out error, flag, "a two-letter region such as US", v);
                    options.Region = v.ToUpperInvariant();
                    break;
                case "--lang":
                    if (!NextValue(out v) || !IsLanguage(v)) return Fail(out error, flag, "a language code such as en, ru or zh", v);
                    // Stored as typed, without the upper-casing a region gets.
                    options.Language = v;
                    break;
                case "--ads":
                    if (!NextValue(out v)) return Fail(out error, flag, "always, never or flaky", v);
                    // The match is case-sensitive, and null stands for an unknown word, which the
                    // check below turns into an error.
                    options.Ads = v switch
                    {
                        "always" => AdsMode.Always,
                        "never" => AdsMode.Never,
                        "flaky" => AdsMode.Flaky,
                        _ => null,
                    };
                    if (options.Ads is null) return Fail(out error, flag, "always, never or flaky", v);
                    break;
                case "--window":
                    if (!NextValue(out v) || !TryWindow(v, out var size)) return Fail(out error, flag, "a size WxH between 100x100 and 8192x8192, such as 540x960", v);
                    options.Window = size;
                    break;
                default:
                    error = flag.StartsWith('-') ? $"unknown flag {flag}" : $"unexpected argument '{flag}'";
                    return false;
            }
        }
        // Tested after the loop because the flags may come in either order.
        if (options.Headless && options.Screenshot is not null)
        {
            error = "--screenshot needs a window; it cannot be combined with --headless";
            return false;
        }
        if (options.Replay is not null && options.Record is not null)
        {
            error = "--replay and --record cannot be combined";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Returns false so that a case can set the error and leave in one statement. An empty found
    /// covers both a missing value and an empty one, as in --record=, and drops the quoted part.
    /// </summary>
    private static bool Fail(out string error, string flag, string expected, string found)
    {
        error = found.Length == 0 ? $"{flag} needs {expected}" : $"{flag} needs {expected}, not '{found}'";
        return false;
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so +5, -1 and a padded number fail, as does one too
    /// large for an int. When only the minimum fails, value still holds the parsed number.
    /// </summary>
    private static bool TryInt(string s, int min, out int value) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min;

    private static bool IsLanguage(string s)
    {
        // "en", "zh", "pt-BR", "zh_CN".
        if (s.Length < 2 || s.Length > 8) return false;
        // A separator may appear from the third character on but not at the end: pt-BR passes, e-n
        // and en- fail. Only the shape is checked, not whether the language exists.
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (!(char.IsAsciiLetter(c) || (i >= 2 && (c is '-' or '_')))) return false;
        }
        return char.IsAsciiLetter(s[^1]);
    }

    private static bool TryWindow(string s, out (int, int) size)
    {
        size = default;
        int x = s.IndexOfAny(['x', 'X']);
        // Covers both no x at all (-1) and nothing before it (0). 540x960 splits at index 3 into
        // 540 and 960; a second x would stay in the height and fail there as a non-digit.
        if (x <= 0) return false;
        if (!TryInt(s[..x], 100, out int w) || !TryInt(s[(x + 1)..], 100, out int h)) return false;
        if (w > 8192 || h > 8192) return false;
        size = (w, h);
        return true;
    }
}
