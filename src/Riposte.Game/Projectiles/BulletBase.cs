using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;
using Riposte.Game.Foundation;
using Riposte.Game.Input;

namespace Riposte.Game.Projectiles;

/// <summary>
/// Base of every projectile, the player's and the enemies': its data and shooter, what it may hit, the swept flight,
/// damage delivery to the <see cref="IHittable"/> owning a collider, pushes, impact effects and bullet holes.
/// </summary>
public abstract class BulletBase : Component
{
    /// <summary>Within this distance of the main camera the player's own projectiles are not drawn.</summary>
    public const float HideNearCamera = 1.8f;
    /// <summary>A copy of a copy of a copy: the second reflection dies at birth.</summary>
    public const int MaxCloneDepth = 3;
    const string CloneSuffix = "(Clone)";

    public AmmoData A;
    public GameObject? resource;
    public AttackEnum attackType;
    public Vector3 StartPos;

    public float effectBigRate = 1f;
    public GameObject? hitParticleTemplate;
    public GameObject? BloodTemplate;
    public GameObject? bulletHoleTemplate;

    public MeshRenderer? Mesh;

    public float hitRadius = 0.1f;
    public float existTime = 15f;
    public int hitMask;
    public Vector3 lastPos;

    /// <summary>Spawners call this right after spawning, before the projectile starts.</summary>
    public void SetBulletData(AmmoData a, GameObject? shooter, Vector3 start)
    {
        A = a;
        resource = shooter;
        StartPos = start;
    }

    /// <summary>The shooter is the player (a projectile without a shooter counts as the enemies').</summary>
    public bool IsPlayerShot => resource is not null && PlayerInput.ins is { } input && ReferenceEquals(resource, input.Player);

    /// <summary>Destroyed at start (too many reflections) or already on its way out: no more work this life.</summary>
    protected bool IsGone => GameObject.DestroyPending || GameObject.IsDestroyed;

    protected override void Start()
    {
        GameObject.Destroy(GameObject, existTime);
        Mesh = GetComponentInChildren<MeshRenderer>(includeInactive: true);
        ShowBulletMesh();
        if (CountClones(Name) >= MaxCloneDepth) GameObject.Destroy(GameObject);
    }

    protected override void Update() => ShowBulletMesh();

    public void InitHitMask()
    {
        lastPos = Transform.Position;
        hitMask = HitMaskFor(IsPlayerShot);
    }

    /// <summary>What projectiles of either side may hit: never their own side, parry boxes only of the other.</summary>
    public static int HitMaskFor(bool playerShot) => playerShot ? GameLayers.PlayerBulletHitLayer : GameLayers.EnemyBulletHitLayer;

    /// <summary>One flight step: moves along forward by speed × frame time and sweeps the sphere over that path.</summary>
    public bool MoveAndCast(out RaycastHit hit)
    {
        Transform t = Transform;
        lastPos = t.Position;
        Vector3 forward = t.Forward;
        float distance = A.speed * Time.DeltaTime;
        t.Position = lastPos + forward * distance;
        return Physics.SphereCast(lastPos, hitRadius, forward, out hit, distance + 0.05f, hitMask, QueryTriggers.Ignore);
    }

    /// <summary>The record of a hit by this projectile: its damage, shooter and kind, the part struck (the collider's
    /// own object, not its body's), where, and by what.</summary>
    public HitInfo HitRecord(in RaycastHit hit) => new()
    {
        damage = A.damage,
        target = hit.Collider.GameObject,
        shooter = resource,
        attackType = attackType,
        hitPos = hit.Point,
        bullet = GameObject,
    };

    /// <summary>The player's own projectiles are invisible right in front of the eye.</summary>
    public void ShowBulletMesh()
    {
        if (Mesh is null || Mesh.IsDestroyed || !IsPlayerShot) return;
        Mesh.Enabled = !IsNearMainCamera(Transform.Position);
    }

    /// <summary>Closer than <see cref="HideNearCamera"/> to the main camera (false when there is none).</summary>
    public static bool IsNearMainCamera(Vector3 position) =>
        Camera.Main is { } cam && Vector3.DistanceSquared(cam.Transform.Position, position) <= HideNearCamera * HideNearCamera;

    /// <summary>Hands the hit to the <see cref="IHittable"/> on the collider's object or its nearest parent, if any.</summary>
    public static void CreateDamage(Collider? collider, HitInfo hit)
    {
        if (FindHittable(collider) is { } target) target.TakeDamage(hit);
    }

