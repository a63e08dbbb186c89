using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Game.Foundation;
using Riposte.Game.Input;

namespace Riposte.Game.Player;

/// <summary>
/// The player's locomotion: forces toward a target speed, automatic running forward, ground braking, a friction-free
/// window after landing (hop speed carries), a soft top speed, ground and air jumps, a jump lockout and a fall cap.
/// </summary>
public sealed class PlayerMove : SingletonMono<PlayerMove>
{
    public float moveSpeed;
    public float targetSpeed;
    float acceleration;
    float walkSpeed = 4f;
    float runSpeed = 8f;
    public float maxSpeed = 19.4f;
    public float jumpSpeed = 5f;
    public float jumpHorizontalSpeed = 6f;
    float noFrictionOnLand;
    bool _wasGrounded;
    public int doubleJumpNum;
    public int maxDoubleJumpNum = 1;
    public float NotJumpTimer;
    public Vector3 moveDir;
    public Vector3 horizonVelocity;
    Vector3 slowForceDir;
    public ChangeType<PMenum> state = new(PMenum.IDLE);
    public ChangeType<bool> isGround = new(false);
    public bool isSlideWall;

    /// <summary>A ground jump or a wall jump.</summary>
    public event Action? OnJump;
    public event Action? OnDoubleJump;

    [NonSerialized] public Rigidbody? myrb;

    const float ZeroSq = 1e-10f;

    /// <summary>Drive strength this frame, m/s².</summary>
    public float Acceleration => acceleration;
    /// <summary>Designer-set target speeds (default 4 and 8).</summary>
    public float WalkSpeed { get => walkSpeed; init => walkSpeed = value; }
    public float RunSpeed { get => runSpeed; init => runSpeed = value; }
    /// <summary>Seconds left of the no-braking window after landing.</summary>
    public float NoFrictionOnLand => noFrictionOnLand;

    protected override void Awake()
    {
        base.Awake();
        myrb = GetComponent<Rigidbody>();
        if (myrb is null) Log.Warning($"PlayerMove on '{Name}': no Rigidbody on the player root; the player cannot move.");
    }

    protected override void Update()
    {
        if (TimeManager.ins is { isPaused: true } || myrb is null) return;

        CheckLanding();

        MoveBool();
        SetTargetSpeed();

        if (NotJumpTimer > 0f) NotJumpTimer -= Time.DeltaTime;

        if (PlayerInput.ins is { inputJump: true })
        {
            Jump();
            DoubleJump();
        }

        LimitFallSpeed();
    }

    protected override void FixedUpdate()
    {
        if (myrb is null) return;
        // The feet may report the landing after this component's frame step; the first physics step after it must
        // already be free of braking.
        CheckLanding();
        AddForceMove();
        AddFriction();
        if (noFrictionOnLand > 0f) noFrictionOnLand -= Time.DeltaTime;
    }

    /// <summary>Opens the 0.3 s window without ground braking when the feet have just touched down.</summary>
    void CheckLanding()
    {
        if (isGround && !_wasGrounded) noFrictionOnLand = 0.3f;
        _wasGrounded = isGround;
    }

    /// <summary>Samples the motion and the input direction and writes <see cref="state"/>.</summary>
    public void MoveBool()
    {
        SampleVelocity();
        Vector2 input = PlayerInput.ins?.inputDir2d ?? Vector2.Zero;
        Vector3 forward = Transform.Forward;
        moveDir = MathUtil.NormalizedOrZero(forward * input.Y + Transform.Right * input.X);

        bool forwardEnough = Vector3.Dot(moveDir, forward) > 0.2f;
        bool aiming = IsAiming();
        if (forwardEnough && isGround && !aiming) state.Value = PMenum.RUN;
        else if (moveDir.LengthSquared() >= ZeroSq) state.Value = PMenum.WALK;
        else state.Value = PMenum.IDLE;
    }

    /// <summary>
    /// Takes the velocity sample the physics steps work from. Jumps call it again after changing the velocity: the
    /// ground braking sets the velocity from the sample, and a sample from before the jump would undo the jump's boost.
    /// </summary>
    public void SampleVelocity()
    {
        if (myrb is null) return;
        Vector3 v = myrb.Velocity;
        horizonVelocity = new Vector3(v.X, 0f, v.Z);
        slowForceDir = -MathUtil.NormalizedOrZero(horizonVelocity);
        moveSpeed = horizonVelocity.Length();
    }

