namespace Riposte.Engine.Navigation;

public enum NavMeshSourceShape
{
    /// <summary>A solid oriented box.</summary>
    Box,

    /// <summary>A triangle soup (surfaces, not solids).</summary>
    Triangles,
}
