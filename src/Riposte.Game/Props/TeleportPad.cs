using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Game.Foundation;
using Riposte.Game.Player;

namespace Riposte.Game.Props;

/// <summary>A trigger pad that moves the player to <see cref="target"/>, facing its yaw, at rest.</summary>
public sealed class TeleportPad : Component
{
    public Transform? target;

    protected override void OnTriggerEnter(Collider other)
    {
        Rigidbody? body = other.AttachedRigidbody;
        if (body is null || !body.CompareTag(GameTags.Player) || !target.Alive()) return;
        body.Transform.Position = target!.Position;
        body.Velocity = Vector3.Zero;
        if (MouseLook.ins is { } look)
        {
            look.sumMoveX = MathUtil.Wrap360(target.EulerAngles.Y);
            look.sumMoveY = 0f;
        }
    }
}
