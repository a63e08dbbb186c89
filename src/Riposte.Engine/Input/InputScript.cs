using System.Globalization;
using System.Text;
using Riposte.Engine.Core;

namespace Riposte.Engine.Input;

/// <summary>
/// Scripted raw input read from text, one event a line: <c>TIME EVENT ARGS</c>, <c>#</c> comments.
/// An event applies at the start of the first frame that starts at or after its time; events run in time order, then file order.
/// <c>TIME frame DT</c> lines set the length of the frames that start at or after TIME (until the next such line),
/// which is how a recording makes its replay step by the recorded frame times.
/// </summary>
public sealed class InputScript : IInputFeed
{
    // Frame start times are sums of float frame times, so a frame meant to start exactly at TIME may land a hair early.
    const double Tolerance = 1e-6;

    /// <summary>Frame times a script may set: longer ones make physics and timers meaningless; shorter ones would blur the frame boundaries.</summary>
    public const float MaxFrameTime = 1f, MinFrameTime = 1e-5f;

    /// <summary>The first line of a file written by <see cref="InputRecorder"/>.</summary>
    public const string RecordingMark = "# Riposte recording";

    readonly TimedInputEvent[] events;
    readonly TimedFrameTime[] frameTimes;
    int next, nextFrameTime;
    float? frameTime;

    InputScript(TimedInputEvent[] events, TimedFrameTime[] frameTimes)
    {
        this.events = events;
        this.frameTimes = frameTimes;
    }

    /// <summary>Events in the order they apply.</summary>
    public IReadOnlyList<TimedInputEvent> Events => events;

    /// <summary>The <c>frame</c> lines in the order they apply.</summary>
    public IReadOnlyList<TimedFrameTime> FrameTimes => frameTimes;

    /// <summary>Events not yet handed out.</summary>
    public int Remaining => events.Length - next;

    /// <summary>The file starts with <see cref="RecordingMark"/>: one <c>frame</c> line per recorded frame.</summary>
    public bool IsRecording { get; private init; }

    /// <summary>The scene a recording names in its header (<c># scene NAME</c>), and the line that names it.</summary>
    public string? RecordedScene { get; private init; }
    public int RecordedSceneLine { get; private init; }

    /// <summary>The seed a recording names in its header (<c># seed N</c>).</summary>
    public int? RecordedSeed { get; private init; }

    /// <summary>A recording cut off inside a line (a killed run): the partial line was dropped; this is its number.</summary>
    public int? CutLine { get; private init; }

    /// <summary>Reads a UTF-8 script file. Throws <see cref="InputScriptException"/> for a malformed line.</summary>
    public static InputScript Load(string path) =>
        Parse(File.ReadAllText(path, Encoding.UTF8), Path.GetFileName(path));

