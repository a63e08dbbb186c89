using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Game.Foundation;

namespace Riposte.Game.Projectiles;

/// <summary>
/// The hit volume of a melee swing, spawned under the knife (or the dashing player) so it follows the swing: every frame
/// a short sphere sweep ahead of it, each target hit once per swing. <see cref="AmmoData.speed"/> is the reach and
/// <see cref="BulletBase.hitRadius"/> the half-width of the swing.
/// </summary>
public sealed class KnifeAttackShoot : BulletBase
{
    public HashSet<GameObject> forcedObjects = new();
    public HashSet<GameObject> damagedObjects = new();
    public HashSet<GameObject> effectedObjects = new();
    [NonSerialized] RaycastHit[]? results;

    protected override void Start()
    {
        base.Start();
        if (IsGone) return;
        results = SweepBuffers.Rent();
    }

    protected override void Update()
    {
        ShowBulletMesh();
        if (TimeManager.ins is { isPaused: true }) return;
        MeleeAttack();
    }

    /// <summary>One frame's sweep: never the blade's own side, never a parry box.</summary>
    public void MeleeAttack()
    {
        if (results is null) return;
        Transform t = Transform;
        Vector3 forward = t.Forward;
        int mask = IsPlayerShot ? GameLayers.NoPlayerLayer : GameLayers.NoEnemyLayer;
        int n = Physics.SphereCastNonAlloc(t.Position + forward * hitRadius, hitRadius, forward, results, A.speed, mask,
            QueryTriggers.Ignore);
        for (int i = 0; i < n; i++)
        {
            RaycastHit hit = results[i];
            Collider collider = hit.Collider;
            if (collider.IsDestroyed) continue;
            HitInfo record = HitRecord(hit);
            CreateDamage(collider, record, damagedObjects);
            AddForce(collider, forcedObjects);
            GameObject effectKey = FindHittable(collider)?.HittedObj ?? collider.GameObject;
            if (CheckAndAddObject(effectKey, effectedObjects)) CreateHitEffect(hit);
        }
    }

    protected override void OnDestroy()
    {
        SweepBuffers.Return(results);
        results = null;
    }
}
