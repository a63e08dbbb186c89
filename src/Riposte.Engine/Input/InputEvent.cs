namespace Riposte.Engine.Input;

public enum MouseButton { Left = 0, Right = 1, Middle = 2, Side = 3, Extra = 4, Forward = 5, Back = 6 }

public enum InputEventKind
{
    KeyDown, KeyUp, KeyPress,
    MouseMove, MouseAt, MouseDown, MouseUp, MousePress, MouseWheel,
    TouchDown, TouchMove, TouchUp,
    Text,
    /// <summary>The window's size in pixels changed (X, Y); a recording keeps it so a replay lays out the same.</summary>
    Screen,
}

/// <summary>One raw device event. Mouse and touch positions are window pixels, origin top-left, +y down.</summary>
public readonly record struct InputEvent(InputEventKind Kind, int Code = 0, float X = 0, float Y = 0)
{
    public static InputEvent KeyDown(Key k) => new(InputEventKind.KeyDown, (int)k);
    public static InputEvent KeyUp(Key k) => new(InputEventKind.KeyUp, (int)k);
    public static InputEvent KeyPress(Key k) => new(InputEventKind.KeyPress, (int)k);
    public static InputEvent MouseMove(float dx, float dy) => new(InputEventKind.MouseMove, 0, dx, dy);
    public static InputEvent MouseAt(float x, float y) => new(InputEventKind.MouseAt, 0, x, y);
    public static InputEvent MouseDown(MouseButton b) => new(InputEventKind.MouseDown, (int)b);
    public static InputEvent MouseUp(MouseButton b) => new(InputEventKind.MouseUp, (int)b);
    public static InputEvent MousePress(MouseButton b) => new(InputEventKind.MousePress, (int)b);
    public static InputEvent Wheel(float dy) => new(InputEventKind.MouseWheel, 0, 0, dy);
    public static InputEvent TouchDown(int id, float x, float y) => new(InputEventKind.TouchDown, id, x, y);
    public static InputEvent TouchMove(int id, float x, float y) => new(InputEventKind.TouchMove, id, x, y);
    public static InputEvent TouchUp(int id) => new(InputEventKind.TouchUp, id);
    public static InputEvent Text(int codepoint) => new(InputEventKind.Text, codepoint);
    public static InputEvent Screen(float width, float height) => new(InputEventKind.Screen, 0, width, height);
}

/// <summary>A source of raw events (the window, an input script), asked once per frame.</summary>
public interface IInputFeed
{
    /// <summary>Adds the events due at the start of a frame that begins <paramref name="frameStart"/> real seconds in.</summary>
    void Collect(double frameStart, List<InputEvent> into);
}
