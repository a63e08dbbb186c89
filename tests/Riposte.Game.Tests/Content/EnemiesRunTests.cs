using System.Numerics;
using System.Text.Json;
using Riposte.Engine.Core;
using Riposte.Engine.Input;
using Riposte.Game.Enemies;
using TrainingGround = Riposte.Game.Content.TrainingGround;
using Riposte.Game.Player;
using Riposte.Game.Scoring;
using Riposte.Game.Weapons;

namespace Riposte.Game.Tests.Content;

/// <summary>
/// The scripted enemies run of the training ground (Scripts/enemies_run.txt), headless at 60 frames a second with the
/// world's fixed seed 1 (as `--scene TrainingGround --headless --frames 2790 --fixed-dt 0.016666668 --seed 1 --input
/// tests/Riposte.Game.Tests/Scripts/enemies_run.txt --dump-state FILE`): the rack's rifle, fourteen taps at the 10 m
/// dummy's head from 7.8 m, the yard switched on at 24.3 s, then standing there until 46.5 s; then the state dump.
/// </summary>
public sealed class EnemiesRunTests
{
    public const int Frames = 2790;
    const float Damage = 24f, RiflemanDamage = 8f, SniperDamage = 35f;

    readonly record struct Frame(float Time, float Health, float Score, string Weapon, int Rounds, GameObject? Dummy, float DummyHealth,
        string Meter, int YardEnemies, bool Charging);

    sealed class Recording
    {
        public readonly List<Frame> Frames = new();
        public readonly List<string> Info = new();
        /// <summary>Each yard enemy's distance to the player in the frames it was searching for the player.</summary>
        public readonly Dictionary<EnemyController, List<(float Time, float Distance)>> Finding = new();
        public JsonElement Dump;
        public Frame At(float time) => Frames.First(f => f.Time >= time - 1e-4f);
    }

    static Recording Play()
    {
        var rec = new Recording();
        using var logs = new LogCapture();
        using (var run = GameRun.TrainingGround())
        {
            run.World.Input.AddFeed(InputScript.Load(GameRun.ScriptPath("enemies_run.txt")));
            TargetSpawner post = run.World.Find("DummyPost_10m")!.GetComponent<TargetSpawner>()!;
            GameObject yard = run.World.Find(TrainingGround.PanelName)!.GetComponent<Riposte.Game.Props.ControlPanel>()!.CreatePoints[0];
            for (int i = 0; i < Frames; i++)
            {
                run.Step();
                GameObject? dummy = post.currentEnemy;
                EnemyHealth? dh = dummy.Alive() ? dummy!.GetComponent<EnemyHealth>() : null;
                string meter = dh?.GetComponent<EnemyHealthDamageRecord>()?.resultText ?? "";
                bool charging = false;
                int count = 0;
                foreach (EnemyController ec in yard.GetComponentsInChildren<EnemyController>())
                {
                    count++;
                    if (ec.EF is { isFinding: true })
                    {
                        if (!rec.Finding.TryGetValue(ec, out var track)) rec.Finding[ec] = track = new();
                        track.Add(((i + 1) * GameRun.Dt, Vector3.Distance(ec.Transform.Position, run.Root.Position)));
                    }
                    charging |= ec.GetComponent<DodgeShootAction>() is { isCharging: true };
                }
                WeaponBase w = SumWeapon.ins!.currentWeaponBase!;
                ScoreManager score = ScoreManager.ins!;
                rec.Frames.Add(new Frame((i + 1) * GameRun.Dt, PlayerHealth.ins!.currentHealth, score.currentScore, w.Name, w.currentBullet, dummy,
                    dh?.health ?? float.NaN, meter, count, charging));
            }
            rec.Dump = JsonDocument.Parse(StateDump.ToJson(run.World)).RootElement.Clone();
        }
        rec.Info.AddRange(logs.Of(LogLevel.Info));
        return rec;
    }

    static readonly Lazy<Recording> Run = new(Play);

    static IEnumerable<JsonElement> Objects => Run.Value.Dump.GetProperty("objects").EnumerateArray();

    [Fact]
    public void Every_tap_till_the_break_is_a_head_shot_and_the_meter_adds_them_up()
    {
        Frame before = Run.Value.At(16.9f);
        Assert.Equal(("突击步枪", 30), (before.Weapon, before.Rounds));
        Assert.Equal(500f, before.DummyHealth);
        // The last frame the first dummy stood: ten head shots of 48, the eleventh breaks it.
        Frame last = Run.Value.Frames.Last(f => ReferenceEquals(f.Dummy, before.Dummy) && !float.IsNaN(f.DummyHealth));
        Assert.Equal(500f - 10f * 2f * Damage, last.DummyHealth);
        // Fourteen taps in all; the eleventh was in flight in that frame.
        Assert.Equal(19, last.Rounds);
        Assert.Equal(16, Run.Value.At(23f).Rounds);
        Assert.Equal("总伤害：480.0\n单次伤害：48.0\n每秒伤害：" + last.Meter.Split("每秒伤害：")[1], last.Meter);
        Assert.Equal(11, Run.Value.Info.Count(l => l == "EntityBullet对训练木桩(Clone)造成了48点伤害"));
        Assert.Contains("训练木桩(Clone)死亡！", Run.Value.Info);
    }

