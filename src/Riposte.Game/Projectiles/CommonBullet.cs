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

        Collider collider = hit.Collider;
        HitInfo record = HitRecord(hit);
        Log.Info("命中物体" + collider.GameObject.Name);
        CreateDamage(collider, record);
        AddForce(collider);
        CreateHitEffect(hit);
        GameObject.Destroy(GameObject);
    }
}
