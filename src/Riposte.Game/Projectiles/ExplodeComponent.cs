using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Game.Foundation;

namespace Riposte.Game.Projectiles;

/// <summary>
/// One explosion, owned and driven by its component (rocket, prop, grenade): a fuse, then an effect, damage to every
/// hittable in the sphere once with a smooth falloff (never to its shooter) and one upward-biased push per body.
/// Serializable so that every copy of an owner gets its own fuse and sets; <see cref="OnExplode"/> is a delegate and
/// is never copied, so owners subscribe on start.
/// </summary>
[Serializable]
public sealed class ExplodeComponent
{
    public GameObject? Self;
    public float damage = 100f;
    public float explodeRadius = 10f;
    public bool isBoom;
    public Clock explodeCD = new() { maxTime = 5f, timer = 5f };
    public float explodeForce = 20f;
    public float ForceUpRate = 0.2f;
    public AnimationCurve? AC;
    public GameObject? explodeEffectTemplate;
    public GameObject? shooter;
    public Action<Collider>? OnExplode;
    /// <summary>Objects the blast is not to damage or push (again): it starts its own sets from these.</summary>
    public HashSet<GameObject> damagedObjects = new();
    public HashSet<GameObject> forcedObjects = new();
    public HitInfo hit;

    /// <summary>True once the blast has gone off (it goes off once).</summary>
    [NonSerialized] public bool hasExploded;

    const int FirstBufferSize = 64;
    // One buffer and one pair of sets per nesting level (a victim's death may set off another blast inside this one's
    // loop), kept with their capacity: a blast goes off once, so the sets matter only while it does, and a blast
    // catching a hundred victims then allocates nothing.
    [ThreadStatic] static List<Level>? levels;
    [ThreadStatic] static int depth;

    sealed class Level
    {
        public Collider[] Found = new Collider[FirstBufferSize];
        public readonly HashSet<GameObject> Damaged = new(FirstBufferSize), Forced = new(FirstBufferSize);
    }

    public void Arm(GameObject self)
    {
        Self = self;
        explodeCD.timer = explodeCD.maxTime;
        float r = explodeRadius;
        AC = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.1f * r, 1f), new Keyframe(r, 0f));
    }

    public void TickFuse()
    {
        if (isBoom)
        {
            Explode();
            GameObject.Destroy(Self);
            return;
        }
        if (explodeCD.timer > 0f) explodeCD.timer -= Time.DeltaTime;
        else isBoom = true;
    }

    /// <summary>The blast itself, at <see cref="Self"/>'s position. Only the first call does anything.</summary>
    public void Explode()
    {
        if (hasExploded || Self is null) return;
        hasExploded = true;
        Vector3 center = Self.Transform.Position;
        if (explodeEffectTemplate.Alive())
            GameObject.Instantiate(explodeEffectTemplate!, center, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f));

        List<Level> pool = levels ??= new List<Level>();
        if (pool.Count <= depth) pool.Add(new Level());
        Level level = pool[depth++];
        try
        {
            foreach (GameObject g in damagedObjects) level.Damaged.Add(g);
            foreach (GameObject g in forcedObjects) level.Forced.Add(g);
            int count = Overlap(center, level);
            Collider[] found = level.Found;
            for (int i = 0; i < count; i++)
            {
                Collider c = found[i];
                found[i] = null!;
                if (c is null || c.IsDestroyed || c.GameObject.IsDestroyed) continue;
                Affect(c, center, level);
            }
        }
        finally
        {
            level.Damaged.Clear();
            level.Forced.Clear();
            depth--;
        }
    }

    /// <summary>The overlap drops colliders past the buffer's end: when it comes back full, grow and ask again.</summary>
    int Overlap(Vector3 center, Level level)
    {
        while (true)
        {
            Collider[] buffer = level.Found;
            int n = Physics.OverlapSphereNonAlloc(center, explodeRadius, buffer, GameLayers.NoCrashColLayer, QueryTriggers.Ignore);
            if (n < buffer.Length) return n;
            level.Found = new Collider[buffer.Length * 2];
        }
    }

    void Affect(Collider c, Vector3 center, Level level)
    {
        float d = Vector3.Distance(center, c.Bounds.ClosestPoint(center));
        float factor = AC?.Evaluate(d) ?? 0f;
        OnExplode?.Invoke(c);
        hit.damage = factor * damage;
        hit.target = c.GameObject;
        hit.shooter = shooter;
        hit.attackType = AttackEnum.Boom;
        hit.hitPos = c.ClosestPoint(center);
        hit.bullet = Self;
        Push(c, center, level.Forced);
        BulletBase.CreateDamage(c, hit, level.Damaged);
    }

    void Push(Collider c, Vector3 center, HashSet<GameObject> forced)
    {
        Rigidbody? body = c.AttachedRigidbody;
        if (body is null || body.IsDestroyed || !BulletBase.CheckAndAddObject(body.GameObject, forced)) return;
        // A falling body first loses its fall, so a jump onto one's own blast launches as high as standing on it.
        Vector3 v0 = body.Velocity;
        if (v0.Y < 0f) body.Velocity = new Vector3(v0.X, 0f, v0.Z);
        Vector3 v = body.WorldCenterOfMass - center;
        float dist = v.Length();
        if (dist <= 0f || dist >= explodeRadius) return;
        Vector3 direction = Vector3.Normalize(v / dist + Vector3.UnitY * ForceUpRate);
        body.AddForce(direction * explodeForce * (1f - dist / explodeRadius), ForceMode.Impulse);
    }
}
