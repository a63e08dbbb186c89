using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Game.Enemies;
using Riposte.Game.Foundation;
using Riposte.Game.Input;
using Riposte.Game.Projectiles;

namespace Riposte.Game.Weapons;

/// <summary>
/// An enemy's parry box (a shield): it soaks the player's bullets until its own health is spent and sends each back at
/// the player with a third of its damage. The enemy behind it shows a hit that did no harm.
/// </summary>
public sealed class EnemyCrashCol : Component, IHittable
{
    public float health = 100f;
    public float crashSpeed = 300f;
    public GameObject? belongToRoot;
    public Collider? crashCol;

    public GameObject HittedObj => GameObject;

    protected override void Awake()
    {
        crashCol = GetComponent<Collider>();
        if (crashCol is not null) crashCol.IsTrigger = false;
        GameObject.Layer = GameLayers.Layer(GameLayers.EnemyCrashCol);
        belongToRoot = GetComponentInParent<EnemyHealth>()?.GameObject ?? GameObject;
    }

    public void TakeDamage(HitInfo hit)
    {
        health -= hit.damage;
        if (health <= 0f)
        {
            Log.Info(Name + "被摧毁");
            GameObject.Destroy(GameObject);
        }
        CrashBullet(hit);
        EnemyHealth? enemy = hit.target?.GetComponentInParent<EnemyHealth>();
        if (enemy is not null)
        {
            HitInfo harmless = hit;
            harmless.damage = 0f;
            EventManager.SubmitEnemyDamaged(enemy, harmless);
        }
        Log.Info("敌人弹反框触发");
    }

    /// <summary>Sends a player's plain bullet back at the player's upper body.</summary>
    public void CrashBullet(HitInfo hit)
    {
        PlayerInput? input = PlayerInput.ins;
        GameObject? player = input?.Player;
        if (hit.attackType != AttackEnum.EntityBullet || player is null || !ReferenceEquals(hit.shooter, player)) return;
        Log.Info((belongToRoot?.Name ?? Name) + "反弹玩家子弹");
        Vector3 dir = MathUtil.NormalizedOrZero(input!.PlayerBody - hit.hitPos);
        if (!hit.bullet.Alive())
        {
            Log.Warning("当前缺少EnemyBullet预制体");
            return;
        }
        Quaternion rotation = dir != Vector3.Zero ? MathUtil.LookRotation(dir) : Transform.Rotation;
        GameObject copy = World.Instantiate(hit.bullet!, hit.hitPos, rotation);
        GameObject? shooter = hit.target?.GetComponentInParent<EnemyHealth>()?.GameObject;
        copy.GetComponent<BulletBase>()?.SetBulletData(new AmmoData(hit.damage / 3f, crashSpeed, 0f), shooter, hit.hitPos);
        Rigidbody? body = copy.GetComponent<Rigidbody>();
        if (body is not null) body.Velocity = dir * crashSpeed;
    }
}
