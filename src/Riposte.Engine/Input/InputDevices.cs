using System.Numerics;
using System.Runtime.InteropServices;

namespace Riposte.Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int Id;
    public Vector2 Position;
    public Vector2 Delta;
    public TouchPhase Phase;
}

/// <summary>Raw keyboard, mouse and touch state of one world, updated once per frame from its feeds.</summary>
public sealed class InputDevices
{
    const int KeyCount = 512;
    const int ButtonCount = 8;

    readonly bool[] keyDown = new bool[KeyCount], keyPressed = new bool[KeyCount], keyReleased = new bool[KeyCount];
    readonly bool[] releaseNext = new bool[KeyCount];
    readonly bool[] buttonDown = new bool[ButtonCount], buttonPressed = new bool[ButtonCount], buttonReleased = new bool[ButtonCount];
    readonly bool[] buttonReleaseNext = new bool[ButtonCount];
    readonly List<IInputFeed> feeds = new();
    readonly List<InputEvent> queue = new();
    readonly List<InputEvent> collected = new();
    readonly List<Touch> touches = new();
    readonly List<int> touchEndNext = new();
    readonly List<int> text = new();

    public IReadOnlyList<IInputFeed> Feeds => feeds;

    /// <summary>Sees every sample's events, in the order they are applied (a run being recorded).</summary>
    public IInputRecorder? Recorder { get; set; }
    public void AddFeed(IInputFeed feed) => feeds.Add(feed);
    public void RemoveFeed(IInputFeed feed) => feeds.Remove(feed);

    /// <summary>Queues an event for the next sample (tests use this directly).</summary>
    public void Enqueue(InputEvent e) => queue.Add(e);

    public bool KeyboardPresent { get; set; } = true;

    public bool IsKeyDown(Key k) => Valid(k) && keyDown[(int)k];
    public bool IsKeyPressed(Key k) => Valid(k) && keyPressed[(int)k];
    public bool IsKeyReleased(Key k) => Valid(k) && keyReleased[(int)k];

    public bool IsButtonDown(MouseButton b) => buttonDown[(int)b];
    public bool IsButtonPressed(MouseButton b) => buttonPressed[(int)b];
    public bool IsButtonReleased(MouseButton b) => buttonReleased[(int)b];

    /// <summary>Pointer position in window pixels, origin top-left, +y down.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Motion this frame in pixels, +x right, +y down.</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel notches this frame (+ away from the user).</summary>
    public Vector2 Wheel { get; private set; }

    /// <summary>Touches in slot order; ended ones stay for the frame they end in.</summary>
    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>Characters typed this frame, as code points.</summary>
    public IReadOnlyList<int> TextInput => text;

    /// <summary>The window's pointer lock (cursor hidden, relative motion); the window backend honours it.</summary>
    public bool PointerLocked { get; set; }
    public bool PointerVisible { get; set; } = true;

    /// <summary>Window size in pixels (the backend keeps it current; headless stays at the default).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    static bool Valid(Key k) => (uint)k < KeyCount;

    /// <summary>Samples taken so far; the press and release flags belong to sample number <see cref="SampleCount"/>.</summary>
    public long SampleCount { get; private set; }

    /// <summary>Real time (seconds) at the start of the frame of the last sample.</summary>
    public double LastSampleTime { get; private set; }

    /// <summary>Raised at the end of every sample, after events and touch emulation are applied (rebinding waits listen here).</summary>
    public event Action<InputDevices>? Sampled;

    /// <summary>A touchscreen exists (set by the backend; becomes true once any touch arrives, e.g. from a script).</summary>
    public bool TouchscreenPresent { get; set; }

    /// <summary>While on, the left mouse button drives touch id 0 at the pointer, so touch play works on a desktop.</summary>
    public bool EmulateTouchFromMouse { get; set; }

    const int EmulatedTouchId = 0;
    bool emulatedTouchDown, emulatedTouchEndNext;

    internal void Sample(double frameStart)
    {
        Array.Clear(keyPressed);
        Array.Clear(keyReleased);
        Array.Clear(buttonPressed);
        Array.Clear(buttonReleased);
        text.Clear();
        MouseDelta = Vector2.Zero;
        Wheel = Vector2.Zero;

        for (int i = 0; i < KeyCount; i++)
            if (releaseNext[i]) { releaseNext[i] = false; SetKey(i, false); }
        for (int i = 0; i < ButtonCount; i++)
            if (buttonReleaseNext[i]) { buttonReleaseNext[i] = false; SetButton(i, false); }

        for (int i = touches.Count - 1; i >= 0; i--)
        {
            Touch t = touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) touches.RemoveAt(i);
            else
            {
                t.Phase = TouchPhase.Stationary;
                t.Delta = Vector2.Zero;
                touches[i] = t;
            }
        }
        for (int i = 0; i < touchEndNext.Count; i++) TouchUp(touchEndNext[i]);
        touchEndNext.Clear();

        collected.Clear();
        collected.AddRange(queue);
        queue.Clear();
        for (int i = 0; i < feeds.Count; i++) feeds[i].Collect(frameStart, collected);
        Recorder?.Record(frameStart, CollectionsMarshal.AsSpan(collected));
        for (int i = 0; i < collected.Count; i++) Apply(collected[i]);

