using System.Globalization;
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Game.Foundation;

namespace Riposte.Game.Enemies;

/// <summary>
/// An enemy's damage receiver: doubles head shots, logs and broadcasts every hit and the death, counts down dizziness,
/// caps the fall speed, and on death swaps the enemy for corpse pieces. Also finds the head and the centre point that
/// others aim at.
/// </summary>
public class EnemyHealth : Component, IHittable
{
    const float MaxFallSpeed = 25f;
    const float RagdollDelay = 0.05f;
    const float CorpseLifetime = 10f;

    public float health;
    public float maxHealth = 100f;
    public bool isDead;
    /// <summary>Whether <see cref="maxHealth"/> carries the health-doubling option now.</summary>
    public bool isHealthDoubled;
    public GameObject? MyHead;
    public GameObject? MyCenter;
    /// <summary>Corpse pieces; null means none were designed (the enemy just vanishes), an empty list an invisible corpse.</summary>
    public List<GameObject>? RagdollTemplates;
    public float dizzyTimer;
    public float recoverToPlayer = 20f;
    public EnemyController? EC;
    public Transform? Player;
    public Rigidbody? rb;

    [NonSerialized] readonly List<Collider> colliders = new();
    [NonSerialized] readonly List<Rigidbody> bodies = new();

    public bool IsDizzy => dizzyTimer > 0f;

    public virtual GameObject HittedObj => GameObject;

    protected override void Awake()
    {
        EC = GetComponent<EnemyController>();
        rb = GetComponent<Rigidbody>();
    }

    protected override void Start()
    {
        EnemyManager.ins?.AddEnemy(GameObject);
        SetTagAndLayer();
        health = maxHealth;
        Player = World.FindWithTag(GameTags.Player)?.Transform;
    }

    /// <summary>Finds the head among the colliders (and puts it on its layer), warns of enemy-layer colliders without an
    /// enemy tag, and finds the centre point when none was set.</summary>
    public void SetTagAndLayer()
    {
        int headLayer = GameLayers.Layer(GameLayers.EnemyHead), bodyLayer = GameLayers.Layer(GameLayers.EnemyBody);
        GameObject.GetComponentsInChildren(colliders);
        for (int i = 0; i < colliders.Count; i++)
        {
            GameObject owner = colliders[i].GameObject;
            if (owner.Tag == GameTags.EnemyHead)
            {
                MyHead = owner;
                owner.Layer = headLayer;
            }
            if ((owner.Layer == headLayer || owner.Layer == bodyLayer) && owner.Tag != GameTags.EnemyBody && owner.Tag != GameTags.EnemyHead)
                Log.Warning(Name + "的" + owner.Name + "的Tag可能有问题！");
        }
        colliders.Clear();
        if (!MyCenter.Alive()) MyCenter = Transform.FindDeep("中心")?.GameObject;
    }

    protected override void Update()
    {
        if (TimeManager.ins is { isPaused: true }) return;
        if (dizzyTimer > 0f) dizzyTimer -= Time.DeltaTime;
        LimitFallSpeed();
        health = Math.Clamp(health, 0f, maxHealth);
    }

    public void LimitFallSpeed()
    {
        if (rb is null || rb.IsDestroyed) return;
        Vector3 v = rb.Velocity;
        if (v.Y < -MaxFallSpeed) rb.Velocity = new Vector3(v.X, -MaxFallSpeed, v.Z);
    }

    public virtual void TakeDamage(HitInfo hit)
    {
        if (isDead) return;
        // A broken number would leave the enemy at NaN health for good: unkillable and unclamped.
        if (!float.IsFinite(hit.damage))
        {
            Log.Warning($"[EnemyHealth] {Name} 收到无效伤害 {hit.damage}（{hit.attackType}），已忽略");
            return;
        }
        if (GameTags.IsHeadShot(hit)) hit.damage *= 2f;
        health -= hit.damage;
        Log.Info(hit.attackType + "对" + Name + "造成了" + hit.damage.ToString(CultureInfo.InvariantCulture) + "点伤害");
        EventManager.SubmitEnemyDamaged(this, hit);
        if (health <= 0f) EnemyDie(hit);
    }

    public virtual void EnemyDie(HitInfo hit)
    {
        if (isDead) return;
        isDead = true;
        Log.Info(Name + "死亡！");
        EventManager.SubmitEnemyDied(this, hit);
        DeadAnimation();
    }

    public virtual void DeadAnimation()
    {
        if (RagdollTemplates is not null)
        {
            // The enemy keeps acting for these few hundredths: a shot already on its way still lands.
            Invoke(CreateRagdoll, RagdollDelay);
            return;
        }
        GameObject.Destroy(GameObject);
        Log.Warning("缺少死亡后的尸体");
    }

    public void CreateRagdoll()
    {
        Vector3 v = rb is { IsDestroyed: false } ? rb.Velocity : Vector3.Zero;
        Vector3 away = Vector3.Zero;
        if (Player.Alive())
        {
            Vector3 d = Transform.Position - Player!.Position;
            d.Y = 0f;
            away = MathUtil.NormalizedOrZero(d);
        }
        GameObject.Destroy(GameObject);
        if (RagdollTemplates is null) return;
        Vector3 position = Transform.Position;
        Quaternion rotation = MathUtil.LookRotation(Transform.Forward);
        Vector3 fling = v + away * 8f + Vector3.UnitY * 2f;
        for (int i = 0; i < RagdollTemplates.Count; i++)
        {
            GameObject? template = RagdollTemplates[i];
            if (!template.Alive()) continue;
            GameObject piece = World.Instantiate(template!, position, rotation);
            piece.GetComponentsInChildren(bodies, includeInactive: true);
            for (int b = 0; b < bodies.Count; b++) bodies[b].Velocity = fling;
            bodies.Clear();
            GameObject.Destroy(piece, CorpseLifetime);
        }
    }
}
