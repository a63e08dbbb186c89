using System.Numerics;
using Riposte.Engine.Core;

namespace Riposte.Engine.Rendering;

/// <summary>Emits camera-shake impulses to every <see cref="ImpulseListener"/> of the world (within <see cref="Radius"/> when set);
/// when there is none, the main camera gets one.</summary>
public sealed class ImpulseSource : Component
{
    /// <summary>Multiplies the impulse velocity.</summary>
    public float Gain { get; set; } = 1f;

    /// <summary>Seconds until the shake has died out.</summary>
    public float Duration { get; set; } = 0.3f;

    /// <summary>Oscillations per second.</summary>
    public float Frequency { get; set; } = 12f;

    /// <summary>Listeners farther than this feel nothing; 0 = everywhere. Strength falls off linearly to it.</summary>
    public float Radius { get; set; }

    public void GenerateImpulse() => GenerateImpulse(Vector3.UnitY * 0.1f);

    /// <summary>Shakes listening cameras: <paramref name="velocity"/> is the first swing of the view, in metres (x right, y up
    /// in the camera's frame; z along its forward axis).</summary>
    public void GenerateImpulse(Vector3 velocity)
    {
        if (!float.IsFinite(velocity.X) || !float.IsFinite(velocity.Y) || !float.IsFinite(velocity.Z)) return;
        List<ImpulseListener> ls = RenderRegistry.Of(World).Listeners;
        // A scene without a listener still shakes its main camera.
        if (ls.Count == 0 && Camera.MainOf(World) is { } main) main.GameObject.AddComponent<ImpulseListener>();
        Vector3 origin = Transform.Position;
        for (int i = 0; i < ls.Count; i++)
        {
            ImpulseListener l = ls[i];
            if (!l.IsActiveAndEnabled) continue;
            float k = 1f;
            if (Radius > 0)
            {
                float d = Vector3.Distance(origin, l.Transform.Position);
                if (d >= Radius) continue;
                k = 1f - d / Radius;
            }
            l.AddImpulse(velocity * Gain * k, Duration, Frequency);
        }
    }
}
