namespace Riposte.Engine.Rendering;

/// <summary>What a camera clears before drawing: the sky gradient, a flat colour, only depth (an overlay over earlier
/// cameras), or nothing.</summary>
public enum CameraClearFlags { Skybox, SolidColor, DepthOnly, Nothing }