    /// <summary>As <see cref="CreateDamage(Collider?, HitInfo)"/>, once per hittable for the set, and never to the shooter.</summary>
    public static void CreateDamage(Collider? collider, HitInfo hit, HashSet<GameObject> damaged)
    {
        if (FindHittable(collider) is not { } target) return;
        GameObject owner = target.HittedObj;
        if (hit.shooter is not null && ReferenceEquals(hit.shooter, owner)) return;
        if (!CheckAndAddObject(owner, damaged)) return;
        target.TakeDamage(hit);
    }

    /// <summary>False if the set already holds the object; otherwise adds it.</summary>
    public static bool CheckAndAddObject(GameObject obj, HashSet<GameObject> set) => set.Add(obj);

    public static IHittable? FindHittable(Collider? collider) =>
        collider is null || collider.IsDestroyed || collider.GameObject.IsDestroyed ? null : collider.GetComponentInParent<IHittable>();

    /// <summary>Pushes the body the collider belongs to along this projectile's flight by <see cref="AmmoData.force"/>.</summary>
    public void AddForce(Collider? collider)
    {
        if (BodyOf(collider) is { } body) Push(body);
    }

    /// <summary>As <see cref="AddForce(Collider?)"/>, once per body for the set.</summary>
    public void AddForce(Collider? collider, HashSet<GameObject> forced)
    {
        if (BodyOf(collider) is { } body && CheckAndAddObject(body.GameObject, forced)) Push(body);
    }

    static Rigidbody? BodyOf(Collider? collider) => collider is null || collider.IsDestroyed ? null : collider.AttachedRigidbody;

    void Push(Rigidbody body) => body.AddForce(Transform.Forward * A.force, ForceMode.Impulse);

    public void CreateHitEffect(RaycastHit hit)
    {
        if (hit.Collider is null)
        {
            Log.Warning("碰撞未触发任何碰撞，特效无法生成");
            return;
        }
        SpawnImpact(hit.Collider, hit.Point, hit.Normal);
    }

    public void CreateHitEffect(Collision? collision)
    {
        if (collision?.Collider is null)
        {
            Log.Warning("碰撞未触发任何碰撞，特效无法生成");
            return;
        }
        SpawnImpact(collision.Collider, collision.Point, collision.Normal);
    }

    /// <summary>Blood on bodies, sparks on anything else, facing back along the flight; a hole in level geometry.</summary>
    void SpawnImpact(Collider collider, Vector3 point, Vector3 normal)
    {
        GameObject target = collider.GameObject;
        GameObject? effect = target.Tag is GameTags.EnemyBody or GameTags.EnemyHead or GameTags.PlayerBody
            ? BloodTemplate : hitParticleTemplate;
        if (effect.Alive())
        {
            GameObject copy = GameObject.Instantiate(effect!, point, MathUtil.LookRotation(-Transform.Forward));
            copy.Transform.LocalScale *= effectBigRate;
            if (effectBigRate != 1f) ReplayBursts(copy);
            GameObject.Destroy(copy, 1f);
        }
        if (target.Layer == GameLayers.Default && bulletHoleTemplate.Alive())
        {
            GameObject hole = BulletHoles.Place(bulletHoleTemplate!, target.Transform, point + normal * 0.001f, normal, effectBigRate);
            GameObject.Destroy(hole, 5f);
        }
    }

    [ThreadStatic] static List<ParticleSystem>? bursts;

    /// <summary>A burst is emitted as the copy wakes, before it is scaled: emit it again at the new size.</summary>
    static void ReplayBursts(GameObject effect)
    {
        List<ParticleSystem> list = bursts ??= new List<ParticleSystem>();
        effect.GetComponentsInChildren(list);
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].PlayOnAwake) continue;
            list[i].Stop(clear: true);
            list[i].Play();
        }
        list.Clear();
    }

    /// <summary>How many times "(Clone)" occurs in the name (no allocation).</summary>
    public static int CountClones(string name)
    {
        int n = 0;
        for (int i = name.IndexOf(CloneSuffix, StringComparison.Ordinal); i >= 0;
             i = name.IndexOf(CloneSuffix, i + CloneSuffix.Length, StringComparison.Ordinal)) n++;
        return n;
    }
}
