using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Game.Enemies;
using Riposte.Game.Foundation;
using Riposte.Game.Input;
using Riposte.Game.Projectiles;
using Riposte.Game.Scoring;

namespace Riposte.Game.Weapons;

/// <summary>
/// The player's parry box in front of the view: a solid collider on its own layer, open while <see cref="crashTime"/>
/// lasts (a slash sets it) or always with <see cref="isConstant"/>. Its layer makes no contacts, so an open box never
/// pushes the player; only sweeps of enemy bullets find it. An enemy's plain bullet that hits it flies back at its
/// shooter as the player's, scores and slows time for a moment.
/// </summary>
public sealed class PlayerCrashCol : Component, IHittable
{
    public AmmoData A = new(100f, 1000f, 10f);
    public float crashTime;
    public bool isConstant;
    [NonSerialized] public Collider? crashCol;

    public GameObject HittedObj => GameObject;

    protected override void Awake()
    {
        crashCol = GetComponent<Collider>();
        if (crashCol is null) Log.Warning($"PlayerCrashCol on '{Name}': no collider on the object; the box never opens.");
        else crashCol.IsTrigger = false;
        SetLayer();
        // Closed until a window opens, even for the frames before the first step.
        if (crashCol is not null) crashCol.Enabled = isConstant || crashTime > 0f;
    }

    public void SetLayer() => GameObject.Layer = GameLayers.Layer(GameLayers.PlayerCrashCol);

    /// <summary>The box is open in every frame that starts with time left.</summary>
    protected override void Update()
    {
        if (isConstant) crashTime = 999f;
        bool open = crashTime > 0f;
        if (open) crashTime -= Time.DeltaTime;
        if (crashCol is not null && crashCol.Enabled != open) crashCol.Enabled = open;
    }

    public void TakeDamage(HitInfo hit)
    {
        CrashBullet(hit);
        Log.Info("玩家弹反框触发");
    }

    /// <summary>Sends an enemy's plain bullet back at whoever fired it, at least as hard as the box's own data.</summary>
    public void CrashBullet(HitInfo hit)
    {
        GameObject? player = PlayerInput.ins?.Player;
        if (hit.attackType != AttackEnum.EntityBullet) return;
        if (hit.shooter is not null && ReferenceEquals(hit.shooter, player)) return;
        ScoreManager.ins?.AddScoreAndText(66f, "弹反子弹", ScoreManager.Yellow);
        EventManager.SubmitBulletCrashed();

        Vector3 dir = Vector3.Zero;
        // A shooter that died in the meantime, or has no centre to aim at, is no target: the bullet goes straight on.
        if (AimPoint(hit.shooter) is { } target) dir = MathUtil.NormalizedOrZero(target - hit.hitPos);
        else Log.Info("缺少弹反目标");
        if (dir == Vector3.Zero) dir = Transform.Forward;

        if (!hit.bullet.Alive())
        {
            Log.Warning("当前缺少预制体");
            return;
        }
        GameObject copy = World.Instantiate(hit.bullet!, hit.hitPos, MathUtil.LookRotation(dir));
        var data = new AmmoData(MathF.Max(A.damage, hit.damage), A.speed, A.force);
        copy.GetComponent<BulletBase>()?.SetBulletData(data, player, hit.hitPos);
        Rigidbody? body = copy.GetComponent<Rigidbody>();
        if (body is not null) body.Velocity = dir * A.speed;
    }

    static Vector3? AimPoint(GameObject? shooter)
    {
        if (!shooter.Alive() || shooter!.DestroyPending) return null;
        EnemyHealth? health = shooter.GetComponent<EnemyHealth>();
        if (health is null || health.isDead || !health.MyCenter.Alive()) return null;
        return health.MyCenter!.Transform.Position;
    }
}
