using System.Numerics;
using System.Text.Json;
using Riposte.Engine.Core;
using Riposte.Engine.Input;
using Riposte.Game.Weapons;

namespace Riposte.Game.Tests.Content;

/// <summary>
/// The scripted weapons run of the training ground (Scripts/weapons_run.txt), headless at 60 frames a second with the
/// world's fixed seed: the rack's rifle taken, a burst, a reload, the knife and back, the throw; then the state dump.
/// </summary>
public sealed class WeaponsRunTests
{
    readonly record struct Frame(float Time, string Weapon, int Rounds, float FireCD, bool Reloading, bool CarriesGun);

    sealed class Recording
    {
        public readonly List<Frame> Frames = new();
        public readonly List<float> Shots = new();
        public readonly List<string> Warnings = new();
        public JsonElement Dump;

        public Frame At(float time) => Frames.First(f => f.Time >= time - 1e-4f);
    }

    static Recording Play()
    {
        var rec = new Recording();
        using var logs = new LogCapture();
        using (var run = GameRun.TrainingGround())
        {
            run.World.Input.AddFeed(InputScript.Load(GameRun.ScriptPath("weapons_run.txt")));
            GunController? rifle = null;
            float t = 0f;
            for (int i = 0; i < (int)(9.5f * 60); i++)
            {
                t = (i + 1) * GameRun.Dt;
                run.Step();
                SumWeapon sw = SumWeapon.ins!;
                if (rifle is null && sw.gunSlot is { } taken)
                {
                    rifle = taken;
                    rifle.OnFire += () => rec.Shots.Add(t);
                }
                WeaponBase w = sw.currentWeaponBase!;
                rec.Frames.Add(new Frame(t, w.Name, w.currentBullet, w.fireCD, w.isReloading, sw.gunSlot is not null));
            }
            rec.Dump = JsonDocument.Parse(StateDump.ToJson(run.World)).RootElement.Clone();
        }
        rec.Warnings.AddRange(logs.Of(LogLevel.Warning));
        return rec;
    }

    static readonly Lazy<Recording> Run = new(Play);

    static JsonElement Object(string path) =>
        Run.Value.Dump.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("path").GetString() == path);

    [Fact]
    public void The_rifle_comes_off_the_rack_full_and_drawn()
    {
        Assert.Equal(("战术匕首", false), (Run.Value.At(2.3f).Weapon, Run.Value.At(2.3f).CarriesGun));
        Frame taken = Run.Value.At(2.5f);
        Assert.Equal(("突击步枪", 30, true), (taken.Weapon, taken.Rounds, taken.CarriesGun));
    }

    [Fact]
    public void A_half_second_burst_at_rate_10_fires_5_rounds_and_keeps_the_cooldown_remainder()
    {
        float[] burst = Run.Value.Shots.Where(t => t < 4.5f).ToArray();
        Assert.Equal(5, burst.Length);
        // 0.1 s apart, the first in the frame after the press at 3.6 s was sampled.
        Assert.InRange(burst[0], 3.6f, 3.64f);
        // Frame times are floats: an interval can take a frame more and the next one a frame less; the rate holds.
        for (int i = 1; i < burst.Length; i++) Assert.InRange(burst[i] - burst[i - 1], 0.1f - GameRun.Dt - 1e-4f, 0.1f + GameRun.Dt + 1e-4f);
        Assert.True(MathF.Abs((burst[^1] - burst[0]) / (burst.Length - 1) - 0.1f) <= GameRun.Dt / (burst.Length - 1) + 1e-4f, string.Join(", ", burst));
        Frame after = Run.Value.At(4.3f);
        Assert.Equal(25, after.Rounds);
        Assert.InRange(after.FireCD, -1f / 60f - 1e-4f, 0f);
    }

    [Fact]
    public void The_reload_fills_the_magazine_while_it_is_flagged_and_ends_unflagged()
    {
        var reload = Run.Value.Frames.Where(f => f.Reloading && f.Weapon == "突击步枪").ToList();
        Assert.NotEmpty(reload);
        Assert.InRange(reload[0].Time, 4.4f, 4.7f);
        Assert.Equal(25, reload[0].Rounds);
        Assert.Equal(30, reload[^1].Rounds);
        // Over before the knife comes out at 6.8 s.
        Assert.InRange(reload[^1].Time, 5.5f, 6.7f);
        Frame done = Run.Value.At(6.75f);
        Assert.Equal(("突击步枪", 30, false), (done.Weapon, done.Rounds, done.Reloading));
    }

    [Fact]
    public void The_knife_and_back_the_drawing_press_fires_then_the_throw_leaves_the_rifle_in_the_level()
    {
        Assert.Equal("战术匕首", Run.Value.At(6.85f).Weapon);
        Frame back = Run.Value.At(7.65f);
        Assert.Equal(("突击步枪", 29), (back.Weapon, back.Rounds));
        Assert.Single(Run.Value.Shots, t => t > 7.5f && t < 7.7f);
        Frame thrown = Run.Value.At(8.5f);
        Assert.Equal(("战术匕首", false), (thrown.Weapon, thrown.CarriesGun));

        // In the dump: the rifle's holder is a root of the training ground, its pickup showing, its rifle asleep with 29 rounds.
        JsonElement holder = Object("WeaponHolder1(Clone)");
        Assert.True(holder.GetProperty("active").GetBoolean());
        JsonElement pickup = Object("WeaponHolder1(Clone)/突击步枪Pickup");
        Assert.True(pickup.GetProperty("active").GetBoolean());
        JsonElement hand = Object("WeaponHolder1(Clone)/突击步枪");
        Assert.False(hand.GetProperty("active").GetBoolean());
        JsonElement gun = hand.GetProperty("components").GetProperty("AutoGunController");
        Assert.Equal(29, gun.GetProperty("currentBullet").GetInt32());
        Assert.False(gun.GetProperty("isReloading").GetBoolean());
        // Thrown from beside the player toward the south fence, on the floor a second later.
        Vector3 p = Vec(pickup.GetProperty("position"));
        Assert.InRange(p.Z, -1f, 3f);
        Assert.InRange(p.Y, 0f, 0.3f);
        Assert.InRange(p.X, 9f, 12f);
        Assert.Contains("TrainingGround", Run.Value.Dump.GetProperty("scenes").EnumerateArray().Select(s => s.GetString()));
    }

    [Fact]
    public void The_shots_struck_the_fence_and_only_the_last_ones_hole_and_casing_are_left()
    {
        // Holes last 5 s, casings 4 s: at 9.5 s only the drawing shot's (7.6 s) remain.
        string[] paths = Run.Value.Dump.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("path").GetString()!).ToArray();
        Assert.Single(paths, p => p == "Fence_South/BulletHole(Clone)");
        Assert.Single(paths, p => p == "Casing(Clone)");
    }

    static Vector3 Vec(JsonElement a) => new(a[0].GetSingle(), a[1].GetSingle(), a[2].GetSingle());
}
