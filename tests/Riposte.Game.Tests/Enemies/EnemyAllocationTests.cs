using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Game.Enemies;

namespace Riposte.Game.Tests.Enemies;

public sealed class EnemyAllocationTests
{
    [Fact]
    public void Frames_of_patrolling_chasing_strafing_aiming_and_telegraphing_enemies_allocate_nothing()
    {
        using var arena = new EnemyArena(a =>
        {
            GameRun.Block("Cover", new Vector3(10f, 1f, 10f), new Vector3(4f, 2f, 1f));
            GameRun.Block("Pillar", new Vector3(-8f, 1.5f, 14f), new Vector3(1.5f, 3f, 1.5f));
        });
        for (int i = 0; i < 8; i++)
        {
            bool aware = i % 2 == 0;
            arena.Spawn(new Vector3(-21f + 6f * i, 0f, aware ? 15f : 40f), aware ? 180f : 0f, e =>
            {
                // Telegraphing again and again, never firing: a shot is a spawn.
                var shoot = e.GetComponent<DodgeShootAction>()!;
                shoot.CD.maxTime = 0.3f;
                shoot.shootNum = 0;
                e.GetComponent<EnemyFind>()!.canPerspective = aware;
            });
        }
        arena.StepSeconds(3f);
        Assert.Contains(arena.Manager.EnemyList, e => e.GetComponent<EnemyController>()!.CurrentStateName == nameof(EnemyAttackList));
        Assert.Contains(arena.Manager.EnemyList, e => e.GetComponent<EnemyController>()!.CurrentStateName == nameof(EnemyPatrol));

        using var log = new LogCapture();
        var allocating = new List<(int frame, long bytes)>(64);
        DodgeShootAction[] shooters = arena.Manager.EnemyList.Select(e => e.GetComponent<DodgeShootAction>()!).ToArray();
        var charging = new bool[shooters.Length];
        int telegraphs = 0;
        for (int f = 0; f < 900; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            arena.Step(1);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0) allocating.Add((f, bytes));
            for (int i = 0; i < shooters.Length; i++)
            {
                if (shooters[i].isCharging && !charging[i]) telegraphs++;
                charging[i] = shooters[i].isCharging;
            }
        }
        Assert.True(telegraphs >= 20, $"{telegraphs} telegraphs");
        // Work done every frame, every sight check (0.1 s), path query (0.3 s) or strafe point (1 s) would show in 15
        // frames or more of these 900. Lone frames are allowed: a run alone shows the same 4 frames allocating once
        // (56 to 500 B), and in a parallel run one or two more of about 8 KB come and go (other allocation tests see
        // them too). The enemies' own queries allocate nothing; the bench's allocation samples in such runs were
        // physics contact buffers growing.
        Assert.True(allocating.Count <= 8, "allocating frames (frame, bytes): " + string.Join(", ", allocating));
        Assert.Empty(log.Lines);
    }
}
