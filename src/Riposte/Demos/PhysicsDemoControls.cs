using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Input;
using Riposte.Engine.Rendering;

namespace Riposte.Demos;

/// <summary>Orbiting view of the physics demo; Space drops a ball, R rebuilds the scene, arrows turn the view.</summary>
public sealed class PhysicsDemoControls : Component
{
    public float Yaw = 20f;
    public float Pitch = 25f;
    public float Distance = 22f;
    public Vector3 Focus = new(0, 1.5f, 3);
    public float TurnSpeed = 60f;
    public int Dropped;

    protected override void Update()
    {
        InputDevices input = World.Input;
        float dt = World.Time.UnscaledDeltaTime;
        if (input.IsKeyDown(Key.Left)) Yaw -= TurnSpeed * dt;
        if (input.IsKeyDown(Key.Right)) Yaw += TurnSpeed * dt;
        if (input.IsKeyDown(Key.Up)) Pitch = Math.Clamp(Pitch + TurnSpeed * dt, 5f, 80f);
        if (input.IsKeyDown(Key.Down)) Pitch = Math.Clamp(Pitch - TurnSpeed * dt, 5f, 80f);
        if (input.IsButtonDown(MouseButton.Right))
        {
            Yaw += input.MouseDelta.X * 0.3f;
            Pitch = Math.Clamp(Pitch + input.MouseDelta.Y * 0.3f, 5f, 80f);
        }
        Distance = Math.Clamp(Distance - input.Wheel.Y * 1.5f, 6f, 50f);

        if (input.IsKeyPressed(Key.Space))
        {
            Dropped++;
            float x = (float)(World.Random.NextDouble() * 8 - 4);
            PhysicsDemo.Dynamic($"Dropped {Dropped}", Riposte.Engine.Rendering.PrimitiveType.Sphere, new Vector3(x, 10, 3), Vector3.One, PhysicsDemo.Hue(Dropped * 3));
        }
        if (input.IsKeyPressed(Key.R)) World.Scenes.LoadSceneAsync(PhysicsDemo.SceneName);

        Quaternion rot = MathUtil.Euler(Pitch, Yaw, 0);
        Transform.SetPositionAndRotation(Focus - Vector3.Transform(Vector3.UnitZ, rot) * Distance, rot);
    }
}
