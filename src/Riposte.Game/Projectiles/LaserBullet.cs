using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;
using Riposte.Game.Foundation;

namespace Riposte.Game.Projectiles;

/// <summary>
/// A beam that hits at the moment it is spawned: one sweep over its whole length pierces walls and everything else,
/// marks every surface it crossed and damages each hittable along it once, by the head if the beam touched it.
/// </summary>
public sealed class LaserBullet : BulletBase
{
    public float shootLength = 500f;
    public LineRenderer? line;

    // Owners of the hits kept by ProcessHits (it calls out to nothing that could sweep again, so one scratch will do).
    [ThreadStatic] static GameObject?[]? keys;

    protected override void Start()
    {
        base.Start();
        if (IsGone) return;
        line = GetComponentInChildren<LineRenderer>(includeInactive: true);
        ShootLaser();
        SetLinePos();
    }

    /// <summary>The single damaging sweep.</summary>
    public void ShootLaser()
    {
        RaycastHit[] results = SweepBuffers.Rent();
        try
        {
            Transform t = Transform;
            Vector3 forward = t.Forward;
            int n = Physics.SphereCastNonAlloc(t.Position, hitRadius, forward, results, shootLength,
                HitMaskFor(IsPlayerShot), QueryTriggers.Ignore);
            for (int i = 0; i < n; i++) CreateHitEffect(results[i]);
            int kept = ProcessHits(results, n);
            for (int i = 0; i < kept; i++)
            {
                RaycastHit hit = results[i];
                HitInfo record = HitRecord(hit);
                CreateDamage(hit.Collider, record);
                AddForce(hit.Collider);
            }
        }
        finally
        {
            SweepBuffers.Return(results);
        }
    }

    /// <summary>
    /// One hit per hittable, kept at the front of <paramref name="hits"/> in the order the hittables were first met;
    /// a later hit on a head replaces the one kept for its owner. Hits on things that take no damage are dropped.
    /// Returns how many were kept.
    /// </summary>
    public static int ProcessHits(RaycastHit[] hits, int count)
    {
        GameObject?[] owners = keys ??= new GameObject?[SweepBuffers.Size];
        if (owners.Length < count) owners = keys = new GameObject?[count];
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            if (FindHittable(hits[i].Collider) is not { } hittable) continue;
            GameObject owner = hittable.HittedObj;
            int at = Array.IndexOf(owners, owner, 0, kept);
            if (at < 0)
            {
                owners[kept] = owner;
                hits[kept++] = hits[i];
            }
            else if (hits[i].Collider.Tag == GameTags.EnemyHead)
            {
                hits[at] = hits[i];
            }
        }
        Array.Clear(owners, 0, kept);
        return kept;
    }

    /// <summary>The beam at full length from the muzzle, whatever it hit.</summary>
    public void SetLinePos()
    {
        if (line is null || line.IsDestroyed || StartPos == Vector3.Zero) return;
        line.SetPosition(0, StartPos);
        line.SetPosition(1, StartPos + Transform.Forward * shootLength);
    }
}
