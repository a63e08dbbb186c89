using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Game.Input;
using Riposte.Game.Projectiles;

namespace Riposte.Game.Weapons;

/// <summary>
/// The knife the player always carries: a short melee press slashes (a blade sweep that follows the swing, and the
/// parry box open for 0.3 s), a hold of 0.3 s or more is the charged dash attack.
/// </summary>
public sealed class KnifeController : WeaponBase
{
    // 弹反框
    public PlayerCrashCol? PCL;
    public const string QK1 = "LightAttack1";
    public const string QK2 = "LightAttack2";
    public KnifeState knifeState;
    public bool isDashAttack;

    /// <summary>How long a slash keeps the parry box open.</summary>
    public const float SlashParryTime = 0.3f;

    [NonSerialized] bool warnedNoDash;

    protected override void Start()
    {
        _fireStrategy = new ChargeMeleeStrategy();
        if (PCL is null && PlayerInput.ins?.Player is { } player) PCL = player.GetComponentInChildren<PlayerCrashCol>(true);
    }

    public void LightAttack()
    {
        if (fireCD > 0f || clip is null) return;
        isDashAttack = false;
        knifeState = KnifeState.LightAttack;
        RaiseLightAttack();
        KnifeAttack();
        fireCD = 1f / clip.fireRate;
    }

    public void DashAttack()
    {
        if (fireCD > 0f || clip is null) return;
        // The dash skill comes with the skills; until then a charged release is a light slash, so melee never goes dead.
        if (!warnedNoDash)
        {
            warnedNoDash = true;
            Log.Warning($"Knife '{Name}': there is no dash skill (SkillDash) yet; a charged attack is a light slash.");
        }
        LightAttack();
    }

    /// <summary>What both attacks share: the light slash's blade and parry window.</summary>
    public void KnifeAttack()
    {
        GameObject? blade = clip?.GunBullet;
        if (blade is null) return;
        Vector3 eye = shootPoint?.Position ?? Transform.Position;
        GameObject copy = World.Instantiate(blade, eye, MathUtil.LookRotation(Transform.Forward), Transform);
        if (copy.GetComponent<BulletBase>() is { } b) b.SetBulletData(ammoData, PlayerInput.ins?.Player, eye);
        SetCrashCol(PCL, SlashParryTime);
    }

    /// <summary>Opens a parry box for <paramref name="time"/> seconds.</summary>
    public static void SetCrashCol(PlayerCrashCol? pcl, float time)
    {
        if (pcl is null)
        {
            Log.Warning("没有赋值弹反框！");
            return;
        }
        pcl.crashTime = time;
    }

    public override void OnPostAnimUpdate()
    {
        if (fireCD <= 0f && knifeState != KnifeState.Accumulate && PlayerInput.ins is not { holdMeleeAttack: true })
            knifeState = KnifeState.Idle;
    }
}
