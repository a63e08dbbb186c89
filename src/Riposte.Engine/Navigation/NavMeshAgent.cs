using System.Numerics;
using Riposte.Engine.Core;

namespace Riposte.Engine.Navigation;

/// <summary>Plans and follows paths on the world's walkable surface. With <see cref="UpdatePosition"/> it moves its
/// object; without it, it only plans: it follows the object's position each frame and offers
/// <see cref="DesiredVelocity"/> toward the next corner for the owner to move by. Paths are computed at once, so
/// <see cref="PathPending"/> is always false.</summary>
[ExecutionOrder(-50)]
public sealed class NavMeshAgent : Component
{
    public float Speed = 3.5f;
    public float Acceleration = 8f;

    /// <summary>Degrees per second the object turns toward its motion.</summary>
    public float AngularSpeed = 120f;

    public float StoppingDistance;
    public float Radius = 0.5f;
    public float Height = 2f;

    /// <summary>Height of the object's origin above the surface.</summary>
    public float BaseOffset;

    /// <summary>Slow down before the end of the path instead of overshooting it.</summary>
    public bool AutoBraking = true;

    public bool UpdatePosition = true;
    public bool UpdateRotation = true;

    /// <summary>How far an off-surface destination is searched for the nearest surface point.</summary>
    public float DestinationSnapDistance = 10f;

    /// <summary>Re-plan when the way to the next corner is no longer straight and clear (the object was pushed or
    /// moved off its corridor); checked every <see cref="RepathCheckInterval"/> seconds.</summary>
    public bool AutoRepath = true;
    public float RepathCheckInterval = 0.2f;

    [NonSerialized] NavMeshPath path = new();
    [NonSerialized] NavigationSystem? nav;
    [NonSerialized] int meshVersion = -1, span = -1, corner;
    [NonSerialized] Vector3 nextPosition, velocity, destination, lastPosition;
    [NonSerialized] bool placed, hasDestination, isStopped, hasLastPosition;
    [NonSerialized] float lastStep, sinceRepathCheck;

    NavigationSystem Nav => nav ??= NavigationSystem.Of(World);

    /// <summary>Stand on the surface: the simulated position has a walkable cell under it.</summary>
    public bool IsOnNavMesh
    {
        get
        {
            Sync();
            return span >= 0;
        }
    }

    /// <summary>The simulated position on the surface. Writing it places the agent there (moving the object too when
    /// <see cref="UpdatePosition"/> is set).</summary>
    public Vector3 NextPosition
    {
        get
        {
            Sync();
            return nextPosition;
        }
        set
        {
            Sync();
            Place(value, Nav.Query?.HorizontalTolerance ?? 0f);
            if (UpdatePosition && span >= 0) Transform.Position = nextPosition + new Vector3(0, BaseOffset, 0);
            AdvanceCorners();
        }
    }

    public Vector3 Destination
    {
        get => hasDestination ? destination : nextPosition;
        set => SetDestination(value);
    }

    public Vector3 Velocity => velocity;

    public bool PathPending => false;

    public bool HasPath
    {
        get
        {
            Sync();
            return hasDestination && path.CornerCount > 1 && path.Status != NavMeshPathStatus.Invalid;
        }
    }

    public NavMeshPathStatus PathStatus
    {
        get
        {
            Sync();
            return hasDestination ? path.Status : NavMeshPathStatus.Invalid;
        }
    }

    /// <summary>The current path (read only; reused when the agent re-plans).</summary>
    public NavMeshPath Path
    {
        get
        {
            Sync();
            return path;
        }
    }

    /// <summary>The corner the agent is heading for now.</summary>
    public Vector3 SteeringTarget => HasPath ? path[Math.Min(corner, path.CornerCount - 1)] : nextPosition;

    public bool IsStopped
    {
        get => isStopped;
        set => isStopped = value;
    }

