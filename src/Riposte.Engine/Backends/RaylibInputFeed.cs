using System.Numerics;
using Raylib_cs;
using Riposte.Engine.Core;
using Riposte.Engine.Input;
using EngineButton = Riposte.Engine.Input.MouseButton;
using RaylibButton = Raylib_cs.MouseButton;

namespace Riposte.Engine.Backends;

/// <summary>
/// The window's keyboard, mouse and touch as raw events: every key and button transition GLFW delivered, in order
/// (so a press and release inside one frame still counts), motion, wheel, text and touches since the last frame,
/// so scripted events from other feeds are not overwritten by an idle device. Also applies the world's pointer lock
/// and visibility. Where GLFW's callbacks cannot be hooked, key and button changes come from raylib's polled state.
/// </summary>
public sealed class RaylibInputFeed : IInputFeed
{
    // After the cursor is locked (or freed) GLFW warps it, which shows up as one large bogus delta a frame or two later.
    const int SettleFrames = 3;
    const int MaxTouches = 10;

    static readonly EngineButton[] Buttons =
    {
        EngineButton.Left, EngineButton.Right, EngineButton.Middle, EngineButton.Side,
        EngineButton.Extra, EngineButton.Forward, EngineButton.Back,
    };

    readonly World world;
    readonly Key[] keys;
    readonly bool[] keyWasDown;
    readonly bool[] knownKey = new bool[512];
    readonly bool hooked;
    readonly bool[] buttonWasDown = new bool[Buttons.Length];
    readonly int[] touchIds = new int[MaxTouches];
    readonly Vector2[] touchPositions = new Vector2[MaxTouches];
    readonly int[] nowIds = new int[MaxTouches];
    readonly Vector2[] nowPositions = new Vector2[MaxTouches];
    int touchCount;
    Vector2 lastMousePosition = new(float.NaN);
    Vector2 lastScreenSize = new(float.NaN);
    readonly bool[] deviceKeyDown = new bool[512];
    int settle;
    bool locked;
    bool cursorHidden;

    public RaylibInputFeed(World world)
    {
        this.world = world;
        keys = KeyNames.All.ToArray();
        keyWasDown = new bool[keys.Length];
        foreach (Key k in keys)
            if ((uint)k < knownKey.Length) knownKey[(int)k] = true;
        hooked = GlfwInputHooks.Install();
        if (!hooked)
            Log.Warning($"Quick presses may be missed: GLFW's input callbacks could not be hooked ({GlfwInputHooks.Failure}); using raylib's polled state.");
    }

    /// <summary>The window's own keyboard pressed <paramref name="key"/> in the last frame (scripted input does not count).</summary>
    public bool DevicePressed(Key key) => (uint)key < deviceKeyDown.Length && deviceKeyDown[(int)key];

    /// <summary>True when key and button transitions come from GLFW's callbacks (none is lost), false when polled.</summary>
    public bool Hooked => hooked;

    public void Collect(double frameStart, List<InputEvent> into)
    {
        InputDevices input = world.Input;
        ApplyPointerState(input);
        // The size is an event, not a direct write, so a recording carries it and a replay lays out the same.
        var size = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (size != lastScreenSize)
        {
            into.Add(InputEvent.Screen(size.X, size.Y));
            lastScreenSize = size;
        }
        Array.Clear(deviceKeyDown);

        if (hooked) CollectTransitions(into);
        else PollKeysAndButtons(into);

        Vector2 delta = Raylib.GetMouseDelta();
        if (settle > 0)
        {
            settle--;
            delta = Vector2.Zero;
        }
        if (delta != Vector2.Zero) into.Add(InputEvent.MouseMove(delta.X, delta.Y));

        // Absolute position only when the real pointer moved, so a scripted "mouse at" holds until then.
        Vector2 pos = Raylib.GetMousePosition();
        if (pos != lastMousePosition)
        {
            // A move event also shifts the devices' position; the absolute one after it corrects any drift.
            into.Add(InputEvent.MouseAt(pos.X, pos.Y));
            lastMousePosition = pos;
        }

        Vector2 wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) into.Add(new InputEvent(InputEventKind.MouseWheel, 0, wheel.X, wheel.Y));

