using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Game.Foundation;

namespace Riposte.Game.Projectiles;

/// <summary>The ordinary bullet: flies straight, and on its first hit damages, pushes, leaves its marks and is gone.</summary>
public sealed class CommonBullet : BulletBase
{
    protected override void Start()
    {
        base.Start();
        InitHitMask();
    }

    protected override void Update()
    {
        ShowBulletMesh();
        if (TimeManager.ins is { isPaused: true }) return;
        if (!MoveAndCast(out RaycastHit hit)) return;

        // The step went the whole frame's distance; end where it struck, so the tracer and trail left behind stop at
        // the wall instead of poking through it.
        Transform.Position = lastPos + Transform.Forward * hit.Distance;
        Collider collider = hit.Collider;
        HitInfo record = HitRecord(hit);
        Log.Info("命中物体" + collider.GameObject.Name);
        CreateDamage(collider, record);
        AddForce(collider);
        CreateHitEffect(hit);
        GameObject.Destroy(GameObject);
    }
}
