/*
 * Tests the two throws the player rig carries, a SkillGrenade in slot 0 and a SkillThrowBase in
 * slot 1. A press charges energy at once, the grenade appears in grenadeList about 0.1 s later,
 * and a press while it is live sets it off for free. Tests follow that path through key presses
 * and stepped frames, reading energy and the list after each stage. The last test swaps in a skill
 * that lacks something it needs and expects a single error.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Input;
using Riposte.Engine.Physics;
using Riposte.Game.Content;
using Riposte.Game.Skills;

namespace Riposte.Game.Tests.Skills;

public sealed class ThrowSkillTests
{
    static SkillUser User(GameRun run) => run.Root.Find("SkillHolder")!.GameObject.GetComponent<SkillUser>()!;
    /// <summary>
    /// Needs a filled slot 0 holding a SkillGrenade; the cast or the index fails otherwise.
    /// </summary>
    static SkillGrenade GrenadeSkill(GameRun run) => (SkillGrenade)User(run).currentSkillList[0]!;

    [Fact]
    public void The_rig_carries_the_throw_point_and_both_throws_as_the_issue_sets_them()
    {
        using var run = GameRun.Flat();
        run.Step(2);
        // The point hangs under the look transform, so it turns with the view: 0.2 below it and
        // 0.5 ahead.
        Transform point = run.Look.Transform.Find(ThrowSupport.ThrowPointName)!;
        Assert.Equal(new Vector3(0f, -0.2f, 0.5f), point.LocalPosition);
        SkillGrenade grenade = GrenadeSkill(run);
        var flash = (SkillThrowBase)User(run).currentSkillList[1]!;
        Assert.Equal(("手雷", 25f, 4f, 25f), (grenade.skillName, grenade.energyNeed, grenade.useCD.maxTime, grenade.throwItemSpeed));
        Assert.Equal(("闪光弹", 25f, 8f, 20f), (flash.skillName, flash.energyNeed, flash.useCD.maxTime, flash.throwItemSpeed));
        Assert.NotNull(grenade.SWIcon);
        Assert.NotNull(flash.SWIcon);
    }

    [Fact]
    public void Fast_presses_throw_once_then_detonate_free_then_throw_again_in_the_frame_after_the_blast()
    {
        using var run = GameRun.Flat();
        run.Step(5);
        SkillGrenade skill = GrenadeSkill(run);
        SkillUser user = User(run);
        skill.useCD.maxTime = 0.5f;   // shorter than the fuse, so a throw can follow a detonation
        // With no regeneration the exact values 75 and 50 tell which presses were charged.
        user.energyRegenRate = 0f;

        run.Press(Key.Q);
        run.Step(2);
        Assert.Equal(75f, user.currentEnergy);
        // The energy is already gone while the grenade is still in the hand.
        Assert.Equal(0, skill.GrenadeCount);
        // Within the 0.1 s before the grenade leaves the hand: nothing.
        run.Press(Key.Q);
        run.Step(2);
        Assert.Equal(75f, user.currentEnergy);
        Assert.True(run.StepUntil(() => skill.GrenadeCount == 1, 10));
        ThrowGrenade thrown = skill.grenadeList[0];

        run.Step(40);   // the cooldown is over, the fuse (3 s) is not
        Assert.True(skill.CooldownLeft <= 0f);
        // A live grenade turns this press into a detonation. Energy stays at 75 although the
        // cooldown is over and a throw could be paid for.
        run.Press(Key.Q);
        // Four frames are far less than the fuse has left, so the press must have caused the
        // blast.
        Assert.True(run.StepUntil(() => thrown.IsDestroyed, 4));
        Assert.Equal(75f, user.currentEnergy);
        Assert.Single(Projectiles.ProjectileFixture.Copies(run, ExplosionEffects.ExplosionName));
        // The frame after the blast a press throws again.
        run.Press(Key.Q);
        run.Step(2);
        Assert.Equal(50f, user.currentEnergy);
        Assert.True(run.StepUntil(() => skill.GrenadeCount == 1, 10));
        // The burst grenade has left the list, so index 0 is the new one.
        Assert.NotSame(thrown, skill.grenadeList[0]);
    }

    [Fact]
    public void The_throw_goes_along_the_view_at_the_press_not_after_the_wait()
    {
        using var run = GameRun.Flat();
        run.Step(5);
        SkillGrenade skill = GrenadeSkill(run);
        run.Press(Key.Q);
        run.Step(2);
        run.Look.sumMoveX = 90f;   // the view turns right before the grenade leaves the hand
        Assert.True(run.StepUntil(() => skill.GrenadeCount == 1, 10));
        Vector3 v = skill.grenadeList[0].GetComponent<Rigidbody>()!.Velocity;
        // A throw along the turned view would move along X. Nearly all of the 25 speed on Z shows
        // that the direction was fixed at the press.
        Assert.True(v.Z > 20f && MathF.Abs(v.X) < 2f, $"velocity {v}");
    }

    /// <summary>
    /// Each case lacks one thing, and the error must name it: the throw point, the template, its
    /// Rigidbody, or its ThrowGrenade.
    /// </summary>
    [Theory]
    [InlineData("point", "ThrowGrenadePoint")]
    [InlineData("template", "ItemTemplate")]
    [InlineData("body", "ItemTemplate 上的 Rigidbody")]
    [InlineData("grenade", "ItemTemplate 上的 ThrowGrenade")]
    public void A_throw_missing_what_it_needs_is_one_error_and_presses_do_nothing(string what, string missing)
    {
        using var log = new LogCapture();
        using var run = GameRun.Flat();
        GameObject holder = run.Root.Find("SkillHolder")!.GameObject;
        SkillUser user = holder.GetComponent<SkillUser>()!;
        var broken = new GameObject("BrokenThrow");
        broken.Transform.SetParent(holder.Transform, false);
        // The point is found by name, so renaming it before the first step hides it.
        if (what == "point") run.World.Find(ThrowSupport.ThrowPointName)!.Name = "Elsewhere";
        // The "point" case also gets the plain ball, which has no ThrowGrenade. The error expected
        // there names the point alone, so the point is reported ahead of the template's parts.
        GameObject? template = what switch
        {
            "template" => null,
            "body" => new GameObject("Bodiless"),
            _ => MakeBall(),
        };
        var skill = broken.AddComponent(new SkillGrenade { ItemTemplate = template, energyNeed = 25f });
        user.currentSkillList[0] = skill;
        user.energyRegenRate = 0f;
        run.Step(3);
        run.Press(Key.Q);
        // Longer than the 0.1 s release delay, so a late throw would show in GrenadeCount.
        run.Step(20);
        Assert.Equal($"[投掷技能] BrokenThrow 无法投掷：{missing}", Assert.Single(log.Of(LogLevel.Error), m => m.Contains("BrokenThrow")));
        Assert.Equal(100f, user.currentEnergy);
        Assert.Equal(0, skill.GrenadeCount);
    }

    /// <summary>
    /// Has a collider and a body but no ThrowGrenade. It is inactive, like a template, so it does
    /// not take part in the scene.
    /// </summary>
    static GameObject MakeBall()
    {
        var ball = new GameObject("PlainBall");
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();
        ball.SetActive(false);
        return ball;
    }
}
