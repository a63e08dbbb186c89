/*
 * Checks when a hazard zone deals damage and to whom. The player is moved into the zone with
 * Place, and the physics steps that follow produce the entry hit and the repeated ones. Health is
 * read through the static PlayerHealth.ins, so a GameRun with a player has to exist first.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Game.Content;
using Riposte.Game.Foundation;
using Riposte.Game.Player;
using Riposte.Game.Props;

namespace Riposte.Game.Tests.Props;

public sealed class HazardZoneTests
{
    static PlayerHealth Health => PlayerHealth.ins!;

    [Fact]
    public void The_hazard_patch_hurts_10_on_entry_and_every_half_second_inside_and_stops_outside()
    {
        using var run = GameRun.TrainingGround();
        run.Step(2);
        run.Place(TrainingGround.HazardCenter with { Y = 0.05f });
        // Entry (the first physics step after the move), then 0.5 s and 1.0 s later.
        run.Step(3);
        Assert.Equal(90f, Health.currentHealth, 2);
        run.Step(30);
        Assert.Equal(80f, Health.currentHealth, 2);
        run.Step(30);
        Assert.Equal(70f, Health.currentHealth, 2);
        Assert.True(Health.yellowHealth.Value > 0f);

        run.Place(TrainingGround.StartPoint);
        // Ninety steps are 1.5 s, room for three more hits if leaving had not ended them.
        run.Step(90);
        Assert.Equal(70f, Health.currentHealth, 2);
    }

    [Fact]
    public void Paused_inside_the_hazard_nothing_more_is_dealt()
    {
        using var run = GameRun.TrainingGround();
        run.Step(2);
        run.Place(TrainingGround.HazardCenter with { Y = 0.05f });
        run.Step(3);
        // The entry hit has landed by now, so health must stay at 90 for 120 paused steps.
        TimeManager.ins!.Pause();
        run.Step(120);
        Assert.Equal(90f, Health.currentHealth, 2);
    }

    [Fact]
    public void Only_colliders_tagged_PlayerBody_are_hurt_through_the_hittable_above_them()
    {
        using var run = GameRun.Flat(w =>
        {
            var zone = GameRun.Block("Zone", new Vector3(0f, 0.5f, 5f), new Vector3(3f, 1f, 3f), GameLayers.IgnoreRaycast, trigger: true);
            zone.AddComponent(new HazardZone { damage = 7f });
            // A crate in the zone takes nothing, even with a hittable on it.
            var crate = GameRun.Block("Crate", new Vector3(0.5f, 0.4f, 5f), new Vector3(0.5f, 0.5f, 0.5f));
            crate.AddComponent<Rigidbody>();
            crate.AddComponent<Target>();
        });
        // The zone spans z 3.5 to 6.5 and the player is still at the origin, so only the crate is
        // inside.
        run.Step(30);
        Assert.Equal(0, run.World.Find("Crate")!.GetComponent<Target>()!.hits);
        Assert.Equal(100f, Health.currentHealth);

        // The player enters at x -0.8, clear of the crate, which spans 0.25 to 0.75. One entry hit
        // of 7 leaves 93.
        run.Place(new Vector3(-0.8f, 0.05f, 5f));
        run.Step(3);
        Assert.Equal(93f, Health.currentHealth, 2);
    }

    sealed class Target : Component, IHittable
    {
        public int hits;
        public void TakeDamage(HitInfo hit) => hits++;
        public GameObject HittedObj => GameObject;
    }
}
