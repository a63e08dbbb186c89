using System.Text.Json;
using Riposte.Engine.Core;
using Riposte.Engine.Input;
using Riposte.Game.Player;
using Riposte.Game.Scoring;
using Riposte.Game.Skills;
using Riposte.Game.Weapons;

namespace Riposte.Game.Tests.Content;

/// <summary>
/// The scripted explosions run of the training ground (Scripts/explosions_run.txt), headless at 60 frames a second with
/// the world's fixed seed: the launcher off the rack, a rocket into the barrel chain from 28 m, a grenade at the feet
/// detonated by a second press, a flash-bang thrown ahead that blinds the player and stuns the range's dummies; then
/// the state dump.
/// </summary>
public sealed class ExplosionsRunTests
{
    readonly record struct Frame(float Time, string Weapon, int Barrels, float Health, float Vy, float Energy, int Grenades, float Cooldown, float FlashCooldown, float DummyDizzy);

    sealed class Recording
    {
        public readonly List<Frame> Frames = new();
        public readonly List<(float Time, string Text, int Score)> Awards = new();
        public readonly List<string> Info = new();
        public JsonElement Dump;

        public Frame At(float time) => Frames.First(f => f.Time >= time - 1e-4f);
    }

    const float Length = 20f;

    static Recording Play()
    {
        var rec = new Recording();
        using var logs = new LogCapture();
        using var run = GameRun.TrainingGround();
        run.World.Input.AddFeed(InputScript.Load(GameRun.ScriptPath("explosions_run.txt")));
        int seen = 0;
        Riposte.Game.Enemies.EnemyHealth? dummy = null;
        for (int i = 0; i < (int)(Length * 60); i++)
        {
            run.Step();
            float t = (i + 1) * GameRun.Dt;
            int barrels = 0;
            for (int k = 1; k <= Riposte.Game.Content.TrainingGround.BarrelCount; k++)
                if (run.World.Find("Barrel_" + k) is { DestroyPending: false }) barrels++;
            SkillUser user = run.Root.Find("SkillHolder")!.GameObject.GetComponent<SkillUser>()!;
            dummy ??= run.World.FindComponents<Riposte.Game.Enemies.EnemyHealth>()
                .OrderBy(e => System.Numerics.Vector3.Distance(e.Transform.Position, Riposte.Game.Content.TrainingGround.DummyPosts[0])).FirstOrDefault();
            var skill = (SkillGrenade)user.currentSkillList[0]!;
            var flash = (SkillThrowBase)user.currentSkillList[1]!;
            rec.Frames.Add(new Frame(t, SumWeapon.ins!.currentWeaponBase!.Name, barrels, PlayerHealth.ins!.currentHealth,
                run.Body.Velocity.Y, user.currentEnergy, skill.GrenadeCount, skill.CooldownLeft, flash.CooldownLeft, dummy?.dizzyTimer ?? -1f));
            ScoreManager score = ScoreManager.ins!;
            int n = 0;
            foreach (ScoreRequest r in score.scoreQueue)
                if (n++ >= seen) rec.Awards.Add((t, r.text, r.score));
            seen = score.scoreQueue.Count;
        }
        rec.Dump = JsonDocument.Parse(StateDump.ToJson(run.World)).RootElement.Clone();
        rec.Info.AddRange(logs.Of(LogLevel.Info));
        return rec;
    }

    static readonly Lazy<Recording> Run = new(Play);

    [Fact]
    public void The_launcher_comes_off_the_rack_and_its_rocket_sets_off_the_whole_chain_from_beyond_every_blast()
    {
        Assert.Equal("战术匕首", Run.Value.At(2.7f).Weapon);
        Assert.Equal("火箭筒", Run.Value.At(3.2f).Weapon);
        Assert.Equal(5, Run.Value.At(13.5f).Barrels);
        Frame after = Run.Value.At(15f);
        Assert.Equal(0, after.Barrels);
        Assert.Equal(Run.Value.At(13f).Health, after.Health);
        // The crates beside the chain are gone with it.
        JsonElement[] objects = Run.Value.Dump.GetProperty("objects").EnumerateArray().ToArray();
        Assert.DoesNotContain(objects, o => o.GetProperty("path").GetString()!.StartsWith("BarrelCrate_", StringComparison.Ordinal));
        Assert.DoesNotContain(objects, o => o.GetProperty("path").GetString()!.StartsWith("Barrel_", StringComparison.Ordinal));
    }

    [Fact]
    public void A_grenade_at_the_feet_detonated_early_launches_the_player_unhurt_and_pays_the_jump()
    {
        Frame before = Run.Value.At(15.5f);
        Frame thrown = Run.Value.Frames.First(f => f.Grenades == 1);
        Assert.InRange(thrown.Time, 15.6f, 15.7f);   // 0.1 s after the press
        Assert.Equal(before.Energy - 25f, Run.Value.At(15.55f).Energy, 0.5f);
        Frame gone = Run.Value.Frames.First(f => f.Time > thrown.Time && f.Grenades == 0);
        Assert.InRange(gone.Time, 15.9f, 16f);        // the second press at 15.9 s set it off
        float peak = Run.Value.Frames.Where(f => f.Time > 15.9f && f.Time < 16.3f).Max(f => f.Vy);
        Assert.InRange(peak, 6f, 20f);
        Assert.Equal(before.Health, Run.Value.At(17f).Health);
        var jump = Assert.Single(Run.Value.Awards, a => a.Text == ThrowGrenade.JumpScoreText);
        Assert.InRange(jump.Score, 50, 100);
        // The detonation was free: the cooldown of the throw runs on, energy only regenerates.
        Frame end = Run.Value.Frames[^1];
        Assert.Equal(0, end.Grenades);
        Assert.True(Run.Value.At(16f).Cooldown > 3f);
    }

    [Fact]
    public void The_dump_shows_the_grenade_skills_read_outs()
    {
        JsonElement skill = Run.Value.Dump.GetProperty("objects").EnumerateArray()
            .First(o => o.GetProperty("path").GetString()!.EndsWith("/SkillHolder/SkillGrenade", StringComparison.Ordinal))
            .GetProperty("components").GetProperty("SkillGrenade");
        Assert.Equal(0, skill.GetProperty("GrenadeCount").GetInt32());
        // Thrown at 15.5 s with a 4 s cooldown: over by the dump at 20 s.
        Assert.True(skill.GetProperty("CooldownLeft").GetSingle() <= 0f);
    }

    [Fact]
    public void A_flash_bang_thrown_ahead_costs_its_energy_starts_its_8_s_blinds_the_player_and_stuns_the_dummies()
    {
        Frame before = Run.Value.At(18.2f);
        Frame after = Run.Value.At(18.3f);
        Assert.Equal(before.Energy - 25f, after.Energy, 0.5f);
        Assert.InRange(after.FlashCooldown, 7.8f, 8f);
        Assert.Single(Run.Value.Info, m => m == "玩家被闪");
        // The range's dummies in its sight (10, 25 and 50 m from the firing line) are stunned: 30 points.
        Frame flashed = Run.Value.Frames.First(f => f.DummyDizzy > 0f);
        Assert.Equal(3.5f, flashed.DummyDizzy, 0.05f);
        Assert.InRange(flashed.Time, 19.2f, 19.5f);   // thrown 0.1 s after the press, then its 1 s fuse
        Assert.Equal(30, Assert.Single(Run.Value.Awards, a => a.Text == FlashBang.StunScoreText).Score);
        Assert.Equal(before.Health, Run.Value.Frames[^1].Health);
    }
}
