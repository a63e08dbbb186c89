/*
 * Counts the player colliders inside a trigger volume and colours the volume's material by whether
 * that count is above zero. Start fetches the material and paints once, then an enter or exit
 * accepted by IsPlayer changes the count and repaints.
 */
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;
using Riposte.Game.Foundation;

namespace Riposte.Game.Content;

/// <summary>A trigger volume that shows whether the player stands inside it by its colour.</summary>
public sealed class TriggerTint : Component
{
    public Color idleColor = new(0.2f, 0.55f, 1f, 0.35f);
    public Color occupiedColor = new(1f, 0.55f, 0.1f, 0.55f);
    /// <summary>Player colliders inside now.</summary>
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
        if (!IsPlayer(other)) return;
        inside++;
        Paint();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsPlayer(other)) return;
        // Stops at zero, since a count of -1 would make the next entry read as empty.
        inside = Math.Max(inside - 1, 0);
        Paint();
    }

    /// <summary>
    /// With an attached rigidbody, the body's tag decides and the collider's own is ignored.
    /// </summary>
    static bool IsPlayer(Collider other) =>
        other.AttachedRigidbody is { } body ? body.CompareTag(GameTags.Player) : other.CompareTag(GameTags.Player);

    void Paint()
    {
        if (material is not null) material.Color = inside > 0 ? occupiedColor : idleColor;
    }
}
