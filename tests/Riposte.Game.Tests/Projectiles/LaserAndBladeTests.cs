/*
 * Tests the two attacks that hit along a line or volume instead of flying: lasers, which deal
 * their damage once, and blades, which keep checking for as long as they live. Each test fires
 * through the shared fixture and steps the run, then reads TargetDummy.Hits and the blood, sparks
 * and holes left behind. Blade tests step until the blade's object is destroyed, so its whole life
 * is covered. Both kinds borrow from the static SweepBuffers pool, which the last test checks for
 * leaks.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Game.Content;
using Riposte.Game.Foundation;
using Riposte.Game.Projectiles;
using static Riposte.Game.Tests.Projectiles.ProjectileFixture;

namespace Riposte.Game.Tests.Projectiles;

public sealed class LaserAndBladeTests
{
    static readonly AmmoData Beam = new(80f, 0f, 3f);

    [Fact]
    public void A_laser_through_body_then_head_deals_one_head_shot()
    {
        // The body is struck before the head on this line, yet the single hit must name the head.
        // Damage therefore cannot be dealt at the first contact: the parts of one enemy are
        // weighed together and the head wins.
        using var run = GameRun.Flat();
        TargetDummy enemy = Enemy("Enemy", new Vector3(5f, 0f, 10f));
        // Rising: it enters the body's front low and leaves through the head.
        Vector3 from = new(5f, 0.2f, 8.9f);
        Vector3 to = new(5f, HeadHeight, 10f);
        // The direction is passed unnormalised, with a length well above 1. The beam must still
        // measure 500, so its length may not scale with this vector.
        var laser = Fire<LaserBullet>(run, Laser, from, to - from, Beam, PlayerOf(run));
        run.Step();

        HitInfo hit = Assert.Single(enemy.Hits);
        Assert.Equal("Head", hit.target!.Name);
        Assert.True(GameTags.IsHeadShot(hit));
        Assert.Equal(AttackEnum.Laser, hit.attackType);
        Assert.Same(laser.GameObject, hit.bullet);
        // Both parts were marked; the beam is drawn at full length from the muzzle.
        Assert.Equal(2, Copies(run, ProjectileTemplates.BloodName).Count);
        Assert.Equal(from, laser.line!.GetPosition(0));
        Assert.Equal(500f, Vector3.Distance(from, laser.line.GetPosition(1)), 0.01f);
    }

    [Fact]
    public void A_laser_pierces_a_wall_and_each_enemy_on_its_line_once_but_never_its_shooter()
    {
        using var run = GameRun.Flat();
        run.Step(2);
        // A dummy on the player records any damage that reaches him. The ray starts inside his
        // capsule, so he is the first thing it could hit.
        var self = PlayerOf(run).AddComponent<TargetDummy>();
        TargetDummy near = Enemy("Near", new Vector3(0f, 0f, 8f));
        TargetDummy far = Enemy("Far", new Vector3(0f, 0f, 20f));
        GameObject wall = GameRun.Block("Wall", new Vector3(0f, 1f, 14f), new Vector3(4f, 4f, 0.3f));
        // From inside the player's own capsule, at body height.
        Vector3 from = new(0f, BodyHeight, 0f);
        Fire<LaserBullet>(run, Laser, from, Vector3.UnitZ, Beam, PlayerOf(run));
        run.Step();

        Assert.Empty(self.Hits);
        Assert.Equal("Body", Assert.Single(near.Hits).target!.Name);
        Assert.Equal("Body", Assert.Single(far.Hits).target!.Name);
        // The wall is centred at 14 and is 0.3 thick, so the spark belongs on its front face at
        // 13.85.
        Assert.Contains(Copies(run, ProjectileTemplates.HitSparkName), s => MathF.Abs(s.Transform.Position.Z - (14f - 0.15f)) < 0.02f);
        Assert.Contains(Copies(run, ProjectileTemplates.BulletHoleName), h => h.Transform.Parent == wall.Transform);
        // The laser may still exist after its first step, so this wait shows that it does not hurt
        // the same enemy again later.
        run.Step(30);
        Assert.Single(near.Hits);
    }

    [Fact]
    public void A_blade_hits_each_target_once_however_long_it_stays_on_them()
    {
        using var run = GameRun.Flat();
        // Both enemies stand within the blade's reach of 3, one behind the other, so the first
        // must not shield the second.
        TargetDummy first = Enemy("First", new Vector3(5f, 0f, 1.5f));
        TargetDummy second = Enemy("Second", new Vector3(5f, 0f, 2.5f));
        var knife = new GameObject("Knife");
        knife.Transform.Position = new Vector3(5f, BodyHeight, 0f);
        // The blade is parented to the knife, as in a real swing, so it moves with it.
        var blade = Fire<KnifeAttackShoot>(run, Blade, knife.Transform.Position, Vector3.UnitZ, new AmmoData(40f, 3f, 2f),
            PlayerOf(run), parent: knife.Transform);

        Assert.True(run.StepUntil(() => blade.GameObject.IsDestroyed, 30));
        Assert.Single(first.Hits);
        Assert.Single(second.Hits);
        Assert.Equal(AttackEnum.Knife, first.Hits[0].attackType);
        // The blade passes at body height, so the hit must not count as a head shot.
        Assert.False(GameTags.IsHeadShot(first.Hits[0]));
        // One burst of blood each, and a blade leaves no bullet holes.
        Assert.Equal(2, Copies(run, ProjectileTemplates.BloodName).Count);
        Assert.Empty(Copies(run, ProjectileTemplates.BulletHoleName));
    }

    [Fact]
    public void A_blade_follows_its_swing_and_hits_what_comes_into_it_later()
    {
        using var run = GameRun.Flat();
        // The enemy stands 3 to the side of the blade's starting line, out of its way until the
        // knife moves.
        TargetDummy aside = Enemy("Aside", new Vector3(8f, 0f, 2f));
        var knife = new GameObject("Knife");
        knife.Transform.Position = new Vector3(5f, BodyHeight, 0f);
        var blade = Fire<KnifeAttackShoot>(run, Blade, knife.Transform.Position, Vector3.UnitZ, new AmmoData(40f, 3f, 0f),
            PlayerOf(run), parent: knife.Transform);
        run.Step(2);
        Assert.Empty(aside.Hits);

        // Only the parent is moved. A hit now shows both that the blade follows it and that it
        // looks for targets again after its first steps.
        knife.Transform.Position = new Vector3(8f, BodyHeight, 0f);
        Assert.True(run.StepUntil(() => blade.GameObject.IsDestroyed, 30));
        Assert.Single(aside.Hits);
    }

    // Reach 3 and the template's half-width: a front face at 2.5 is struck, one at 3.5 is not.
    [Theory]
    [InlineData(2.5f, true, true)]
    [InlineData(3.5f, true, false)]
    [InlineData(2.5f, false, false)]
    public void A_blade_reaches_as_far_as_its_reach_and_only_the_other_side(float faceDistance, bool playerShot, bool hits)
    {
        using var run = GameRun.Flat();
        // The dummy's front face is 0.3 ahead of its centre, so adding 0.3 puts that face exactly
        // at faceDistance.
        TargetDummy target = Enemy("Target", new Vector3(5f, 0f, faceDistance + 0.3f));
        // In the last row the shooter is another enemy, far off at x = -20. The target is as near
        // as in the first row, so its lack of hits comes from the sides being the same and not
        // from range.
        GameObject shooter = playerShot ? PlayerOf(run) : Enemy("Shooter", new Vector3(-20f, 0f, 0f)).GameObject;
        var blade = Fire<KnifeAttackShoot>(run, Blade, new Vector3(5f, BodyHeight, 0f), Vector3.UnitZ, new AmmoData(40f, 3f, 0f), shooter);

        Assert.True(run.StepUntil(() => blade.GameObject.IsDestroyed, 30));
        Assert.Equal(hits ? 1 : 0, target.Hits.Count);
    }

    [Fact]
    public void Blades_and_lasers_give_their_hit_buffers_back()
    {
        using var run = GameRun.Flat();
        Enemy("Target", new Vector3(5f, 0f, 2f));
        // The pool is static, so earlier tests may have left buffers in it. Starting from 0, the
        // first pass makes two and both return, giving 2; starting from 5, the count must come
        // back to 5.
        int before = SweepBuffers.FreeCount;
        for (int i = 0; i < 3; i++)
        {
            var blade = Fire<KnifeAttackShoot>(run, Blade, new Vector3(5f, BodyHeight, 0f), Vector3.UnitZ, new AmmoData(40f, 3f, 0f), PlayerOf(run));
            Fire<LaserBullet>(run, Laser, new Vector3(5f, BodyHeight, 0f), Vector3.UnitZ, Beam, PlayerOf(run));
            // Waiting for the blade to end lets both buffers return before the next pass. A buffer
            // kept by either attack would leave the final count short or force new ones to be
            // made.
            Assert.True(run.StepUntil(() => blade.GameObject.IsDestroyed, 30));
        }
        // A blade and a laser were alive together, so at most two buffers were ever made, and all came back.
        Assert.Equal(Math.Max(before, 2), SweepBuffers.FreeCount);
    }
}
