using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Game.Foundation;
using Riposte.Game.Weapons;

namespace Riposte.Game.Projectiles;

/// <summary>
/// A rocket or missile: flies as a bullet and bursts the frame after it strikes, at the point struck, or in mid-air
/// when its fuse runs out. A parry box takes it whole instead (the box decides whether a copy goes back).
/// </summary>
public sealed class ExplodeBullet : BulletBase
{
    public ExplodeComponent EC = new();
    /// <summary>The drawn parts (a rocket is several): hidden whole near the eye, as a bullet's one mesh is.</summary>
    public GameObject? Model;

    protected override void Start()
    {
        base.Start();
        EC.Arm(GameObject);
        EC.damage = A.damage;
        EC.explodeForce = A.force;
        EC.shooter = resource;
        EC.explodeCD.timer = EC.explodeCD.maxTime;
        InitHitMask();
        ShowModel();
    }

    protected override void Update()
    {
        ShowBulletMesh();
        ShowModel();
        if (IsGone || TimeManager.ins is { isPaused: true }) return;
        EC.TickFuse();
        if (EC.isBoom) return;
        if (!MoveAndCast(out RaycastHit hit)) return;

        CreateHitEffect(hit);
        Collider collider = hit.Collider;
        // The sweep reports the body's owner as the object (an enemy behind its shield); the box is the collider's.
        if (collider.GetComponent<PlayerCrashCol>() is not null || collider.GetComponent<EnemyCrashCol>() is not null)
        {
            CreateDamage(collider, HitRecord(hit));
            GameObject.Destroy(GameObject);
            return;
        }
        EC.isBoom = true;
        Transform.Position = hit.Point;
    }

    void ShowModel()
    {
        if (Model is not null && IsPlayerShot) Model.SetActive(!IsNearMainCamera(Transform.Position));
    }
}
