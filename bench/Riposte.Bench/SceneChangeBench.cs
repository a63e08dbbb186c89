using System.Diagnostics;
using Riposte.Engine;
using Riposte.Engine.Core;
using Riposte.Game;
using Riposte.Game.SceneFlow;

namespace Riposte.Bench;

/// <summary>
/// The time a scene change takes beyond its 0.6 s closed-eyes wait: from a click on the start screen's 训练场 button
/// until the training ground has run its first frame, in a loop where each frame lasts as long as the one before took
/// (at least 1/60 s), as the window's loop does. Cold is the first change of the process; warm the median of the rest.
/// </summary>
public static class SceneChangeBench
{
    public static void Run()
    {
        Log.ToConsole = false;
        const int changes = 7;
        var beyond = new double[changes];
        var buildMs = new double[changes];
        using var world = new World(new WorldOptions { Seed = 1 });
        SceneSources.RegisterAll(world, typeof(GameAssembly).Assembly);
        for (int n = 0; n < changes; n++)
        {
            world.Scenes.LoadScene("StartScreen");
            for (int i = 0; i < 10; i++) world.Step(1 / 60f);
            ChangeSceneComponent? button = world.FindComponents<ChangeSceneComponent>().Find(c => c.scene.SceneName == "TrainingGround");
            if (button is null)
            {
                Console.WriteLine("scenes: the start screen has no 训练场 button");
                return;
            }
            button.ButtonChangeScene();
            double elapsed = 0, longest = 0;
            float dt = 1 / 60f;
            bool arrived = false;
            for (int frame = 0; frame < 600; frame++)
            {
                long t0 = Stopwatch.GetTimestamp();
                world.Step(dt);
                double took = Stopwatch.GetElapsedTime(t0).TotalSeconds;
                elapsed += dt;
                longest = Math.Max(longest, took);
                // The frame after the switch is the new scene's first.
                if (arrived) break;
                arrived = world.Scenes.ActiveScene.Name == "TrainingGround";
                dt = (float)Math.Max(1 / 60.0, took);
            }
            beyond[n] = (elapsed - ChangeSceneSystem.CloseWait) * 1000.0;
            buildMs[n] = longest * 1000.0;
            // Back without the rig, as a give-up leaves it.
            if (world.FindWithTag("Player") is { } player) world.DestroyImmediate(player.Transform.Root.GameObject);
        }
        double[] warm = beyond[1..];
        Array.Sort(warm);
        double[] warmBuild = buildMs[1..];
        Array.Sort(warmBuild);
        Console.WriteLine($"scenes: start screen click to the training ground's first frame, beyond the {ChangeSceneSystem.CloseWait} s wait");
        Console.WriteLine($"scenes: cold {beyond[0]:F0} ms (longest frame {buildMs[0]:F0} ms), warm median {warm[warm.Length / 2]:F0} ms " +
                          $"(longest frame {warmBuild[warmBuild.Length / 2]:F0} ms), over {changes - 1} warm changes");
    }
}
