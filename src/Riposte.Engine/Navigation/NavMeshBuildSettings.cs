using System.Numerics;

namespace Riposte.Engine.Navigation;

/// <summary>How a walkable surface is made: the agent it is made for and the grid it is sampled on.</summary>
public sealed record NavMeshBuildSettings
{
    /// <summary>Walkable area keeps this far from walls and ledges.</summary>
    public float AgentRadius { get; init; } = 0.5f;

    /// <summary>Free height needed above a walkable cell.</summary>
    public float AgentHeight { get; init; } = 2f;

    /// <summary>Steepest walkable slope in degrees.</summary>
    public float MaxSlope { get; init; } = 45f;

    /// <summary>Largest height difference between neighbouring cells the agent steps over.</summary>
    public float StepHeight { get; init; } = 0.4f;

    /// <summary>Grid cell edge in metres; 0.25 keeps a 100 m arena at 400 x 400 columns.</summary>
    public float CellSize { get; init; } = 0.25f;

    /// <summary>Optional world box the surface is limited to; an empty box means "around all the geometry".</summary>
    public Vector3 BoundsMin { get; init; }
    public Vector3 BoundsMax { get; init; }

    public bool HasBounds => BoundsMax.X > BoundsMin.X && BoundsMax.Z > BoundsMin.Z;

    public static NavMeshBuildSettings Default { get; } = new();
}
