using Riposte.Engine.Core;

namespace Riposte.Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }

    /// <summary>Same as <see cref="Mesh"/>; meshes are never copied per object.</summary>
    public Mesh? SharedMesh { get => Mesh; set => Mesh = value; }
}
