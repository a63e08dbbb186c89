/*
 * Checks that a scene of standing props and live grenades runs without allocating managed memory
 * per frame. It spawns the objects, brings half of the barrels to smoking, lets one-time work
 * finish, and only then measures 60 steps.
 */
using System.Numerics;
using Riposte.Engine;
using Riposte.Engine.Core;
using Riposte.Game.Content;
using Riposte.Game.Projectiles;
using Riposte.Game.Props;
using Riposte.Game.Skills;
using Riposte.Tests;

namespace Riposte.Game.Tests.Props;

public sealed class PropAllocationTests
{
    static readonly Vector3 Away = new(150f, 0.02f, 150f);

    [Fact]
    public void Intact_and_smoking_props_and_live_grenades_allocate_nothing_per_frame()
    {
        using var run = GameRun.Flat(start: Away);
        SceneManager scenes = run.World.Scenes;
        var barrels = new List<ObjectHealth>();
        for (int i = 0; i < 6; i++)
        {
            GameObject b = GameObject.Instantiate(scenes.Template(PropTemplates.BarrelName)!, new Vector3(i * 3f, 0f, 0f), Quaternion.Identity);
            barrels.Add(b.GetComponent<ObjectHealth>()!);
            GameObject.Instantiate(scenes.Template(PropTemplates.CrateName)!, new Vector3(i * 3f, 0f, 4f), Quaternion.Identity);
        }
        GameObject.Instantiate(scenes.Template(PropTemplates.WallName)!, new Vector3(0f, 0f, 10f), Quaternion.Identity);
        for (int i = 0; i < 3; i++)
        {
            var g = GameObject.Instantiate(scenes.Template(ThrowableTemplates.GrenadeName)!, new Vector3(i * 3f, 0.06f, -4f), Quaternion.Identity)
                .GetComponent<ThrowGrenade>()!;
            // A fuse of 1000 s keeps the grenades from exploding during the 181 or more steps of
            // the test.
            g.EC.explodeCD.maxTime = 1000f;
        }
        run.Step();
        // Half of the barrels smoke (their smoke is spawned once, below half health).
        for (int i = 0; i < 3; i++) barrels[i].health = 40f;
        // Spawning smoke allocates, so 120 steps pass before measuring. The two counts after it
        // confirm that the measured scene really holds three smoking barrels and three grenades.
        run.Step(120);
        Assert.Equal(3, Copies(ExplosionEffects.SmokeName));
        Assert.Equal(3, run.World.FindComponents<ThrowGrenade>().Count);

        long bytes = Allocations.Least(() => run.Step(60));
        Assert.Equal(0, bytes);

        int Copies(string name)
        {
            // Counting goes through the bombs' own SmokeEffect, so a smoke that is missing or
            // destroyed is not counted.
            int n = 0;
            foreach (ObjectBomb b in run.World.FindComponents<ObjectBomb>())
                if (b.SmokeEffect.Alive() && b.SmokeEffect!.Name.StartsWith(name, StringComparison.Ordinal)) n++;
            return n;
        }
    }
}
