using System.Collections;
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;
using Riposte.Game.Input;
using Riposte.Game.Player;
using Riposte.Game.Projectiles;

namespace Riposte.Game.Weapons;

/// <summary>
/// A gun: spends rounds, spawns projectiles from the eye with a random spread, kicks the view by the recoil pattern and
/// gives the kick back, widens and settles the crosshair spread, flashes, ejects a casing and asks its animation to
/// reload. The view belongs to <see cref="MouseLook"/>: the gun only adds to its yaw and pitch sums.
/// </summary>
public class GunController : WeaponBase
{
    public bool isRecoil;
    /// <summary>Yaw still to be given back (degrees).</summary>
    public float sumReturnRecoilX;
    /// <summary>Pitch still to be given back (degrees; positive = the view was kicked up).</summary>
    public float sumReturnRecoilY;
    public int _consecutiveShotCount;
    [NonSerialized] public Routine? FireRecoilCor;
    public float returnTimer;
    public float returnStartX, returnStartY;
    public bool wasReturning;
    public const float returnDuration = 0.3f;
    /// <summary>Current spread in crosshair units (0..150): the crosshair's marks sit this far from the centre.</summary>
    public float currentSpreadDegree;
    /// <summary>Spread radius at unit distance.</summary>
    public float spreadFactor;
    public GameObject? CastBulletTemplate;
    public ParticleSystem? muzzleFlash;
    public Transform? CastPoint;

    /// <summary>Seconds a casing lies about before it goes.</summary>
    public const float CasingLifetime = 4f;

    // The cheat menu's assists (recoil-free laser gun, aim assist) come later; until then they read as off.
    static bool LaserGunAssist => false;
    static bool AssistDetected => false;
    static Vector3 AssistDir => Vector3.Zero;

    protected override void Awake()
    {
        base.Awake();
        if (!IsUsable) return;
        _fireStrategy = new AutoFireStrategy();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        sumReturnRecoilX = 0f;
        sumReturnRecoilY = 0f;
    }

    /// <summary>One shot of <paramref name="bulletNum"/> projectiles costing <paramref name="ammoCost"/> rounds.</summary>
    public void GunFire(int bulletNum, int ammoCost)
    {
        if (isReloading || clip is null) return;
        if (currentBullet <= 0)
        {
            ReloadAnimation();
            return;
        }
        RaiseFire();
        _consecutiveShotCount++;
        OnFireRecoil();
        currentSpreadDegree += clip.defaultSpreadDegree * 0.5f;
        for (int i = 0; i < bulletNum; i++) ShootOneBullet();
        currentBullet = Math.Max(currentBullet - ammoCost, 0);
        fireCD += 1f / clip.fireRate;
        FlashAndEject();
    }

    public virtual Vector3 GetShootDirection()
    {
        Vector2 r = World.Random.InsideUnitCircle();
        Transform? sp = shootPoint;
        if (sp is null) return Vector3.UnitZ;
        Vector3 forward = AssistDetected ? AssistDir : sp.Forward;
        float k = spreadFactor * aimFocus;
        Vector3 offset = sp.TransformDirection(new Vector3(k * r.X, k * r.Y, 0f));
        Vector3 sum = forward + offset;
        float len = sum.Length();
        return len > 0.00001f ? sum / len : Vector3.Zero;
    }

    public void ShootOneBullet()
    {
        Vector3 dir = GetShootDirection();
        GameObject? template = clip?.GunBullet;
        if (template is null || shootPoint is null) return;
        if (dir == Vector3.Zero) dir = shootPoint.Forward;
        GameObject copy = World.Instantiate(template, shootPoint.Position, MathUtil.LookRotation(dir));
        if (copy.GetComponent<BulletBase>() is { } bullet)
        {
            // The bullet flies from the eye; the muzzle only says where its tracer starts (the eye without a flash).
            Vector3 start = muzzleFlash.Alive() ? muzzleFlash!.Transform.Position : shootPoint.Position;
            bullet.SetBulletData(ammoData, PlayerInput.ins?.Player, start);
        }
        if (copy.GetComponent<Rigidbody>() is { } body) body.Velocity = dir * ammoData.speed;
    }

    void FlashAndEject()
    {
        if (muzzleFlash.Alive()) muzzleFlash!.Play();
        else Log.Warning("没有设置枪口火预制体");
        if (CastBulletTemplate is null || CastPoint is null)
        {
            Log.Warning("没有设置的弹壳预制体或位置");
            return;
        }
        GameObject casing = World.Instantiate(CastBulletTemplate, CastPoint.Position, CastPoint.Rotation);
        // Casings keep pace with a moving player.
        if (casing.GetComponent<Rigidbody>() is { } body && PlayerMove.ins?.myrb is { } player) body.Velocity = player.Velocity;
        GameObject.Destroy(casing, CasingLifetime);
    }