        SampleCount++;
        LastSampleTime = frameStart;
        if (EmulateTouchFromMouse) EmulateTouch();
        else if (emulatedTouchDown || emulatedTouchEndNext) CancelEmulatedTouch();
        if (touches.Count > 0) TouchscreenPresent = true;
        Sampled?.Invoke(this);
    }

    void EmulateTouch()
    {
        if (emulatedTouchEndNext)
        {
            emulatedTouchEndNext = false;
            TouchUp(EmulatedTouchId);
        }
        bool down = buttonDown[(int)MouseButton.Left];
        if (!emulatedTouchDown && buttonPressed[(int)MouseButton.Left])
        {
            TouchDown(EmulatedTouchId, MousePosition);
            emulatedTouchDown = true;
            // A click that went down and up within one frame still shows as one frame of Began.
            if (!down) { emulatedTouchDown = false; emulatedTouchEndNext = true; }
            return;
        }
        if (!emulatedTouchDown) return;
        if (!down) { emulatedTouchDown = false; TouchUp(EmulatedTouchId); return; }
        int i = TouchIndex(EmulatedTouchId);
        if (i >= 0 && touches[i].Position != MousePosition) TouchMove(EmulatedTouchId, MousePosition);
    }

    void CancelEmulatedTouch()
    {
        emulatedTouchDown = false;
        emulatedTouchEndNext = false;
        int i = TouchIndex(EmulatedTouchId);
        if (i < 0) return;
        Touch t = touches[i];
        t.Phase = TouchPhase.Canceled;
        touches[i] = t;
    }

    void Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyDown:
                if ((uint)e.Code < KeyCount) { releaseNext[e.Code] = false; SetKey(e.Code, true); }
                break;
            case InputEventKind.KeyUp:
                // Down and up in one sample: pressed (and down) this frame, released in the next, so no press is lost.
                if ((uint)e.Code < KeyCount)
                {
                    if (keyPressed[e.Code]) releaseNext[e.Code] = true;
                    else SetKey(e.Code, false);
                }
                break;
            case InputEventKind.KeyPress:
                if ((uint)e.Code < KeyCount) { SetKey(e.Code, true); releaseNext[e.Code] = true; }
                break;
            case InputEventKind.MouseMove:
                MouseDelta += new Vector2(e.X, e.Y);
                MousePosition += new Vector2(e.X, e.Y);
                break;
            case InputEventKind.MouseAt:
                MousePosition = new Vector2(e.X, e.Y);
                break;
            case InputEventKind.MouseDown:
                if ((uint)e.Code < ButtonCount) { buttonReleaseNext[e.Code] = false; SetButton(e.Code, true); }
                break;
            case InputEventKind.MouseUp:
                if ((uint)e.Code < ButtonCount)
                {
                    if (buttonPressed[e.Code]) buttonReleaseNext[e.Code] = true;
                    else SetButton(e.Code, false);
                }
                break;
            case InputEventKind.MousePress:
                if ((uint)e.Code < ButtonCount) { SetButton(e.Code, true); buttonReleaseNext[e.Code] = true; }
                break;
            case InputEventKind.MouseWheel:
                Wheel += new Vector2(e.X, e.Y);
                break;
            case InputEventKind.TouchDown:
                touchEndNext.Remove(e.Code);
                TouchDown(e.Code, new Vector2(e.X, e.Y));
                break;
            case InputEventKind.TouchMove:
                TouchMove(e.Code, new Vector2(e.X, e.Y));
                break;
            case InputEventKind.TouchUp:
                {
                    int i = TouchIndex(e.Code);
                    if (i >= 0 && touches[i].Phase == TouchPhase.Began) { if (!touchEndNext.Contains(e.Code)) touchEndNext.Add(e.Code); }
                    else TouchUp(e.Code);
                    break;
                }
            case InputEventKind.Text:
                text.Add(e.Code);
                break;
            case InputEventKind.Screen:
                ScreenSize = new Vector2(e.X, e.Y);
                break;
        }
    }

    void SetKey(int k, bool down)
    {
        if (keyDown[k] == down) return;
        keyDown[k] = down;
        if (down) keyPressed[k] = true;
        else keyReleased[k] = true;
    }

    void SetButton(int b, bool down)
    {
        if (buttonDown[b] == down) return;
        buttonDown[b] = down;
        if (down) buttonPressed[b] = true;
        else buttonReleased[b] = true;
    }

    int TouchIndex(int id)
    {
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].Id == id && touches[i].Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return i;
        return -1;
    }

    void TouchDown(int id, Vector2 p)
    {
        int i = TouchIndex(id);
        if (i >= 0) { TouchMove(id, p); return; }
        touches.Add(new Touch { Id = id, Position = p, Phase = TouchPhase.Began });
    }

    void TouchMove(int id, Vector2 p)
    {
        int i = TouchIndex(id);
        if (i < 0) return;
        Touch t = touches[i];
        t.Delta += p - t.Position;
        t.Position = p;
        if (t.Phase != TouchPhase.Began) t.Phase = TouchPhase.Moved;
        touches[i] = t;
    }

    void TouchUp(int id)
    {
        int i = TouchIndex(id);
        if (i < 0) return;
        Touch t = touches[i];
        t.Phase = TouchPhase.Ended;
        touches[i] = t;
    }
}
