/*
 * Steers a camera from two angles and a distance: each frame input changes Yaw, Pitch and
 * Distance, the limits are applied, and the transform is rebuilt from them and Focus, overwriting
 * any other change to it.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Input;

namespace Riposte.Demos;

/// <summary>A demo camera the viewer turns around a focus point: arrows or right-drag turn it, the wheel zooms.</summary>
public sealed class DemoOrbitView : Component
{
    public float Yaw = 20f;
    public float Pitch = 25f;
    public float Distance = 22f;
    public Vector3 Focus;
    public float TurnSpeed = 60f;
    public float MinPitch = 5f, MaxPitch = 80f;
    public float MinDistance = 6f, MaxDistance = 50f;
    public float ZoomStep = 1.5f;

    protected override void Update()
    {
        InputDevices input = World.Input;
        float dt = Time.UnscaledDeltaTime;
        if (input.IsKeyDown(Key.Left)) Yaw -= TurnSpeed * dt;
        if (input.IsKeyDown(Key.Right)) Yaw += TurnSpeed * dt;
        if (input.IsKeyDown(Key.Up)) Pitch += TurnSpeed * dt;
        if (input.IsKeyDown(Key.Down)) Pitch -= TurnSpeed * dt;
        if (input.IsButtonDown(MouseButton.Right))
        {
            // Mouse movement is already a per-frame amount, so it is scaled by 0.3 and not by dt.
            Yaw += input.MouseDelta.X * 0.3f;
            Pitch += input.MouseDelta.Y * 0.3f;
        }
        Pitch = Math.Clamp(Pitch, MinPitch, MaxPitch);
        Distance = Math.Clamp(Distance - input.Wheel.Y * ZoomStep, MinDistance, MaxDistance);

        Quaternion rot = MathUtil.Euler(Pitch, Yaw, 0);
        // Backs off from Focus along the view's own forward axis, which keeps Focus in the centre
        // of the picture at any angle.
        Transform.SetPositionAndRotation(Focus - Vector3.Transform(Vector3.UnitZ, rot) * Distance, rot);
    }
}
