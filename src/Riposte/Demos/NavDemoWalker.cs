/*
 * Keeps a navigation agent wandering. Each Update checks whether the agent has arrived, lets the
 * pause run out, has PickGoal choose the next point, and then draws the route. GoTo lets other
 * code override the current goal at any time.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Navigation;
using Riposte.Engine.Rendering;

namespace Riposte.Demos;

/// <summary>Sends its agent to a random surface point whenever it arrives, or to a point chosen by a click, and draws
/// the path it is following.</summary>
public sealed class NavDemoWalker : Component
{
    public Color Color = Color.White;
    public float PauseSeconds = 0.6f;
    public float WanderRadius = 18f;

    [NonSerialized] NavMeshAgent? agent;
    [NonSerialized] float pause;

    protected override void Start() => agent = GetComponent<NavMeshAgent>();

    /// <summary>Walk to this point now (the agent snaps it to the surface).</summary>
    public void GoTo(Vector3 point)
    {
        agent?.SetDestination(point);
        pause = 0;
    }

    protected override void Update()
    {
        if (agent is null || !agent.IsOnNavMesh) return;
        // Having no path counts as arrived, which is what starts the first walk. The extra 0.05
        // accepts an agent that halts just short of its stopping distance.
        bool arrived = !agent.HasPath || agent.RemainingDistance <= agent.StoppingDistance + 0.05f;
        if (arrived)
        {
            pause += Time.DeltaTime;
            if (pause >= PauseSeconds) PickGoal();
        }
        DrawPath();
    }

    void PickGoal()
    {
        // Reset before the search, so if all ten tries fail the next search waits another full
        // PauseSeconds.
        pause = 0;
        for (int attempt = 0; attempt < 10; attempt++)
        {
            float a = (float)(World.Random.NextDouble() * Math.Tau);
            // WanderRadius is added to a minimum of 4: the default 18 gives distances from 4 up to
            // 22.
            float d = (float)(4 + World.Random.NextDouble() * WanderRadius);
            Vector3 p = Transform.Position + new Vector3(MathF.Cos(a) * d, 0, MathF.Sin(a) * d);
            if (!NavMesh.SamplePosition(p, 4f, out NavMeshHit hit)) continue;
            if (agent!.SetDestination(hit.Position)) return;
        }
    }

    void DrawPath()
    {
        if (!agent!.HasPath) return;
        ReadOnlySpan<Vector3> c = agent.Path.Corners;
        var lift = new Vector3(0, 0.12f, 0);
        DebugDraw.Line(Transform.Position + lift, agent.SteeringTarget + lift, Color);
        for (int i = 1; i < c.Length; i++)
            DebugDraw.Line(c[i - 1] + lift, c[i] + lift, Color * 0.7f);
        DebugDraw.WireSphere(agent.Destination + lift, 0.25f, Color);
    }
}
