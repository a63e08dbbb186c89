/*
 * Scales the direction to unit length at construction, so GetPoint's argument is a true distance;
 * negative values lie behind the origin.
 */
using System.Numerics;

namespace Riposte.Engine.Core;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        float l = direction.Length();
        // A zero, tiny or NaN length fails this test and yields +Z instead of dividing.
        Direction = l > 1e-12f ? direction / l : Vector3.UnitZ;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Ray({Origin}, {Direction})";
}
