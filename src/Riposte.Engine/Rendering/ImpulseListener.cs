using System.Numerics;
using Riposte.Engine.Core;

namespace Riposte.Engine.Rendering;

/// <summary>On a camera: turns received impulses into a decaying shake of the drawn pose. The transform is never written;
/// game code keeps owning it.</summary>
public sealed class ImpulseListener : Component
{
    struct Shake
    {
        public Vector3 Amplitude;
        public float Age, Duration, Frequency;
    }

    const int MaxShakes = 8;
    [NonSerialized] readonly Shake[] shakes = new Shake[MaxShakes];
    [NonSerialized] int count;

    /// <summary>Multiplies every received impulse.</summary>
    public float Gain { get; set; } = 1f;

    /// <summary>Degrees of view rotation per metre of shake (yaw from x, pitch from y), on top of the position offset.</summary>
    public float RotationGain { get; set; } = 25f;

    /// <summary>Offset added to the drawn position, in the camera's frame.</summary>
    public Vector3 PositionOffset { get; private set; }

    /// <summary>Extra rotation applied to the drawn pose.</summary>
    public Quaternion RotationOffset { get; private set; } = Quaternion.Identity;

    public bool IsShaking => count > 0;

    protected internal override void OnEnable() => RenderRegistry.Add(RenderRegistry.Of(World).Listeners, this);

    protected internal override void OnDisable()
    {
        RenderRegistry.Remove(RenderRegistry.Of(World).Listeners, this);
        count = 0;
        PositionOffset = Vector3.Zero;
        RotationOffset = Quaternion.Identity;
    }

    public void AddImpulse(Vector3 velocity, float duration, float frequency)
    {
        if (duration <= 0) return;
        int slot = count < MaxShakes ? count++ : Oldest();
        shakes[slot] = new Shake { Amplitude = velocity * Gain, Duration = duration, Frequency = MathF.Max(0.1f, frequency) };
    }

    int Oldest()
    {
        int best = 0;
        for (int i = 1; i < count; i++) if (shakes[i].Age > shakes[best].Age) best = i;
        return best;
    }

    // Real time, so a shake still settles while the game is slowed or paused.
    protected internal override void LateUpdate() => Advance(World.Time.UnscaledDeltaTime);

    /// <summary>Ages the shakes by <paramref name="dt"/> seconds and recomputes the offsets.</summary>
    public void Advance(float dt)
    {
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < count; i++)
        {
            ref Shake s = ref shakes[i];
            s.Age += dt;
            if (s.Age >= s.Duration)
            {
                shakes[i] = shakes[--count];
                i--;
                continue;
            }
            float life = 1f - s.Age / s.Duration;
            // Starts at full swing, oscillates, and fades out with the square of the remaining life.
            sum += s.Amplitude * (MathF.Cos(MathF.Tau * s.Frequency * s.Age) * life * life);
        }
        PositionOffset = sum;
        RotationOffset = count == 0 ? Quaternion.Identity : MathUtil.Euler(-sum.Y * RotationGain, sum.X * RotationGain, 0);
    }

    internal void Apply(ref Vector3 position, ref Quaternion rotation)
    {
        if (count == 0) return;
        position += Vector3.Transform(PositionOffset, rotation);
        rotation = Quaternion.Normalize(rotation * RotationOffset);
    }
}
