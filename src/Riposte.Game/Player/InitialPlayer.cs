using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Game.Foundation;

namespace Riposte.Game.Player;

/// <summary>
/// Placed at a scene's start point: spawns the player rig when none exists, then moves the player here, facing this
/// object's yaw with a level view and no velocity. Runs before every other component's creation step.
/// </summary>
[ExecutionOrder(-100)]
public sealed class InitialPlayer : Component
{
    public GameObject? PlayerAndUI;

    protected override void Awake()
    {
        if (PlayerHealth.ins is null)
        {
            if (PlayerAndUI is null || PlayerAndUI.IsDestroyed) Log.Error($"InitialPlayer on '{Name}': no player template (PlayerAndUI) is set; no player is spawned.");
            else World.Instantiate(PlayerAndUI, Transform.Position, Quaternion.Identity);
        }

        GameObject? player = World.FindWithTag(GameTags.Player);
        if (player is null) return;
        player.Transform.Position = Transform.Position;
        if (MouseLook.ins is { } look)
        {
            look.sumMoveX = MathUtil.Wrap360(Transform.EulerAngles.Y);
            look.sumMoveY = 0f;
        }
        if (player.GetComponent<Rigidbody>() is { } body) body.Velocity = Vector3.Zero;
    }
}
