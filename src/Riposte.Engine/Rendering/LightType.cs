/*
 * Selects a light's reach: scene-wide, ranged or cone.
 */
namespace Riposte.Engine.Rendering;

/// <summary>
/// Directional is 0, so default(LightType) yields it.
/// </summary>
public enum LightType { Directional, Point, Spot }
