namespace Riposte.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over the whole screen after the 3D frame.</summary>
    ScreenSpaceOverlay,
    /// <summary>Placed at its object's 3D position and drawn facing the camera (overhead bars, floating texts).</summary>
    WorldSpace,
}