    [Fact]
    public void Each_head_shot_pays_its_damage_and_the_head_kill_twice_the_dummy_health()
    {
        // Paid 0.1 s apart as they come: the ten head shots before the last, then its 48 and the kill's 1000.
        Assert.Equal(10 * 48, Run.Value.At(21f).Score);
        Assert.Equal(11 * 48 + 1000, Run.Value.At(23f).Score);
        // Nothing else scores: in the dump at the end the label shows the same.
        JsonElement manager = Objects.First(o => o.GetProperty("components").TryGetProperty("ScoreManager", out _));
        Assert.Equal(11 * 48 + 1000, manager.GetProperty("components").GetProperty("ScoreManager").GetProperty("currentScore").GetSingle());
    }

    [Fact]
    public void The_break_heals_the_player_to_120_and_the_dummy_is_back_3_s_later()
    {
        GameObject first = Run.Value.At(16.9f).Dummy!;
        Frame broke = Run.Value.Frames.First(f => f.Time > 17f && !(f.DummyHealth > 0f));
        Assert.Equal(120f, Run.Value.At(broke.Time + 0.1f).Health);
        Frame back = Run.Value.Frames.First(f => f.Dummy is not null && !ReferenceEquals(f.Dummy, first));
        // Respawned in real seconds; the corpse's 0.05 s come first.
        Assert.InRange(back.Time - broke.Time, 3f, 3.1f);
        // Its health is filled as it starts, in the next frame.
        Frame started = Run.Value.At(back.Time + 0.05f);
        Assert.Equal(500f, started.DummyHealth);
        Assert.Equal("总伤害：0.0\n单次伤害：0.0\n每秒伤害：0.0", started.Meter);
    }

    [Fact]
    public void The_yard_switched_on_sends_riflemen_that_find_close_in_and_charge()
    {
        Assert.All(Run.Value.Frames.Where(f => f.Time < 34f), f => Assert.Equal(0, f.YardEnemies));
        Frame first = Run.Value.Frames.First(f => f.YardEnemies > 0);
        // Ten seconds after the press (sampled in the frame after 24.3 s): the batch of two.
        Assert.InRange(first.Time, 34.3f, 34.4f);
        Assert.Equal(TrainingGround.YardBatch, first.YardEnemies);
        // One of them, searching, covers more than 3 m toward the player within a second and a half.
        Assert.Contains(Run.Value.Finding.Values, track => track.Any(a => track.Any(b =>
            b.Time > a.Time && b.Time - a.Time <= 1.5f && b.Distance < a.Distance - 3f)));
        float firstFinding = Run.Value.Finding.Values.Min(track => track[0].Time);
        Assert.Contains(Run.Value.Frames, f => f.Charging && f.Time > firstFinding);
    }

    [Fact]
    public void The_dump_holds_the_yard_enemies_and_the_player_down_by_whole_shots()
    {
        string[] paths = Objects.Select(o => o.GetProperty("path").GetString()!).ToArray();
        // Two batches of two by 46.5 s (10 and 20 s after the press), none killed.
        Assert.Equal(2 * TrainingGround.YardBatch, paths.Count(p => p.StartsWith(TrainingGround.YardSpawnerName + "/") && p.Count(c => c == '/') == 1));
        Assert.Equal(2 * TrainingGround.YardBatch, Run.Value.Frames[^1].YardEnemies);
        JsonElement player = Objects.First(o => o.GetProperty("path").GetString() == "PlayerAndUI(Clone)" ||
            o.GetProperty("components").TryGetProperty("PlayerHealth", out _));
        float health = player.GetProperty("components").GetProperty("PlayerHealth").GetProperty("currentHealth").GetSingle();
        float lost = 120f - health;
        Assert.True(lost > 0f, "never hurt");
        // Riflemen hit for 8, snipers for 35: the loss is a sum of whole hits.
        bool whole = Enumerable.Range(0, (int)(lost / SniperDamage) + 1).Any(s => (lost - s * SniperDamage) % RiflemanDamage == 0f);
        Assert.True(whole, $"lost {lost}");
        Assert.Equal(health, Run.Value.Frames[^1].Health);
        Assert.Contains(Objects, o => o.GetProperty("components").TryGetProperty("DodgeShootAction", out _));
        Assert.Contains("TrainingGround", Run.Value.Dump.GetProperty("scenes").EnumerateArray().Select(s => s.GetString()));
    }
}
