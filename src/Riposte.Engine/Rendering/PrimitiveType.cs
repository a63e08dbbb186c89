namespace Riposte.Engine.Rendering;

/// <summary>Built-in shapes: unit box, sphere of diameter 1, capsule and cylinder 2 high with radius 0.5, 10×10 plane facing +Y,
/// unit quad facing -Z (seen from a camera looking along +Z).</summary>
public enum PrimitiveType { Box, Sphere, Capsule, Cylinder, Plane, Quad }