    /// <summary>Distance left along the path; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            ReadOnlySpan<Vector3> c = path.Corners;
            int i = Math.Min(corner, c.Length - 1);
            float d = Vector3.Distance(nextPosition, c[i]);
            for (int k = i + 1; k < c.Length; k++) d += Vector3.Distance(c[k - 1], c[k]);
            return d;
        }
    }

    /// <summary>The velocity the agent wants: toward the next corner at <see cref="Speed"/> (less while braking),
    /// zero when stopped, without a path, or within the stopping distance of the end.</summary>
    public Vector3 DesiredVelocity
    {
        get
        {
            if (isStopped || !HasPath || span < 0) return Vector3.Zero;
            float remaining = RemainingDistance;
            if (remaining <= MathF.Max(StoppingDistance, 1e-3f)) return Vector3.Zero;
            Vector3 to = SteeringTarget - nextPosition;
            float len = to.Length();
            if (len < 1e-5f) return Vector3.Zero;
            float speed = Speed;
            if (AutoBraking && Acceleration > 0)
            {
                float left = remaining - StoppingDistance;
                speed = MathF.Min(speed, MathF.Sqrt(2f * Acceleration * MathF.Max(0f, left)) + 0.05f);
            }
            return to / len * speed;
        }
    }

    public bool SetDestination(Vector3 target)
    {
        Sync();
        if (span < 0 && !TryPlaceFromTransform()) return false;
        NavMeshQuery? q = Nav.Query;
        if (q is null) return false;
        destination = q.SamplePosition(target, DestinationSnapDistance, out NavMeshHit hit) ? hit.Position : target;
        hasDestination = true;
        return Replan();
    }

    /// <summary>A path from the agent to <paramref name="target"/> into <paramref name="into"/>, without following it.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath into)
    {
        Sync();
        NavMeshQuery? q = Nav.Query;
        if (q is null || span < 0)
        {
            into.ClearCorners();
            return false;
        }
        return q.CalculatePath(nextPosition, target, into);
    }

    /// <summary>Follows a path computed elsewhere.</summary>
    public bool SetPath(NavMeshPath newPath)
    {
        Sync();
        if (newPath.Status == NavMeshPathStatus.Invalid || newPath.CornerCount == 0) return false;
        path.CopyFrom(newPath);
        destination = path.LastCorner;
        hasDestination = true;
        corner = Math.Min(1, path.CornerCount - 1);
        return true;
    }

    public void ResetPath()
    {
        hasDestination = false;
        path.ClearCorners();
        corner = 0;
    }

    public void Stop() => isStopped = true;
    public void Resume() => isStopped = false;

    /// <summary>Moves the agent to the surface point nearest <paramref name="position"/>, keeping its destination.</summary>
    public bool Warp(Vector3 position)
    {
        Sync();
        NavMeshQuery? q = Nav.Query;
        if (q is null) return false;
        if (!q.FindNearest(position, q.HorizontalTolerance + Radius, q.VerticalTolerance, out int s, out Vector3 p)) return false;
        span = s;
        nextPosition = p;
        velocity = Vector3.Zero;
        hasLastPosition = false;
        if (UpdatePosition) Transform.Position = p + new Vector3(0, BaseOffset, 0);
        if (hasDestination) Replan();
        return true;
    }

    protected internal override void OnEnable()
    {
        hasLastPosition = false;
        placed = false;
    }

    protected internal override void Update()
    {
        Sync();
        float dt = World.Time.DeltaTime;
        if (!UpdatePosition || span < 0) Place(Transform.Position - new Vector3(0, BaseOffset, 0), Nav.Query?.HorizontalTolerance ?? 0f);
        AdvanceCorners();
        CheckCorridor(dt);

        if (UpdatePosition && span >= 0 && dt > 0)
        {
            Vector3 desired = DesiredVelocity;
            velocity = MathUtil.MoveTowards(velocity, desired, MathF.Max(Acceleration, 0f) * dt);
            if (velocity.LengthSquared() > 1e-10f)
            {
                Vector3 target = nextPosition + velocity * dt;
                Vector3 before = nextPosition;
                Nav.Query!.MoveAlong(ref span, ref nextPosition, target);
                Transform.Position = nextPosition + new Vector3(0, BaseOffset, 0);
                // What the surface let through is the real velocity (sliding along an edge loses the rest).
                velocity = (nextPosition - before) / dt;
                AdvanceCorners();
            }
        }
        else if (dt > 0 && hasLastPosition)
        {
            velocity = (nextPosition - lastPosition) / dt;
        }
        lastStep = MathF.Sqrt((nextPosition.X - lastPosition.X) * (nextPosition.X - lastPosition.X) +
                              (nextPosition.Z - lastPosition.Z) * (nextPosition.Z - lastPosition.Z));
        if (!hasLastPosition) lastStep = 0;
        lastPosition = nextPosition;
        hasLastPosition = true;

        if (UpdateRotation && dt > 0)
        {
            var flat = new Vector3(velocity.X, 0, velocity.Z);
            if (flat.LengthSquared() > 0.01f)
            {
                Quaternion want = MathUtil.LookRotation(flat);
                Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, want, AngularSpeed * dt);
            }
        }
    }

    /// <summary>Catches up with a replaced surface: re-place on it and re-plan from where the agent stands.</summary>
    void Sync()
    {
        if (owner is null) return;
        NavigationSystem n = Nav;
        if (meshVersion == n.Version && placed) return;
        meshVersion = n.Version;
        Vector3 from = placed ? nextPosition : Transform.Position - new Vector3(0, BaseOffset, 0);
        placed = true;
        span = -1;
        Place(from, n.Query?.HorizontalTolerance ?? 0f);
        // Off the new surface (or with none) the old corners mean nothing; the destination is kept for the next one.
        if (!hasDestination) return;
        if (span >= 0) Replan();
        else path.ClearCorners();
    }

    bool TryPlaceFromTransform()
    {
        NavMeshQuery? q = Nav.Query;
        if (q is null) return false;
        Place(Transform.Position - new Vector3(0, BaseOffset, 0), q.HorizontalTolerance);
        return span >= 0;
    }

    void Place(Vector3 p, float tolerance)
    {
        NavMeshQuery? q = Nav.Query;
        if (q is not null && q.FindNearest(p, tolerance, q.VerticalTolerance, out int s, out Vector3 on))
        {
            span = s;
            nextPosition = on;
        }
        else
        {
            span = -1;
            nextPosition = p;
        }
    }

    bool Replan()
    {
        NavMeshQuery? q = Nav.Query;
        corner = 0;
        if (q is null || span < 0)
        {
            path.ClearCorners();
            return false;
        }
        bool ok = q.CalculatePath(nextPosition, destination, path);
        corner = Math.Min(1, Math.Max(0, path.CornerCount - 1));
        return ok;
    }

    void CheckCorridor(float dt)
    {
        if (!AutoRepath || span < 0 || !HasPath) return;
        sinceRepathCheck += dt;
        if (sinceRepathCheck < RepathCheckInterval) return;
        sinceRepathCheck = 0;
        NavMeshQuery q = Nav.Query!;
        if (q.Walk(span, nextPosition, SteeringTarget, out _, out _, out _)) Replan();
    }

    void AdvanceCorners()
    {
        if (!HasPath) return;
        ReadOnlySpan<Vector3> c = path.Corners;
        float reach = MathF.Max(0.1f, lastStep * 1.01f);
        while (corner < c.Length - 1)
        {
            Vector3 target = c[corner], prev = c[corner - 1 < 0 ? 0 : corner - 1];
            float dx = nextPosition.X - target.X, dz = nextPosition.Z - target.Z;
            bool near = dx * dx + dz * dz <= reach * reach;
            // Past the corner along the segment leading to it: an overshoot by one frame's motion.
            float sx = target.X - prev.X, sz = target.Z - prev.Z;
            bool passed = corner > 0 && dx * sx + dz * sz > 0f && dx * dx + dz * dz <= 4f * reach * reach + 0.01f;
            if (!near && !passed) break;
            corner++;
        }
    }
}
