/*
 * Turns the argument list into an immutable options record, or into one error line. TryParse wraps
 * Parse, which walks the arguments once, splits off an inline "=value", and lets a switch handle
 * each option. Options that need a value fetch it through the local function Value, which may
 * consume the next argument. Every accepted option replaces the record with a changed copy, so a
 * repeated option keeps its last value. The first failure ends the walk.
 */
using System.Globalization;
using Riposte.Engine.Core;
using Riposte.Engine.Input;

namespace Riposte;

/// <summary>The parsed command line. <see cref="TryParse"/> gives one clear message for the first wrong option.</summary>
public sealed record CommandLineOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Frame times accepted, the same bounds as an input script's frame lines (so any run can be recorded and replayed).</summary>
    public const float MaxFrameTime = InputScript.MaxFrameTime, MinFrameTime = InputScript.MinFrameTime;

    /// <summary>Largest window side accepted (GL drivers and X servers give up above it).</summary>
    public const int MaxWindowSide = 16384;

    public string? Scene { get; init; }
    public bool ListScenes { get; init; }
    /// <summary>
    /// Null when the option is absent, which differs from an explicit 0.
    /// </summary>
    public int? Frames { get; init; }
    public float? FixedDt { get; init; }
    public bool Headless { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public int Seed { get; init; }
    /// <summary>
    /// Tells an explicit "--seed 0" from the default seed, which is also 0.
    /// </summary>
    public bool SeedGiven { get; init; }
    public string? InputPath { get; init; }
    public string? DumpStatePath { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>A gun statistics CSV to import into the gun data file beside it.</summary>
    public string? ImportGunsPath { get; init; }
    public string? RecordPath { get; init; }

    /// <summary>The arguments as given, for a recording's header.</summary>
    public IReadOnlyList<string> Arguments { get; init; } = [];
    public bool Help { get; init; }
    /// <summary>Frame-rate cap of the window (0 = uncapped); null keeps what the game sets.</summary>
    public int? FpsCap { get; init; }

    public const string Usage =
        """
        Usage: Riposte [options]
          --scene NAME        start in that scene (case-sensitive)
          --list-scenes       print the scene names, one per line, and exit
          --frames N          run N frames, then exit
          --fixed-dt S        every frame lasts S seconds (default: real time in the window, 1/60 headless)
          --headless          no window, no audio device (needs --frames)
          --windowed WxH      window size (default 1280x720)
          --seed N            seed of every random source (default 0)
          --input FILE        play an input script
          --dump-state FILE   write the state as JSON after the last frame
          --screenshot FILE   write a PNG of the last rendered frame (window only)
          --import-guns FILE  import a gun statistics CSV into the JSON file beside it (data/guns.csv -> data/guns.json), and exit
          --fps-cap N         cap the window's frame rate at N (0 = uncapped; default: what the game sets)
          --record FILE       write the run as an input script that --input replays exactly (F9 in the
                              window also saves the run so far under recordings/)
          --help              show this text
        Exit codes: 0 ok, 1 an error while running (see logs/riposte.log), 2 a wrong option, missing file or unknown scene.

        """;

    /// <summary>Parses the arguments; on failure <paramref name="error"/> is one line saying what is wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out CommandLineOptions options, out string? error)
    {
        // The error text is the only failure signal: null means success.
        error = Parse(args, out options);
        return error is null;
    }

    static string? Parse(IReadOnlyList<string> args, out CommandLineOptions options)
    {
        var o = new CommandLineOptions();
        // Assigned up front because an out parameter must be set on every return. Later "with"
        // copies leave this instance alone, so a failed parse hands back plain defaults, not the
        // options read so far.
        options = o;
        string? error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int eq = arg.IndexOf('=');
            // Only the first "=" splits, so "--input=a=b" gives the value "a=b". Requiring eq > 2
            // demands at least one character after the dashes; "--=x" stays whole and ends up as
            // an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg.Substring(0, eq);
                inlineValue = arg.Substring(eq + 1);
            }

            switch (name)
            {
                // Help does not stop the walk: a wrong option after it still fails the parse.
                case "--help" or "-h" or "-?":
                    o = o with { Help = true };
                    break;
                case "--list-scenes":
                    o = o with { ListScenes = true };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--scene":
                    {
                        if (!Value(out string v)) return error;
                        // An empty value can still arrive, as in "--scene=", where Value succeeds
                        // with no text.
                        if (v.Length == 0) return Fail("--scene needs a scene name.");
                        o = o with { Scene = v };
                        break;
                    }
                case "--frames":
                    {
                        if (!Value(out string v)) return error;
                        // NumberStyles.None admits digits only, so a sign, spaces or a number too
                        // large for int all fail here; 0 passes.
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
                            return Fail($"--frames needs a whole number >= 0, not {Quote.Token(v)}.");
                        o = o with { Frames = n };
                        break;
                    }
                case "--fixed-dt":
                    {
                        if (!Value(out string v)) return error;
                        // The finite check is needed besides s <= 0, because "NaN" parses and
                        // compares false with everything. Exponents such as "1e-2" are accepted.
                        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !float.IsFinite(s) || s <= 0)
                            return Fail($"--fixed-dt needs a number of seconds > 0 (e.g. 0.016666667), not {Quote.Token(v)}.");
                        // The bounds are inclusive: a time equal to either limit passes.
                        if (s < MinFrameTime)
                            return Fail($"--fixed-dt {Quote.Token(v)} is too short: at least {MinFrameTime.ToString("0.#####", CultureInfo.InvariantCulture)} s a frame.");
                        if (s > MaxFrameTime)
                            return Fail($"--fixed-dt {Quote.Token(v)} is too long: at most {MaxFrameTime.ToString(CultureInfo.InvariantCulture)} s a frame.");
                        o = o with { FixedDt = s };
                        break;
                    }
                case "--windowed":
                    {
                        if (!Value(out string v)) return error;
                        if (!TryParseSize(v, out int w, out int h))
                            return Fail($"--windowed needs a size WIDTHxHEIGHT (e.g. 1280x720), not {Quote.Token(v)}.");
                        // Checked apart from the format so that a well-formed but huge size, such
                        // as 20000x720, gets its own message.
                        if (w > MaxWindowSide || h > MaxWindowSide)
                            return Fail($"--windowed {Quote.Token(v)} is too large: at most {MaxWindowSide} pixels a side.");
                        o = o with { Width = w, Height = h };
                        break;
                    }
                case "--seed":
                    {
                        if (!Value(out string v)) return error;
                        // A leading sign is allowed here, unlike for the frame count, so "--seed
                        // -5" works.
                        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                            return Fail($"--seed needs a whole number (32-bit), not {Quote.Token(v)}.");
                        o = o with { Seed = seed, SeedGiven = true };
                        break;
                    }
                case "--input":
                    {
                        if (!Value(out string v)) return error;
                        // Rejected here so that an empty path never reaches the options; the other
                        // file options do the same.
                        if (v.Length == 0) return Fail("--input needs a file name.");
                        o = o with { InputPath = v };
                        break;
                    }
                case "--dump-state":
                    {
                        if (!Value(out string v)) return error;
                        if (v.Length == 0) return Fail("--dump-state needs a file name.");
                        o = o with { DumpStatePath = v };
                        break;
                    }
                case "--record":
                    {
                        if (!Value(out string v)) return error;
                        if (v.Length == 0) return Fail("--record needs a file name.");
                        o = o with { RecordPath = v };
                        break;
                    }
                case "--screenshot":
                    {
                        if (!Value(out string v)) return error;
                        if (v.Length == 0) return Fail("--screenshot needs a file name.");
                        o = o with { ScreenshotPath = v };
                        break;
                    }
                case "--import-guns":
                    {
                        if (!Value(out string v)) return error;
                        if (v.Length == 0) return Fail("--import-guns needs a file name.");
                        o = o with { ImportGunsPath = v };
                        break;
                    }
                case "--fps-cap":
                    {
                        if (!Value(out string v)) return error;
                        // Zero is valid and means uncapped, while leaving the option out keeps
                        // FpsCap null.
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int cap))
                            return Fail($"--fps-cap needs a whole number of frames per second >= 0 (0 = uncapped), not {Quote.Token(v)}.");
                        o = o with { FpsCap = cap };
                        break;
                    }
                default:
                    // A leading dash decides the wording: "-x" is reported as an unknown option,
                    // "level" as an unexpected argument.
                    return Fail(arg.StartsWith('-')
                        ? $"Unknown option {Quote.Token(arg)} (--help lists the options)."
                        : $"Unexpected argument {Quote.Token(arg)} (--help lists the options).");
            }

            // Flags never call Value, so an inline value would otherwise pass unnoticed:
            // "--headless=1" is refused here, after the switch has run.
            if (inlineValue is not null && name is "--help" or "-h" or "-?" or "--list-scenes" or "--headless")
                return Fail($"{name} takes no value.");

            // Gets the current option's value, inline text first, then the next argument. It is
            // declared inside the loop to capture this round's name and inlineValue. On false it
            // has set error, which the caller must return.
            bool Value(out string v)
            {
                if (inlineValue is not null)
                {
                    v = inlineValue;
                    return true;
                }
                // A following "--" word counts as the next option, so "--input --headless" reports
                // a missing value. A single dash is let through for negative numbers, and a value
                // that does start with "--" can be given inline.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    v = "";
                    error = $"{name} needs a value (--help lists the options).";
                    return false;
                }
                // Moves the loop's own index, so the value is not read again as an option.
                v = args[++i];
                return true;
            }
        }
        // Copied to an array so that later changes to the caller's list do not reach the record.
        options = o with { Arguments = args.ToArray() };
        return null;

        static string Fail(string message) => message;
    }

    /// <summary>
    /// Splits at the first x of either case: "1280x720" gives 1280 and 720. Digits alone are
    /// allowed on both sides, so "800x600x2" fails on "600x2", and a zero side fails too. The upper
    /// limit is left to the caller.
    /// </summary>
    static bool TryParseSize(string s, out int w, out int h)
    {
        w = h = 0;
        int x = s.IndexOfAny(['x', 'X']);
        // An index of 0 means no width and -1 no separator; testing this first keeps the slices in
        // range.
        return x > 0
            && int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w >= 1 && h >= 1;
    }
}
