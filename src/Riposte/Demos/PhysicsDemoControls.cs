using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Input;

namespace Riposte.Demos;

/// <summary>Physics demo keys: Space drops a ball, R rebuilds the scene.</summary>
public sealed class PhysicsDemoControls : Component
{
    public int Dropped;

    protected override void Update()
    {
        InputDevices input = World.Input;
        if (input.IsKeyPressed(Key.Space))
        {
            Dropped++;
            float x = (float)(World.Random.NextDouble() * 8 - 4);
            PhysicsDemo.Dynamic($"Dropped {Dropped}", Riposte.Engine.Rendering.PrimitiveType.Sphere, new Vector3(x, 10, 3), Vector3.One, PhysicsDemo.Hue(Dropped * 3));
        }
        if (input.IsKeyPressed(Key.R)) World.Scenes.LoadSceneAsync(PhysicsDemo.SceneName);
    }
}
