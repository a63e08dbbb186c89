namespace Riposte.Engine.Navigation;

/// <summary>Which colliders a <see cref="NavMeshSurface"/> builds from.</summary>
public enum NavMeshCollectObjects
{
    /// <summary>Every static collider of every loaded scene.</summary>
    All,

    /// <summary>Static colliders on the surface's object and below it.</summary>
    Children,
}