    public void SetTargetSpeed()
    {
        moveSpeed = horizonVelocity.Length();
        bool forwardEnough = Vector3.Dot(moveDir, Transform.Forward) > 0.2f;
        if (forwardEnough && !IsAiming()) targetSpeed = runSpeed;
        else if (state.Value == PMenum.WALK) targetSpeed = walkSpeed;
        else if (state.Value == PMenum.RUN) { }
        else targetSpeed = 0f;
        SetAcceleration();
    }

    public void SetAcceleration()
    {
        float d = moveSpeed < targetSpeed ? (targetSpeed - moveSpeed) * 10f : 0f;
        acceleration = Math.Clamp(moveSpeed + 20f + d, 20f, 60f);
    }

    /// <summary>Pushes toward the target speed; above it only steers (or brakes when the input opposes the motion).</summary>
    public void AddForceMove()
    {
        if (moveSpeed <= targetSpeed - 0.1f)
        {
            myrb!.AddForce(moveDir * acceleration, ForceMode.Acceleration);
            return;
        }
        Vector3 p = Project(moveDir, horizonVelocity);
        if (Vector3.Dot(p, horizonVelocity) > 0f) myrb!.AddForce((moveDir - p) * acceleration, ForceMode.Acceleration);
        else myrb!.AddForce(moveDir * acceleration, ForceMode.Acceleration);
    }

    /// <summary>Ground braking of 20 m/s² above the target (not right after landing), and a drag above the top speed.</summary>
    public void AddFriction()
    {
        if (moveSpeed > targetSpeed && isGround && noFrictionOnLand <= 0f)
        {
            // Braked from this frame's sample, so several steps in one frame land on the same value.
            float s = horizonVelocity.Length();
            if (s > 1e-4f)
            {
                Vector3 braked = horizonVelocity / s * MathF.Max(s - 20f * Time.DeltaTime, 0f);
                myrb!.Velocity = new Vector3(braked.X, myrb.Velocity.Y, braked.Z);
            }
        }
        if (moveSpeed > maxSpeed) myrb!.AddForce(slowForceDir * 10f, ForceMode.Acceleration);
    }

    public void Jump()
    {
        if (!isGround || NotJumpTimer > 0f || myrb is null) return;
        Vector3 v = myrb.Velocity;
        if (v.Y < jumpSpeed) v.Y = jumpSpeed;
        if (moveDir.LengthSquared() >= ZeroSq) v += moveDir * jumpHorizontalSpeed;
        myrb.Velocity = v;
        SampleVelocity();
        NotJumpTimer = 0.2f;
        OnJump?.Invoke();
    }

    public void DoubleJump()
    {
        // Below 0 counts as none left: a negative designer count must not mean endless air jumps.
        if (isGround || isSlideWall || doubleJumpNum <= 0 || NotJumpTimer > 0f || myrb is null) return;
        Vector3 v = myrb.Velocity;
        float up = 1.2f * jumpSpeed;
        if (v.Y < up) myrb.Velocity = new Vector3(v.X, up, v.Z);
        SampleVelocity();
        doubleJumpNum--;
        NotJumpTimer = 0.2f;
        OnDoubleJump?.Invoke();
    }

    public void LimitFallSpeed()
    {
        Vector3 v = myrb!.Velocity;
        if (v.Y < -25f) myrb.Velocity = new Vector3(v.X, -25f, v.Z);
    }

    /// <summary>Raises <see cref="OnJump"/> for jumps made elsewhere (the wall jump).</summary>
    internal void RaiseJump() => OnJump?.Invoke();

    // Aiming narrows the view and forces walking.
    static bool IsAiming() => Weapons.SumWeapon.ins?.currentWeaponBase is { isAiming: true };

    static Vector3 Project(Vector3 v, Vector3 onto)
    {
        float sq = onto.LengthSquared();
        return sq < ZeroSq ? Vector3.Zero : onto * (Vector3.Dot(v, onto) / sq);
    }
}
