using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Input;

namespace Riposte.Demos;

/// <summary>Physics demo keys: Space drops a ball, R rebuilds the scene. At most <see cref="MaxDropped"/> dropped
/// balls stay; each drop past that removes the oldest.</summary>
public sealed class PhysicsDemoControls : Component
{
    public int MaxDropped = 300;

    /// <summary>Balls dropped since the scene started, removed ones included.</summary>
    public int Dropped;

    [NonSerialized] readonly List<GameObject> dropped = new();

    /// <summary>Dropped balls still in the scene.</summary>
    public int DroppedInScene
    {
        get
        {
            int n = 0;
            foreach (GameObject g in dropped)
                if (Stays(g)) n++;
            return n;
        }
    }

    protected override void Update()
    {
        InputDevices input = World.Input;
        if (input.IsKeyPressed(Key.Space)) Drop();
        if (input.IsKeyPressed(Key.R)) World.Scenes.LoadSceneAsync(PhysicsDemo.SceneName);
    }

    void Drop()
    {
        ForgetRemoved();
        while (dropped.Count >= Math.Max(MaxDropped, 1))
        {
            World.Destroy(dropped[0]);
            dropped.RemoveAt(0);
        }
        Dropped++;
        float x = (float)(World.Random.NextDouble() * 8 - 4);
        dropped.Add(PhysicsDemo.Dynamic($"Dropped {Dropped}", Riposte.Engine.Rendering.PrimitiveType.Sphere, new Vector3(x, 10, 3),
            Vector3.One, PhysicsDemo.Hue(Dropped * 3)));
    }

    /// <summary>Drops the balls that fell out of the arena (or are on their way out this frame) from the list.</summary>
    void ForgetRemoved()
    {
        for (int i = dropped.Count - 1; i >= 0; i--)
            if (!Stays(dropped[i])) dropped.RemoveAt(i);
    }

    static bool Stays(GameObject g) => g.Alive() && !g.DestroyPending;
}
