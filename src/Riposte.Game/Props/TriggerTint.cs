using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;
using Riposte.Game.Foundation;

namespace Riposte.Game.Props;

/// <summary>A trigger volume that shows by its colour whether something (by default the player) is inside it.</summary>
public sealed class TriggerTint : Component
{
    public Color idleColor = new(0.2f, 0.55f, 1f, 0.35f);
    public Color occupiedColor = new(1f, 0.55f, 0.1f, 0.55f);
    /// <summary>Only colliders of bodies (or colliders) with this tag count; empty counts everything.</summary>
    public string onlyTag = GameTags.Player;
    /// <summary>Counted colliders inside now.</summary>
    public int inside;
    [NonSerialized] Material? material;

    public bool PlayerInside => inside > 0;

    protected override void Start()
    {
        material = GetComponent<MeshRenderer>()?.Material;
        Paint();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Counts(other)) return;
        inside++;
        Paint();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Counts(other)) return;
        inside = Math.Max(inside - 1, 0);
        Paint();
    }

    bool Counts(Collider other) =>
        onlyTag.Length == 0 ||
        (other.AttachedRigidbody is { } body ? body.CompareTag(onlyTag) : other.CompareTag(onlyTag));

    void Paint()
    {
        if (material is not null) material.Color = inside > 0 ? occupiedColor : idleColor;
    }
}
