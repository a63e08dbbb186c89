using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Game.Foundation;
using Riposte.Game.Input;

namespace Riposte.Game.Player;

/// <summary>Wall sliding and the wall jump: an airborne player pushing toward a close wall clings to it, slides slowly,
/// gets the air jumps back and rolls the camera; a jump kicks off the wall with extra speed.</summary>
public sealed class PlayerClimb : Component
{
    public float absorbWallForce = 40f;
    Vector3 DirToWall;
    public float length = 0.8f;
    public float slowFallSpeed = 2f;
    public float addSlideSpeed = 20f;
    public bool isWall;
    [NonSerialized] Transform? Player;
    [NonSerialized] Rigidbody? myrb;
    [NonSerialized] public PlayerMove? PM;

    const float ProbeRadius = 0.1f;
    // "Any component toward the wall", above the noise of swept-sphere normals (running parallel gives about 1e-7).
    const float TowardWall = 1e-3f;
    const float StillSpeed = 0.1f;
    [NonSerialized] readonly RaycastHit[] hits = new RaycastHit[16];

    /// <summary>Unit direction into the wall found by the last physics step (zero when none).</summary>
    public Vector3 WallDirection => DirToWall;

    protected override void Start()
    {
        Player = World.FindWithTag(GameTags.Player)?.Transform;
        myrb = Player?.GameObject.GetComponent<Rigidbody>();
        PM = Player?.GameObject.GetComponent<PlayerMove>();
        if (PM is null || myrb is null) Log.Warning($"PlayerClimb on '{Name}': no player with PlayerMove and Rigidbody; wall sliding is off.");
    }

    protected override void FixedUpdate()
    {
        if (PM is null || myrb is null) return;
        SildeWallPhysicsStep();
        DirToWall = GetDirectionToWall();
    }

    protected override void Update()
    {
        if (TimeManager.ins is { isPaused: true } || PM is null || myrb is null) return;
        if (!isWall) PM.isSlideWall = false;
        if (PlayerInput.ins is { inputJump: true }) SlideWallJump();
        SildeWall();
    }

    public Vector3 GetDirectionToWall()
    {
        Vector3 origin = Transform.Position;
        Quaternion rotation = Transform.Rotation;
        Vector3 normalSum = Vector3.Zero;
        int count = 0;
        for (int i = 0; i < 8; i++)
        {
            Vector3 dir = Vector3.Transform(Vector3.UnitZ, rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 45f * MathUtil.Deg2Rad));
            if (!ProbeQueries.FirstSweepHit(origin, ProbeRadius, dir, length, GameLayers.NoPlayerAndEnemyLayer, hits, out RaycastHit hit))
                continue;
            // Moving dynamic objects are not walls; static geometry and kinematic platforms are.
            Rigidbody? body = hit.Collider.AttachedRigidbody;
            if (body is not null && !body.IsKinematic) continue;
            normalSum += hit.Normal;
            count++;
        }
        if (count == 0 || PM!.isGround)
        {
            isWall = false;
            return Vector3.Zero;
        }
        isWall = true;
        return -MathUtil.NormalizedOrZero(normalSum / count);
    }

    public void SildeWall()
    {
        Vector3 v = myrb!.Velocity;
        // Not inside a jump's lockout: a wall jump made while still pushing toward the wall would otherwise cling
        // again in the same frame and lose its lift.
        if (isWall && !PM!.isSlideWall && PM.NotJumpTimer <= 0f && Vector3.Dot(PM.moveDir, DirToWall) > TowardWall)
        {
            PM.isSlideWall = true;
            v.Y = 3f;
            myrb.Velocity = v;
        }
        if (PM!.isSlideWall)
        {
            if (v.Y < -slowFallSpeed) myrb.Velocity = new Vector3(v.X, -slowFallSpeed, v.Z);
            PM.doubleJumpNum = PM.maxDoubleJumpNum;
        }
    }

    public void SlideWallJump()
    {
        if (!PM!.isSlideWall || PM.NotJumpTimer > 0f) return;
        PM.isSlideWall = false;
        Vector3 v = myrb!.Velocity;
        if (v.Y < PM.jumpSpeed) v.Y = PM.jumpSpeed;
        // Clinging still, the contacts leave a drift of some 1e-5 m/s that would pick the direction; below a walk's
        // crawl the motion counts as none, and the jump goes straight off the wall.
        Vector3 motion = PM.horizonVelocity.LengthSquared() > StillSpeed * StillSpeed ? Vector3.Normalize(PM.horizonVelocity) : Vector3.Zero;
        Vector3 away = MathUtil.NormalizedOrZero(motion - DirToWall);
        // Moving straight into the wall: no halfway direction, so straight off it.
        if (away == Vector3.Zero) away = -DirToWall;
        float s = PM.moveSpeed + PM.jumpHorizontalSpeed;
        myrb.Velocity = new Vector3(away.X * s, away.Y * s + v.Y, away.Z * s);
        PM.SampleVelocity();
        PM.NotJumpTimer = 0.2f;
        PM.RaiseJump();
        Log.Info("蹬墙跳跃");
    }

    public void SildeWallPhysicsStep()
    {
        MouseLook? look = MouseLook.ins;
        if (!PM!.isSlideWall)
        {
            look?.StopProbe();
            return;
        }
        float side = Vector3.Dot(Player!.Right, DirToWall);
        // Roll away from the wall: negative with the wall on the left, positive on the right.
        if (side < -0.5f) look?.RightProbe(15f);
        else if (side > 0.5f) look?.LeftProbe(15f);
        else look?.StopProbe();
        myrb!.AddForce(DirToWall * absorbWallForce, ForceMode.Acceleration);
        if (PM.moveSpeed < PM.maxSpeed + 0.2f) myrb.AddForce(PM.moveDir * addSlideSpeed, ForceMode.Acceleration);
    }
}
