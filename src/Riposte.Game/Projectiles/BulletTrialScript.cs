using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;

namespace Riposte.Game.Projectiles;

/// <summary>
/// The look of a projectile in flight: the player's draw a short tracer line from the muzzle, the enemies' a coloured
/// trail (red when fast). Both are left behind when the projectile goes, so they fade where it was.
/// </summary>
public sealed class BulletTrialScript : Component
{
    /// <summary>The tracer is at most this much of the flight long.</summary>
    public const float TracerSeconds = 0.03f;
    public const float TrailLinger = 1f;
    public const float RedTrailSpeed = 1000f;

    public BulletBase? BB;
    public TrailRenderer? Trail;
    public Material? YellowTrail;
    public Material? RedTrail;
    public LineRenderer? line;
    public float destroyLineTime = 0.1f;

    protected override void Awake()
    {
        Trail = GetComponentInChildren<TrailRenderer>(includeInactive: true);
        line = GetComponentInChildren<LineRenderer>(includeInactive: true);
        BB = GetComponent<BulletBase>();
        if (Trail is not null) Trail.Enabled = false;
        if (line is not null)
        {
            line.Enabled = false;
            line.SetPosition(0, Vector3.Zero);
            line.SetPosition(1, Vector3.Zero);
        }
    }

    protected override void Start()
    {
        if (BB is null) return;
        if (!BB.IsPlayerShot)
        {
            if (Trail is not null)
            {
                Material? m = BB.A.speed >= RedTrailSpeed ? RedTrail : YellowTrail;
                if (m is not null) Trail.SharedMaterial = m;
                Trail.Enabled = true;
            }
        }
        else if (line is not null)
        {
            line.Enabled = true;
        }
        SetLinePos();
    }

    protected override void LateUpdate() => SetLinePos();

    /// <summary>From the muzzle to the projectile, never longer than <see cref="TracerSeconds"/> of flight, and not
    /// at all while the projectile is still at the eye.</summary>
    public void SetLinePos()
    {
        if (line is null || line.IsDestroyed || BB is null || BB.StartPos == Vector3.Zero) return;
        Transform t = Transform;
        Vector3 p = t.Position;
        if (BulletBase.IsNearMainCamera(p)) return;
        Vector3 start = BB.StartPos;
        float max = BB.A.speed * TracerSeconds;
        if (Vector3.DistanceSquared(start, p) > max * max) start = p - t.Forward * max;
        line.SetPosition(0, start);
        line.SetPosition(1, p);
    }

    protected override void OnDestroy()
    {
        if (Trail.Alive())
        {
            Trail!.Transform.SetParent(null);
            GameObject.Destroy(Trail.GameObject, TrailLinger);
        }
        if (line.Alive())
        {
            line!.Transform.SetParent(null);
            SetLinePos();
            GameObject.Destroy(line.GameObject, destroyLineTime);
        }
    }
}
