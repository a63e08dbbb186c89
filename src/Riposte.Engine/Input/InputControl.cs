using System.Numerics;

namespace Riposte.Engine.Input;

internal enum ControlKind : byte
{
    None,
    Key,
    KeyPair,
    MouseButton,
    Delta, DeltaX, DeltaY,
    Scroll, ScrollX, ScrollY,
    Position, PositionX, PositionY,
}

/// <summary>A resolved binding path: which device state a binding reads. Values follow the game's conventions (+y up).</summary>
internal readonly record struct InputControl(ControlKind Kind, int A = 0, int B = 0)
{
    public static readonly InputControl None = default;

    public bool IsNone => Kind == ControlKind.None;
    public bool IsButton => Kind is ControlKind.Key or ControlKind.KeyPair or ControlKind.MouseButton;
    public bool IsVector => Kind is ControlKind.Delta or ControlKind.Scroll or ControlKind.Position;
    public bool IsMouse => Kind >= ControlKind.MouseButton;

    public bool Down(InputDevices d) => Kind switch
    {
        ControlKind.Key => d.IsKeyDown((Key)A),
        ControlKind.KeyPair => d.IsKeyDown((Key)A) || d.IsKeyDown((Key)B),
        ControlKind.MouseButton => d.IsButtonDown((MouseButton)A),
        _ => false,
    };

    public bool Pressed(InputDevices d) => Kind switch
    {
        ControlKind.Key => d.IsKeyPressed((Key)A),
        ControlKind.KeyPair => d.IsKeyPressed((Key)A) || d.IsKeyPressed((Key)B),
        ControlKind.MouseButton => d.IsButtonPressed((MouseButton)A),
        _ => false,
    };

    public bool Released(InputDevices d) => Kind switch
    {
        ControlKind.Key => d.IsKeyReleased((Key)A),
        ControlKind.KeyPair => d.IsKeyReleased((Key)A) || d.IsKeyReleased((Key)B),
        ControlKind.MouseButton => d.IsButtonReleased((MouseButton)A),
        _ => false,
    };

    /// <summary>Whether the button was down before this frame's sample, worked out from the frame's flags.</summary>
    public bool WasDown(InputDevices d) => Kind switch
    {
        ControlKind.Key => KeyWasDown(d, (Key)A),
        ControlKind.KeyPair => KeyWasDown(d, (Key)A) || KeyWasDown(d, (Key)B),
        ControlKind.MouseButton => ButtonWasDown(d, (MouseButton)A),
        _ => false,
    };

    // Down and pressed: it came up this frame. Up and released but not pressed: it was down. A down-up within
    // one frame counts as coming from up, so such a tap is not lost.
    static bool KeyWasDown(InputDevices d, Key k) =>
        d.IsKeyDown(k) ? !d.IsKeyPressed(k) : d.IsKeyReleased(k) && !d.IsKeyPressed(k);

    static bool ButtonWasDown(InputDevices d, MouseButton b) =>
        d.IsButtonDown(b) ? !d.IsButtonPressed(b) : d.IsButtonReleased(b) && !d.IsButtonPressed(b);

    public float ReadFloat(InputDevices d) => Kind switch
    {
        ControlKind.Key or ControlKind.KeyPair or ControlKind.MouseButton => Down(d) ? 1f : 0f,
        ControlKind.DeltaX => d.MouseDelta.X,
        ControlKind.DeltaY => -d.MouseDelta.Y,
        ControlKind.ScrollX => d.Wheel.X,
        ControlKind.ScrollY => d.Wheel.Y,
        ControlKind.PositionX => d.MousePosition.X,
        ControlKind.PositionY => d.ScreenSize.Y - d.MousePosition.Y,
        ControlKind.Delta or ControlKind.Scroll or ControlKind.Position => ReadVector(d).Length(),
        _ => 0f,
    };

    /// <summary>Vectors as they are; a y axis reads as (0, v), any other scalar as (v, 0).</summary>
    public Vector2 ReadVector(InputDevices d) => Kind switch
    {
        ControlKind.Delta => new Vector2(d.MouseDelta.X, -d.MouseDelta.Y),
        ControlKind.Scroll => d.Wheel,
        ControlKind.Position => new Vector2(d.MousePosition.X, d.ScreenSize.Y - d.MousePosition.Y),
        ControlKind.DeltaY or ControlKind.ScrollY or ControlKind.PositionY => new Vector2(0f, ReadFloat(d)),
        ControlKind.None => Vector2.Zero,
        _ => new Vector2(ReadFloat(d), 0f),
    };

    /// <summary>Whether a binding to this control would also fire for <paramref name="other"/> (shift covers left shift).</summary>
    public bool Covers(InputControl other)
    {
        if (this == other) return true;
        if (Kind == ControlKind.KeyPair && other.Kind == ControlKind.Key) return other.A == A || other.A == B;
        return (Kind, other.Kind) switch
        {
            (ControlKind.Delta, ControlKind.DeltaX or ControlKind.DeltaY) => true,
            (ControlKind.Scroll, ControlKind.ScrollX or ControlKind.ScrollY) => true,
            (ControlKind.Position, ControlKind.PositionX or ControlKind.PositionY) => true,
            _ => false,
        };
    }
}
