using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Input;
using Riposte.Engine.Navigation;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;

namespace Riposte.Demos;

/// <summary>Navigation demo controls: left click sends every agent to the clicked point; B drops a block at a random
/// place and rebuilds the surface in the background. The view is a <see cref="DemoOrbitView"/>.</summary>
public sealed class NavDemoControls : Component
{
    /// <summary>Seconds after the start at which a block is dropped automatically, to show a rebuild under moving agents.</summary>
    public float AutoDropAt = 2.5f;

    public int Dropped;

    /// <summary>The frame at whose end the last rebuilt surface came in (0: none yet).</summary>
    public long RebuiltAtFrame;

    [NonSerialized] bool autoDropped;
    [NonSerialized] NavMeshBuildOperation? rebuild;

    protected override void Update()
    {
        InputDevices input = World.Input;
        if (input.IsButtonPressed(MouseButton.Left)) SendAgentsToClick(input.MousePosition);
        if (input.IsKeyPressed(Key.B) || (!autoDropped && Time.Now >= AutoDropAt))
        {
            autoDropped = true;
            DropBlock();
        }
    }

    void SendAgentsToClick(Vector2 mouse)
    {
        Camera? cam = GetComponent<Camera>();
        if (cam is null) return;
        // Pointer positions count from the top; screen rays count from the bottom.
        Ray ray = cam.ScreenPointToRay(new Vector2(mouse.X, cam.PixelHeight - mouse.Y));
        if (!Physics.Raycast(ray.Origin, ray.Direction, out RaycastHit hit, 500f)) return;
        foreach (NavDemoWalker w in World.FindComponents<NavDemoWalker>()) w.GoTo(hit.Point);
    }

    void DropBlock()
    {
        if (rebuild is { IsDone: false }) return;
        Dropped++;
        for (int attempt = 0; attempt < 20; attempt++)
        {
            var p = new Vector3((float)(World.Random.NextDouble() * 24 - 14), 0, (float)(World.Random.NextDouble() * 20 - 12));
            if (!NavMesh.SamplePosition(p, 0.5f, out _)) continue;
            NavDemo.Solid($"Dropped Block {Dropped}", p + new Vector3(0, 1, 0), MathUtil.Euler(0, (float)(World.Random.NextDouble() * 90), 0),
                new Vector3(2.5f, 2, 2.5f), new Color(0.8f, 0.4f, 0.3f, 1));
            break;
        }
        NavMeshSurface? surface = World.FindComponent<NavMeshSurface>();
        if (surface is null) return;
        rebuild = surface.UpdateNavMesh();
        rebuild.Completed += op =>
        {
            RebuiltAtFrame = Time.FrameCount;
            Log.Info($"NavDemo: surface rebuilt in {op.BuildMilliseconds:F1} ms on a worker thread.");
        };
    }
}
