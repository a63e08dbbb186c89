/*
 * Tests the text format for scripted input, from single lines up to their effect on a running
 * world. Parse turns each line into a timed event or a frame length, and reports a bad line by its
 * number. The events are then handed out once as time passes, either by calling Collect directly
 * or by adding the script as a feed that the world consumes while stepping. Scripts that begin
 * with the recording mark also carry a scene and a seed, and may be cut off at the end.
 */
using Riposte.Engine.Core;
using Riposte.Engine.Input;

namespace Riposte.Engine.Tests.Input;

public sealed class InputScriptTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one starts with its
    /// own world at time zero, disposed of afterwards.
    /// </summary>
    readonly World world = new();
    public void Dispose() => world.Dispose();

    /// <summary>
    /// Besides the event kinds, the rows cover tabs, a trailing carriage return, an exponent in the
    /// time and a comment after the event. In `mouse wheel 1 -2` the first number is the horizontal
    /// amount, which the constructor takes last. Text is given as a decimal code point: 20013 is
    /// 0x4E2D.
    /// </summary>
    public static TheoryData<string, double, InputEvent> GoodLines => new()
    {
        { "0.0  key down W", 0.0, InputEvent.KeyDown(Key.W) },
        { "0.5  key press SPACE     # down for exactly one frame", 0.5, InputEvent.KeyPress(Key.Space) },
        { "2 key up LEFT_SHIFT", 2.0, InputEvent.KeyUp(Key.LeftShift) },
        { "\t0.25\tkey down ONE\r", 0.25, InputEvent.KeyDown(Key.Digit1) },
        { "1e-1 key down KP_ENTER", 0.1, InputEvent.KeyDown(Key.KeypadEnter) },
        { "1.0  mouse move 120 -40", 1.0, InputEvent.MouseMove(120, -40) },
        { "1.2  mouse down LEFT", 1.2, InputEvent.MouseDown(MouseButton.Left) },
        { "1.2  mouse up RIGHT", 1.2, InputEvent.MouseUp(MouseButton.Right) },
        { "1.2  mouse press MIDDLE", 1.2, InputEvent.MousePress(MouseButton.Middle) },
        { "1.3  mouse wheel -1", 1.3, InputEvent.Wheel(-1) },
        { "1.4  mouse at 640 360", 1.4, InputEvent.MouseAt(640, 360) },
        { "3.0  touch down 0 200 500", 3.0, InputEvent.TouchDown(0, 200, 500) },
        { "3.1  touch move 2 5.5 6", 3.1, InputEvent.TouchMove(2, 5.5f, 6) },
        { "3.2  touch up 0", 3.2, InputEvent.TouchUp(0) },
        { "3.3  mouse wheel 1 -2", 3.3, new InputEvent(InputEventKind.MouseWheel, 0, -2, 1) },
        { "3.4  mouse down BACK", 3.4, InputEvent.MouseDown(MouseButton.Back) },
        { "3.5  text 20013", 3.5, InputEvent.Text(0x4E2D) },
        { "3.6  screen 800 600", 3.6, InputEvent.Screen(800, 600) },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void A_good_line_parses_to_its_event(string line, double time, InputEvent expected)
    {
        InputScript s = InputScript.Parse(line);
        TimedInputEvent e = Assert.Single(s.Events);
        // Compared to nine decimals, while the event itself must match exactly.
        Assert.Equal(time, e.Time, 9);
        Assert.Equal(expected, e.Event);
        Assert.Equal(1, e.Line);
    }

    [Fact]
    public void Comments_blank_lines_and_a_byte_order_mark_are_ignored()
    {
        InputScript s = InputScript.Parse("\uFEFF# a walk\n\n   \n0 key down W  # forward\r\n# end\n1 key up W\n");
        Assert.Equal(new[] { 4, 6 }, s.Events.Select(e => e.Line));
    }

    /// <summary>
    /// Each reason is a fragment of the error and mostly quotes the offending word. Key names are
    /// case-sensitive, so `w` is unknown. A frame time must be a positive number, and 1.5 seconds
    /// is already refused.
    /// </summary>
    [Theory]
    [InlineData("abc key down W", "'abc' is not a time")]
    [InlineData("NaN key down W", "'NaN' is not a time")]
    [InlineData("-1 key down W", "negative")]
    [InlineData("0.5", "missing the event")]
    [InlineData("0.5 jump", "unknown event 'jump'")]
    [InlineData("0.5 key", "too few arguments")]
    [InlineData("0.5 key down", "too few arguments")]
    [InlineData("0.5 key down w", "unknown key 'w'")]
    [InlineData("0.5 key down KEY_W", "unknown key 'KEY_W'")]
    [InlineData("0.5 key hold W", "unknown key action 'hold'")]
    [InlineData("0.5 key down W W", "unexpected 'W'")]
    [InlineData("0.5 mouse move 1", "too few arguments")]
    [InlineData("0.5 mouse move 1 x", "'x' is not a number")]
    [InlineData("0.5 mouse move 1 2 3", "unexpected '3'")]
    [InlineData("0.5 mouse down FOURTH", "unknown mouse button 'FOURTH'")]
    [InlineData("0.5 frame -0.01", "'-0.01' is not a frame time")]
    [InlineData("0.5 frame 0", "'0' is not a frame time")]
    [InlineData("0.5 frame NaN", "'NaN' is not a frame time")]
    [InlineData("0.5 frame fast", "'fast' is not a frame time")]
    [InlineData("0.5 frame 1.5", "'1.5' is not a frame time")]
    [InlineData("0.5 frame", "too few arguments (expected: TIME frame SECONDS)")]
    [InlineData("0.5 frame 0.1 0.2", "unexpected '0.2'")]
    [InlineData("x frame 0.1", "'x' is not a time")]
    [InlineData("0.5 text -3", "'-3' is not a Unicode code point")]
    [InlineData("0.5 screen 0 720", "at least 1 pixel")]
    [InlineData("0.5 mouse fly", "unknown mouse action 'fly'")]
    [InlineData("0.5 mouse wheel", "too few arguments")]
    [InlineData("0.5 touch down -1 2 3", "'-1' is not a touch id")]
    [InlineData("0.5 touch down 1 2", "too few arguments")]
    [InlineData("0.5 touch up", "too few arguments")]
    [InlineData("0.5 touch tap 1", "unknown touch action 'tap'")]
    public void A_malformed_line_is_reported_with_its_line_number(string bad, string reason)
    {
        // The bad line is the third, with good lines around it, so the count must include the
        // comment and the parse must fail despite the valid rest.
        string text = "# header\n0 key down W\n" + bad + "\n1 key up W\n";
        var ex = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "walk.txt"));
        Assert.Equal(3, ex.Line);
        // Message starts with the file name and line, while Reason holds the explanation that the
        // rows are matched against.
        Assert.StartsWith("walk.txt line 3: ", ex.Message);
        Assert.Contains(reason, ex.Reason);
    }

    [Fact]
    public void Frame_lines_set_the_length_of_the_frames_from_their_time_on()
    {
        // Frame lines are kept apart from the events, so just one event remains. The frame times
        // apply by their own time even though an earlier event stands between them in the text.
        InputScript s = InputScript.Parse("0.1 frame 0.05\n0 key down W\n0.2 frame 0.025\n");
        Assert.Single(s.Events);
        Assert.Null(s.FrameTimeAt(0));                 // before the first frame line: the run's own frame time
        Assert.Equal(0.05f, s.FrameTimeAt(0.1 - 1e-7));   // within the float-sum tolerance
        Assert.Equal(0.05f, s.FrameTimeAt(0.15));
        Assert.Equal(0.025f, s.FrameTimeAt(0.2));
        Assert.Equal(0.025f, s.FrameTimeAt(9));        // the last one holds
        // Frame lines alone do not make a script a recording; that takes the mark on its first
        // line.
        Assert.False(s.IsRecording);
    }

    [Theory]
    [InlineData("0 key down W\n0 frame 0.02\n0.02 key up W", 3)]   // cut inside the last line
    [InlineData("0 key down W\n0 frame 0.02\n", null)]              // ends on a whole line
    public void A_recording_cut_off_inside_a_line_keeps_its_whole_lines(string body, int? cutLine)
    {
        InputScript s = InputScript.Parse(InputScript.RecordingMark + "\n# scene Empty\n# seed 7\n" + body, "rec.txt");
        Assert.True(s.IsRecording);
        Assert.Equal("Empty", s.RecordedScene);
        Assert.Equal(2, s.RecordedSceneLine);
        Assert.Equal(7, s.RecordedSeed);
        // The row counts lines within the body, so 3 becomes 6 after the three header lines.
        // Adding to null stays null, which is the case where nothing was cut.
        Assert.Equal(cutLine + 3, s.CutLine);
        // The last line of the first row, `0.02 key up W`, would parse, but it is dropped because
        // no newline ends it: a recording may have been cut in mid-word. Ordinary scripts accept a
        // last line without a newline.
        Assert.Single(s.Events);
        Assert.Single(s.FrameTimes);
    }

    [Fact]
    public void Events_apply_in_time_order_then_file_order()
    {
        InputScript s = InputScript.Parse("2 key down C\n1 key down A\n1 key up A\n0.5 key down B\n");
        Assert.Equal(new[] { 4, 2, 3, 1 }, s.Events.Select(e => e.Line));
    }

    [Fact]
    public void Collect_hands_out_each_due_event_once()
    {
        InputScript s = InputScript.Parse("0.5 key down A\n0.5 key down B\n1 key down C\n");
        var got = new List<InputEvent>();
        s.Collect(0.49, got);
        Assert.Empty(got);
        s.Collect(0.5, got);
        Assert.Equal(new[] { InputEvent.KeyDown(Key.A), InputEvent.KeyDown(Key.B) }, got);
        got.Clear();
        // Time has moved on but nothing new is due, and the two events from 0.5 s must not come
        // back.
        s.Collect(0.9, got);
        Assert.Empty(got);
        // Far past the last event, which is still handed out: an overdue event is delivered late,
        // not dropped.
        s.Collect(5, got);
        Assert.Equal(new[] { InputEvent.KeyDown(Key.C) }, got);
        Assert.Equal(0, s.Remaining);
    }

    [Fact]
    public void An_event_applies_in_the_first_frame_starting_at_or_after_its_time()
    {
        // Added once; from then on each step takes the events that are due from the script.
        world.Input.AddFeed(InputScript.Parse("0.5 key down W\n"));
        const float dt = 1 / 60f;
        int frame = 0;
        double start = 0;
        while (!world.Input.IsKeyDown(Key.W))
        {
            // Read before the step, because the step moves the clock on and the rule is about the
            // time at which a frame starts.
            start = world.Time.RealtimeAsDouble;
            world.Step(dt);
            frame++;
            // Stops the loop if the key never goes down, which would otherwise hang the test run.
            Assert.True(frame < 100, "the key never went down");
        }
        Assert.Equal(31, frame);   // frame 31 starts at 30/60 s
        // The start time is a sum of 30 float steps and need not be exactly 0.5, hence the small
        // tolerance.
        Assert.True(start >= 0.5 - 1e-6, $"applied in a frame starting at {start}");
        // `start - dt` is where the previous frame began. It has to lie before 0.5 s, or the event
        // came a frame too late.
        Assert.True(start - dt < 0.5, "a frame that already started at or after 0.5 s was skipped");
        // Pressed belongs to the frame in which the key went down; one step later the key is still
        // down but no longer newly pressed.
        Assert.True(world.Input.IsKeyPressed(Key.W));
        world.Step(dt);
        Assert.True(world.Input.IsKeyDown(Key.W));
        Assert.False(world.Input.IsKeyPressed(Key.W));
    }

    [Fact]
    public void A_key_press_lasts_exactly_one_frame()
    {
        world.Input.AddFeed(InputScript.Parse("0.1 key press SPACE\n"));
        var down = new List<bool>();
        var released = new List<bool>();
        for (int i = 0; i < 10; i++)
        {
            // Steps of 0.05 s put the start of the third frame at 0.1 s, when the press is due, so
            // index 2 is the one frame with the key down.
            world.Step(0.05f);
            down.Add(world.Input.IsKeyDown(Key.Space));
            released.Add(world.Input.IsKeyReleased(Key.Space));
        }
        Assert.Equal(1, down.Count(d => d));
        int at = down.IndexOf(true);
        Assert.Equal(2, at);   // frames start at 0, 0.05, 0.1
        // The script has no key up line, so the release one frame later comes from the press
        // itself.
        Assert.True(released[at + 1]);
    }

    [Fact]
    public void Scripted_mouse_and_touch_reach_the_devices()
    {
        world.Input.AddFeed(InputScript.Parse("""
            0 mouse at 100 50
            0 mouse move 10 -5
            0 touch down 3 20 30
            0.05 touch move 3 25 30
            0.1 touch up 3
            """));
        world.Step(0.05f);
        // The move is added to the position set just before it in the same frame: 100 + 10 and 50
        // - 5. At device level y keeps the sign it has in the script, unlike the Mouse action,
        // which flips it.
        Assert.Equal(new System.Numerics.Vector2(110, 45), world.Input.MousePosition);
        Assert.Equal(new System.Numerics.Vector2(10, -5), world.Input.MouseDelta);
        Assert.Equal(TouchPhase.Began, Assert.Single(world.Input.Touches).Phase);
        world.Step(0.05f);
        // The second frame starts at 0.05 s and picks up the touch move, while the mouse delta
        // falls back to zero because no new movement came.
        Assert.Equal(new System.Numerics.Vector2(25, 30), Assert.Single(world.Input.Touches).Position);
        Assert.Equal(System.Numerics.Vector2.Zero, world.Input.MouseDelta);
        world.Step(0.05f);
        // An ended touch is still listed in the frame in which it ends, so that readers can see
        // the Ended phase.
        Assert.Equal(TouchPhase.Ended, Assert.Single(world.Input.Touches).Phase);
    }
}