    /// <summary>Parses script text. Throws <see cref="InputScriptException"/> naming the first malformed line.</summary>
    public static InputScript Parse(string text, string source = "input script")
    {
        var list = new List<TimedInputEvent>();
        var frames = new List<TimedFrameTime>();
        int lineNo = 0;
        int start = 0;
        if (text.Length > 0 && text[0] == '\uFEFF') start = 1;
        bool recording = text.AsSpan(start).StartsWith(RecordingMark, StringComparison.Ordinal);
        bool header = true;
        string? scene = null;
        int sceneLine = 0;
        int? seed = null, cut = null;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0)
            {
                end = text.Length;
                // A recording ends every line; a last line without its end was cut off by a killed run.
                if (recording && end > start) { cut = lineNo + 1; break; }
            }
            lineNo++;
            string line = text.Substring(start, end - start);
            start = end + 1;
            int hash = line.IndexOf('#');
            if (hash >= 0)
            {
                if (header && recording && hash == 0) ReadHeader(line, lineNo, ref scene, ref sceneLine, ref seed);
                line = line.Substring(0, hash);
            }
            string[] t = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (t.Length == 0) continue;
            header = false;
            if (t.Length >= 2 && t[1] == "frame") frames.Add(ParseFrameTime(t, source, lineNo));
            else list.Add(ParseLine(t, source, lineNo));
        }
        return new InputScript(SortedByTime(list, e => e.Time), SortedByTime(frames, f => f.Time))
        {
            IsRecording = recording,
            RecordedScene = scene,
            RecordedSceneLine = sceneLine,
            RecordedSeed = seed,
            CutLine = cut,
        };
    }

    // Stable: equal times keep file order.
    static T[] SortedByTime<T>(List<T> list, Func<T, double> time)
    {
        T[] sorted = list.ToArray();
        var keys = new (double, int)[sorted.Length];
        for (int i = 0; i < sorted.Length; i++) keys[i] = (time(sorted[i]), i);
        Array.Sort(keys, sorted);
        return sorted;
    }

    static void ReadHeader(string line, int lineNo, ref string? scene, ref int sceneLine, ref int? seed)
    {
        string[] t = line.Substring(1).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (t.Length != 2) return;
        if (t[0] == "scene") { scene = t[1]; sceneLine = lineNo; }
        else if (t[0] == "seed" && int.TryParse(t[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) seed = n;
    }

    /// <summary>Adds every event due at or before <paramref name="frameStart"/> that was not handed out yet.</summary>
    public void Collect(double frameStart, List<InputEvent> into)
    {
        while (next < events.Length && events[next].Time <= frameStart + Tolerance)
            into.Add(events[next++].Event);
    }

    /// <summary>
    /// The length the script sets for the frame starting at <paramref name="frameStart"/> (the last <c>frame</c> line
    /// due by then), or null before the first one. Ask once per frame, in frame order.
    /// </summary>
    public float? FrameTimeAt(double frameStart)
    {
        while (nextFrameTime < frameTimes.Length && frameTimes[nextFrameTime].Time <= frameStart + Tolerance)
            frameTime = frameTimes[nextFrameTime++].Seconds;
        return frameTime;
    }

    /// <summary>Starts over from the first event.</summary>
    public void Rewind()
    {
        next = 0;
        nextFrameTime = 0;
        frameTime = null;
    }

    static TimedFrameTime ParseFrameTime(string[] t, string source, int line)
    {
        double time = ParseTime(t, source, line);
        if (t.Length != 3)
            throw new InputScriptException(source, line, t.Length < 3 ? "too few arguments (expected: TIME frame SECONDS)."
                : $"unexpected {Quote.Token(t[3])} after the event (expected: TIME frame SECONDS).");
        if (!float.TryParse(t[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float dt) || !float.IsFinite(dt)
            || dt < MinFrameTime || dt > MaxFrameTime)
            throw new InputScriptException(source, line,
                $"{Quote.Token(t[2])} is not a frame time (a number of seconds from {MinFrameTime.ToString("0.#####", CultureInfo.InvariantCulture)} to {MaxFrameTime.ToString(CultureInfo.InvariantCulture)}).");
        return new TimedFrameTime(time, dt, line);
    }

    static double ParseTime(string[] t, string source, int line)
    {
        if (!double.TryParse(t[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double time) || !double.IsFinite(time))
            throw new InputScriptException(source, line, $"{Quote.Token(t[0])} is not a time in seconds (expected e.g. 0.5).");
        if (time < 0) throw new InputScriptException(source, line, $"the time {Quote.Token(t[0])} is negative.");
        return time;
    }

    /// <summary>Script names of the mouse buttons, by <see cref="MouseButton"/> value.</summary>
    public static readonly string[] ButtonNames = ["LEFT", "RIGHT", "MIDDLE", "SIDE", "EXTRA", "FORWARD", "BACK"];

    static bool TryParseButton(string name, out MouseButton b)
    {
        int i = Array.IndexOf(ButtonNames, name);
        b = (MouseButton)Math.Max(i, 0);
        return i >= 0;
    }

    static TimedInputEvent ParseLine(string[] t, string source, int line)
    {
        InputScriptException Fail(string reason) => new(source, line, reason);

        double time = ParseTime(t, source, line);
        if (t.Length < 2) throw Fail("missing the event after the time (key, mouse or touch).");

        string device = t[1];
        string action = t.Length > 2 ? t[2] : "";
        InputEvent e;
        switch (device)
        {
            case "key":
                {
                    if (action is not ("down" or "up" or "press"))
                        throw Fail(action.Length == 0 ? "too few arguments (expected: TIME key down|up|press NAME)."
                            : $"unknown key action {Quote.Token(action)} (expected down, up or press).");
                    Need(3, $"key {action} NAME");
                    if (!KeyNames.TryParse(t[3], out Key k))
                        throw Fail($"unknown key {Quote.Token(t[3])} (use raylib's key names without KEY_: W, SPACE, LEFT_SHIFT, ESCAPE, ONE, F4 ...).");
                    e = action == "down" ? InputEvent.KeyDown(k) : action == "up" ? InputEvent.KeyUp(k) : InputEvent.KeyPress(k);
                    break;
                }
            case "mouse":
                switch (action)
                {
                    case "move":
                        Need(4, "mouse move DX DY");
                        e = InputEvent.MouseMove(Number(3), Number(4));
                        break;
                    case "at":
                        Need(4, "mouse at X Y");
                        e = InputEvent.MouseAt(Number(3), Number(4));
                        break;
                    case "wheel":
                        // The second number (sideways, +x right) is optional: older scripts have one.
                        if (t.Length == 5) Need(4, "mouse wheel N [SIDEWAYS]");
                        else Need(3, "mouse wheel N [SIDEWAYS]");
                        e = new InputEvent(InputEventKind.MouseWheel, 0, t.Length == 5 ? Number(4) : 0, Number(3));
                        break;
                    case "down":
                    case "up":
                    case "press":
                        {
                            Need(3, $"mouse {action} LEFT|RIGHT|MIDDLE");
                            if (!TryParseButton(t[3], out MouseButton b))
                                throw Fail($"unknown mouse button {Quote.Token(t[3])} (expected LEFT, RIGHT, MIDDLE, SIDE, EXTRA, FORWARD or BACK).");
                            e = action == "down" ? InputEvent.MouseDown(b) : action == "up" ? InputEvent.MouseUp(b) : InputEvent.MousePress(b);
                            break;
                        }
                    default:
                        throw Fail(action.Length == 0 ? "too few arguments (expected: TIME mouse move|at|wheel|down|up|press ...)."
                            : $"unknown mouse action {Quote.Token(action)} (expected move, at, wheel, down, up or press).");
                }
                break;
            case "touch":
                switch (action)
                {
                    case "down":
                        Need(5, "touch down ID X Y");
                        e = InputEvent.TouchDown(TouchId(3), Number(4), Number(5));
                        break;
                    case "move":
                        Need(5, "touch move ID X Y");
                        e = InputEvent.TouchMove(TouchId(3), Number(4), Number(5));
                        break;
                    case "up":
                        Need(3, "touch up ID");
                        e = InputEvent.TouchUp(TouchId(3));
                        break;
                    default:
                        throw Fail(action.Length == 0 ? "too few arguments (expected: TIME touch down|move|up ID ...)."
                            : $"unknown touch action {Quote.Token(action)} (expected down, move or up).");
                }
                break;
            case "text":
                {
                    Need(2, "text CODEPOINT");
                    if (!int.TryParse(t[2], NumberStyles.None, CultureInfo.InvariantCulture, out int cp) || cp > 0x10FFFF)
                        throw Fail($"{Quote.Token(t[2])} is not a Unicode code point (a whole number, e.g. 97 for 'a').");
                    e = InputEvent.Text(cp);
                    break;
                }
            case "screen":
                {
                    Need(3, "screen WIDTH HEIGHT");
                    float w = Number(2), h = Number(3);
                    if (w < 1 || h < 1) throw Fail("a screen size needs a width and height of at least 1 pixel.");
                    e = InputEvent.Screen(w, h);
                    break;
                }
            default:
                throw Fail($"unknown event {Quote.Token(device)} (expected key, mouse, touch, text, screen or frame).");
        }
        return new TimedInputEvent(time, e, line);

        // Checks the argument count exactly: the last index used is `last`.
        void Need(int last, string form)
        {
            if (t.Length - 1 < last) throw Fail($"too few arguments (expected: TIME {form}).");
            if (t.Length - 1 > last) throw Fail($"unexpected {Quote.Token(t[last + 1])} after the event (expected: TIME {form}).");
        }

        float Number(int i)
        {
            if (!float.TryParse(t[i], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
                throw Fail($"{Quote.Token(t[i])} is not a number.");
            return v;
        }

        int TouchId(int i)
        {
            if (!int.TryParse(t[i], NumberStyles.None, CultureInfo.InvariantCulture, out int id))
                throw Fail($"{Quote.Token(t[i])} is not a touch id (expected a whole number >= 0).");
            return id;
        }
    }
}
