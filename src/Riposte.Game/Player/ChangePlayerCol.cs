using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Game.Foundation;

namespace Riposte.Game.Player;

/// <summary>Eases its object back to unit scale and the main camera back to its resting local position.</summary>
public sealed class ChangePlayerCol : Component
{
    [NonSerialized] public PlayerMove? PM;
    [NonSerialized] public Transform? mainCamera;
    Vector3 CameraOriginPos;
    Vector3 velocityRef, velocityRef2;

    protected override void Start()
    {
        PM = GetComponentInParent<PlayerMove>();
        mainCamera = World.FindWithTag(GameTags.MainCamera)?.Transform;
        if (mainCamera is not null) CameraOriginPos = mainCamera.LocalPosition;
    }

    // Also while paused: the frame time is 0 then and nothing moves.
    protected override void Update()
    {
        if (PM is null) return;
        ChangeCollider();
        Crouch();
    }

    public void ChangeCollider()
    {
        Vector3 now = Transform.LocalScale;
        Vector3 next = MathUtil.SmoothDamp(now, Vector3.One, ref velocityRef, 0.1f, Time.DeltaTime);
        // Only real changes are written: a transform write moves the physics shapes.
        if (next != now) Transform.LocalScale = next;
    }

    public void Crouch()
    {
        if (!mainCamera.Alive()) return;
        Vector3 now = mainCamera!.LocalPosition;
        Vector3 next = MathUtil.SmoothDamp(now, CameraOriginPos, ref velocityRef2, 0.1f, Time.DeltaTime);
        if (next != now) mainCamera.LocalPosition = next;
    }
}
