using System.Numerics;

namespace Riposte.Engine.Animation;

/// <summary>A bone's offset from its rest pose at a fraction (0..1) of a play: local position and Euler degrees.</summary>
public readonly record struct PoseKey(float Time, Vector3 Position, Vector3 EulerDegrees);
