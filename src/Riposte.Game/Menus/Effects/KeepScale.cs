using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Game.Input;

namespace Riposte.Game.Menus.Effects;

/// <summary>Grows a world-space marker with its distance from the player beyond <see cref="minDistance"/>, so it stays readable far away.</summary>
public sealed class KeepScale : Component
{
    public float currentDistance;
    public float minDistance = 10f;
    public Vector3 initialScale = Vector3.One;

    protected override void Start() => initialScale = Transform.LocalScale;

    protected override void Update() => ChangeScale();

    public void ChangeScale()
    {
        GameObject? player = PlayerInput.ins?.Player;
        if (!player.Alive()) return;
        currentDistance = Vector3.Distance(Transform.Position, player!.Transform.Position);
        // Nearer than the minimum the marker keeps whatever size it last had.
        float factor = (currentDistance / minDistance - 1f) * 0.5f + 1f;
        if (factor > 1f) Transform.LocalScale = initialScale * factor;
    }
}
