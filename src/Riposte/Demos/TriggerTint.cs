/*
 * Counts colliders entering and leaving its trigger and recolours the object's material on each
 * event, with Awake having looked up the renderer whose material is tinted.
 */
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;

namespace Riposte.Demos;

/// <summary>Glows while anything is inside its trigger.</summary>
public sealed class TriggerTint : Component
{
    public Color Idle = new(0.2f, 0.6f, 1f, 0.25f);
    public Color Occupied = new(1f, 0.85f, 0.2f, 0.45f);
    public int Inside;

    MeshRenderer? view;

    protected override void Awake() => view = GetComponent<MeshRenderer>();

    protected override void OnTriggerEnter(Collider other) { Inside++; Tint(); }

    /// <summary>
    /// Clamped at zero: an exit without a counted enter leaves 0, not -1.
    /// </summary>
    protected override void OnTriggerExit(Collider other) { Inside = Math.Max(0, Inside - 1); Tint(); }

    void Tint()
    {
        if (view?.SharedMaterial is { } m) m.Color = Inside > 0 ? Occupied : Idle;
    }
}
