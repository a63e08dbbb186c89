using System.Numerics;
using Riposte.Engine.Animation;
using Riposte.Engine.Core;
using Riposte.Engine.Navigation;
using Riposte.Game.Foundation;

namespace Riposte.Game.Enemies;

/// <summary>Strafing between random nearby points while facing the player, shared by the dodging actions.</summary>
public static class EnemyStrafe
{
    /// <summary>A new strafe point every <paramref name="interval"/> seconds, or as soon as the last one is reached.</summary>
    public static void SetDodgeDestination(NavMeshAgent? agent, Transform self, ref float timer, float interval, float speed)
    {
        if (agent is null || agent.PathPending) return;
        bool due = Clock.CheckAddTimer(ref timer, interval);
        if (!due && !(agent.RemainingDistance < agent.StoppingDistance)) return;
        // No surface check here: the agent snaps the point to the surface.
        agent.SetDestination(EnemyStateBase.GetRandomPoint(self.Position, interval * speed * 0.5f, interval * speed));
    }

    /// <summary>Eases the local move direction toward the destination and feeds it to the "X"/"Y" blend.</summary>
    public static void DodgeAnim(NavMeshAgent? agent, Transform self, Animator? anim, ref Vector3 animDir, float deltaTime)
    {
        if (agent is null) return;
        Vector3 to = agent.Destination - self.Position;
        to.Y = 0f;
        Vector3 local = MathUtil.NormalizedOrZero(self.InverseTransformDirection(to));
        animDir = Vector3.Lerp(animDir, local, Math.Clamp(deltaTime * 3f, 0f, 1f));
        if (anim is null) return;
        anim.SetFloat("X", animDir.X);
        anim.SetFloat("Y", animDir.Z);
    }
}
