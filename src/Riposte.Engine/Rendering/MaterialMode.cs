namespace Riposte.Engine.Rendering;

/// <summary>The "_Mode" of lit materials: 0 opaque, 1 cut-out, 2 fade, 3 transparent (both blended).</summary>
public enum MaterialMode { Opaque = 0, Cutout = 1, Fade = 2, Transparent = 3 }