    /// <summary>Starts the kick of the current recoil segment (a new shot restarts it with the next one).</summary>
    public void OnFireRecoil()
    {
        if (LaserGunAssist) return;
        StopRoutine(FireRecoilCor);
        FireRecoilCor = StartRoutine(SmoothAddRecoil());
    }

    public IEnumerator SmoothAddRecoil()
    {
        isRecoil = true;
        AnimationCurve? curve = clip?.recoilCurve?.animCurve;
        // A single key has no segment to kick along.
        if (curve is null || curve.Length < 2 || ML is null)
        {
            isRecoil = false;
            yield break;
        }
        int n = curve.Length;
        int i = Math.Max(_consecutiveShotCount - 1, 0);
        if (i + 1 >= n) i = n - 2;
        float vertical = curve[i + 1].Time - curve[i].Time;
        float horizontal = -(curve[i + 1].Value - curve[i].Value);
        float T = MathF.Min(1f / clip!.fireRate, 0.15f);
        float elapsed = 0f;
        while (elapsed < T)
        {
            float dt = Time.DeltaTime;
            float k = dt / T;
            ML.sumMoveX += horizontal * k;
            ML.sumMoveY -= vertical * k;
            sumReturnRecoilX += horizontal * k;
            sumReturnRecoilY += vertical * k;
            elapsed += dt;
            yield return null;
        }
        isRecoil = false;
    }

    /// <summary>Gives the kick back over <see cref="returnDuration"/> once it ends; what the player pulled back by hand is not returned.</summary>
    public void ReturnRecoil()
    {
        if (ML is null) return;
        if (sumReturnRecoilY < 0f) sumReturnRecoilY = 0f;
        if (isRecoil)
        {
            wasReturning = false;
            if (sumReturnRecoilY > 0f && ML.mouseY > 0f) sumReturnRecoilY -= ML.mouseY;
            if ((sumReturnRecoilX > 0f && ML.mouseX < 0f) || (sumReturnRecoilX < 0f && ML.mouseX > 0f)) sumReturnRecoilX += ML.mouseX;
            return;
        }
        if (!wasReturning)
        {
            returnTimer = returnDuration;
            returnStartX = sumReturnRecoilX;
            returnStartY = sumReturnRecoilY;
            wasReturning = true;
        }
        returnTimer -= Time.DeltaTime;
        float t = 1f - Math.Clamp(returnTimer / returnDuration, 0f, 1f);
        float newY = returnStartY * (1f - t);
        if (sumReturnRecoilY > 0f) ML.sumMoveY += sumReturnRecoilY - newY;
        sumReturnRecoilY = newY;
        float newX = returnStartX * (1f - t);
        if (sumReturnRecoilX > 0.05f || sumReturnRecoilX < -0.05f) ML.sumMoveX += newX - sumReturnRecoilX;
        sumReturnRecoilX = newX;
    }

    /// <summary>The per-frame spread: settles toward the base (more when moving, most in the air), pulled down past twice the base.</summary>
    public void MoveExpandCross()
    {
        if (clip is null) return;
        float dt = Time.DeltaTime;
        float b = clip.defaultSpreadDegree;
        spreadFactor = currentSpreadDegree / 100f * 0.18f;
        PlayerMove? pm = PlayerMove.ins;
        float target = pm is not null && !pm.isGround ? b * 1.5f : pm is not null && pm.state.Value != PMenum.IDLE ? b * 1.25f : b;
        if (currentSpreadDegree > 2f * b) currentSpreadDegree -= 150f * dt;
        if (!isFire)
        {
            if (currentSpreadDegree < target - 1f) currentSpreadDegree += 150f * dt;
            if (currentSpreadDegree > target + 1f) currentSpreadDegree -= 150f * dt;
        }
        currentSpreadDegree = Math.Clamp(currentSpreadDegree, 0f, 150f);
    }

    /// <summary>Adds half the base spread, as a shot does.</summary>
    public void OnFireExpand() => ExpandCrossImg(clip is null ? 0f : clip.defaultSpreadDegree * 0.5f);

    public void ExpandCrossImg(float add) => currentSpreadDegree = Math.Clamp(currentSpreadDegree + add, 0f, 150f);

    public override void OnPostFireUpdate()
    {
        ReturnRecoil();
        MoveExpandCross();
    }

    public override void OnPostAnimUpdate()
    {
        if (PlayerInput.ins is not { holdFire: true }) _consecutiveShotCount = 0;
    }

    /// <summary>Asks the animation for a reload unless the magazine is full or one is running.</summary>
    public virtual void ReloadAnimation()
    {
        if (clip is null || currentBullet >= clip.bulletMag || isReloading || Anim is { ReloadUnderway: true }) return;
        RaiseReloadRequest();
    }

    public override void ReloadBullet()
    {
        if (clip is not null) currentBullet = clip.bulletMag;
    }

    public override bool NeedsMoreReloadBullets() => clip is not null && currentBullet < clip.bulletMag;
}
