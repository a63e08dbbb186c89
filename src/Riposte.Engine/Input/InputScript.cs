using System.Globalization;
using System.Text;
using Riposte.Engine.Core;

namespace Riposte.Engine.Input;

/// <summary>
/// Scripted raw input read from text, one event a line: <c>TIME EVENT ARGS</c>, <c>#</c> comments.
/// An event applies at the start of the first frame that starts at or after its time; events run in time order, then file order.
/// </summary>
public sealed class InputScript : IInputFeed
{
    // Frame start times are sums of float frame times, so a frame meant to start exactly at TIME may land a hair early.
    const double Tolerance = 1e-6;

    readonly TimedInputEvent[] events;
    int next;

    InputScript(TimedInputEvent[] events) => this.events = events;

    /// <summary>Events in the order they apply.</summary>
    public IReadOnlyList<TimedInputEvent> Events => events;

    /// <summary>Events not yet handed out.</summary>
    public int Remaining => events.Length - next;

    /// <summary>Reads a UTF-8 script file. Throws <see cref="InputScriptException"/> for a malformed line.</summary>
    public static InputScript Load(string path) =>
        Parse(File.ReadAllText(path, Encoding.UTF8), Path.GetFileName(path));

    /// <summary>Parses script text. Throws <see cref="InputScriptException"/> naming the first malformed line.</summary>
    public static InputScript Parse(string text, string source = "input script")
    {
        var list = new List<TimedInputEvent>();
        int lineNo = 0;
        int start = 0;
        if (text.Length > 0 && text[0] == '\uFEFF') start = 1;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            lineNo++;
            string line = text.Substring(start, end - start);
            start = end + 1;
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line.Substring(0, hash);
            string[] t = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (t.Length == 0) continue;
            list.Add(ParseLine(t, source, lineNo));
        }
        // Stable: equal times keep file order.
        TimedInputEvent[] sorted = list.ToArray();
        var keys = new (double, int)[sorted.Length];
        for (int i = 0; i < sorted.Length; i++) keys[i] = (sorted[i].Time, i);
        Array.Sort(keys, sorted);
        return new InputScript(sorted);
    }

    /// <summary>Adds every event due at or before <paramref name="frameStart"/> that was not handed out yet.</summary>
    public void Collect(double frameStart, List<InputEvent> into)
    {
        while (next < events.Length && events[next].Time <= frameStart + Tolerance)
            into.Add(events[next++].Event);
    }

    /// <summary>Starts over from the first event.</summary>
    public void Rewind() => next = 0;

    static TimedInputEvent ParseLine(string[] t, string source, int line)
    {
        InputScriptException Fail(string reason) => new(source, line, reason);

        if (!double.TryParse(t[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double time) || !double.IsFinite(time))
            throw Fail($"{Quote.Token(t[0])} is not a time in seconds (expected e.g. 0.5).");
        if (time < 0) throw Fail($"the time {Quote.Token(t[0])} is negative.");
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
                        Need(3, "mouse wheel N");
                        e = InputEvent.Wheel(Number(3));
                        break;
                    case "down":
                    case "up":
                    case "press":
                        {
                            Need(3, $"mouse {action} LEFT|RIGHT|MIDDLE");
                            MouseButton b = t[3] switch
                            {
                                "LEFT" => MouseButton.Left,
                                "RIGHT" => MouseButton.Right,
                                "MIDDLE" => MouseButton.Middle,
                                _ => throw Fail($"unknown mouse button {Quote.Token(t[3])} (expected LEFT, RIGHT or MIDDLE)."),
                            };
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
            default:
                throw Fail($"unknown event {Quote.Token(device)} (expected key, mouse or touch).");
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
