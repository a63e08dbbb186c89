namespace Riposte.Engine.Rendering;

/// <summary>Where particles start and which way they fly: a cone around the object's forward axis, all directions, the
/// forward half, or straight along forward from a point.</summary>
public enum ParticleShape { Cone, Sphere, Hemisphere, Point }