        int ch;
        while ((ch = Raylib.GetCharPressed()) != 0) into.Add(InputEvent.Text(ch));

        CollectTouches(into);
    }

    void CollectTransitions(List<InputEvent> into)
    {
        foreach (GlfwInputHooks.Transition t in GlfwInputHooks.Drain())
        {
            if (t.Kind == GlfwInputHooks.Kind.Key)
            {
                if ((uint)t.Code >= knownKey.Length || !knownKey[t.Code]) continue;
                if (t.Down) deviceKeyDown[t.Code] = true;
                into.Add(t.Down ? InputEvent.KeyDown((Key)t.Code) : InputEvent.KeyUp((Key)t.Code));
            }
            else if ((uint)t.Code < Buttons.Length)
                into.Add(t.Down ? InputEvent.MouseDown(Buttons[t.Code]) : InputEvent.MouseUp(Buttons[t.Code]));
        }
    }

    // Fallback: the state at the end of raylib's poll (a press and release inside one frame shows only in IsKeyPressed).
    void PollKeysAndButtons(List<InputEvent> into)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            var rk = (KeyboardKey)(int)keys[i];
            bool down = Raylib.IsKeyDown(rk);
            bool was = keyWasDown[i];
            if (down && !was) into.Add(InputEvent.KeyDown(keys[i]));
            else if (!down && was) into.Add(InputEvent.KeyUp(keys[i]));
            else if (!down && Raylib.IsKeyPressed(rk)) into.Add(InputEvent.KeyPress(keys[i]));   // down and up inside one frame
            if (Raylib.IsKeyPressed(rk) && (uint)keys[i] < deviceKeyDown.Length) deviceKeyDown[(int)keys[i]] = true;
            keyWasDown[i] = down;
        }

        for (int i = 0; i < Buttons.Length; i++)
        {
            var rb = (RaylibButton)(int)Buttons[i];
            bool down = Raylib.IsMouseButtonDown(rb);
            bool was = buttonWasDown[i];
            if (down && !was) into.Add(InputEvent.MouseDown(Buttons[i]));
            else if (!down && was) into.Add(InputEvent.MouseUp(Buttons[i]));
            else if (!down && Raylib.IsMouseButtonPressed(rb)) into.Add(InputEvent.MousePress(Buttons[i]));
            buttonWasDown[i] = down;
        }
    }

    void ApplyPointerState(InputDevices input)
    {
        if (input.PointerLocked != locked)
        {
            locked = input.PointerLocked;
            if (locked) Raylib.DisableCursor();
            else
            {
                Raylib.EnableCursor();
                cursorHidden = false;
            }
            settle = SettleFrames;
        }
        if (!locked && cursorHidden == input.PointerVisible)
        {
            cursorHidden = !input.PointerVisible;
            if (cursorHidden) Raylib.HideCursor();
            else Raylib.ShowCursor();
        }
    }

    void CollectTouches(List<InputEvent> into)
    {
        int n = Math.Min(Raylib.GetTouchPointCount(), MaxTouches);
        for (int i = 0; i < n; i++)
        {
            nowIds[i] = Raylib.GetTouchPointId(i);
            nowPositions[i] = Raylib.GetTouchPosition(i);
        }
        // Ended: known last frame, gone now.
        for (int j = 0; j < touchCount; j++)
            if (IndexOf(nowIds, n, touchIds[j]) < 0) into.Add(InputEvent.TouchUp(touchIds[j]));
        for (int i = 0; i < n; i++)
        {
            int j = IndexOf(touchIds, touchCount, nowIds[i]);
            if (j < 0) into.Add(InputEvent.TouchDown(nowIds[i], nowPositions[i].X, nowPositions[i].Y));
            else if (touchPositions[j] != nowPositions[i]) into.Add(InputEvent.TouchMove(nowIds[i], nowPositions[i].X, nowPositions[i].Y));
        }
        Array.Copy(nowIds, touchIds, n);
        Array.Copy(nowPositions, touchPositions, n);
        touchCount = n;
    }

    static int IndexOf(int[] ids, int count, int id)
    {
        for (int i = 0; i < count; i++)
            if (ids[i] == id) return i;
        return -1;
    }
}
