using System.Numerics;

namespace Riposte.Engine.Input;

/// <summary>
/// One touch slot as the game reads it. <see cref="Position"/> and <see cref="Delta"/> use screen pixels with the origin
/// at the bottom-left and +y up; <see cref="WindowPosition"/> and <see cref="WindowDelta"/> are the raw window pixels (top-left, +y down).
/// </summary>
public readonly record struct TouchState(int Id, TouchPhase Phase, Vector2 Position, Vector2 Delta, Vector2 WindowPosition, Vector2 WindowDelta)
{
    /// <summary>Began, moved or stationary (not ended or canceled).</summary>
    public bool IsInProgress => Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
}
