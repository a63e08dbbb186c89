/*
 * Checks the text of the movement readout on the debug HUD against the player's real state. Each
 * test builds a headless GameRun, shows the readout with F3, steps frames so it refreshes, and
 * compares lines picked by the index constants of MovementReadout. The tests cover the resting and
 * running player, a weapon and health that change, and the absence of allocations once the values
 * are steady.
 */
using Riposte.Engine.Input;
using Riposte.Engine.UI;
using Riposte.Game.Content;
using Riposte.Game.Hud;

namespace Riposte.Game.Tests.Hud;

public sealed class MovementReadoutTests
{
    /// <summary>
    /// Looks the component up again on each call and returns its Text objects in line order, so the
    /// MovementReadout constants can index the array.
    /// </summary>
    static Text[] Lines(GameRun run) =>
        run.Root.Find("DebugHud")!.Find("Readout")!.GameObject.GetComponent<MovementReadout>()!.lines.Select(l => l!).ToArray();

    /// <summary>The readout starts hidden; F3 shows it.</summary>
    static void ShowReadout(GameRun run)
    {
        // F3 is a toggle, so call this once per run: a second call would hide the readout and fail
        // the assertion below.
        run.Step();
        run.Press(Key.F3);
        run.Step();
        Assert.True(run.Root.Find("DebugHud")!.Find("Readout")!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Shows_the_locomotion_state_one_line_each()
    {
        using var run = GameRun.TrainingGround();
        ShowReadout(run);
        run.Step(30);
        string[] shown = Lines(run).Select(t => t.Value).ToArray();

        Assert.Equal(new[]
        {
            "speed 0.0 m/s  (target 0)", "vertical 0.0 m/s", "state IDLE", "grounded yes  wall slide no", "air jumps 1",
        }, shown[..MovementReadout.Weapon]);
        Assert.StartsWith("weapon ", shown[MovementReadout.Weapon]);
        // The rig starts with the knife in hand: no magazine.
        Assert.Equal("ammo -", shown[MovementReadout.Ammo]);
        Assert.Equal(new[] { "health 100.0 / 300", "yellow health 0.0" }, shown[MovementReadout.Health..]);

        run.Down(Key.W);
        run.Step(60);
        // Accepts 7.0 to 8.9, because the measured speed may sit slightly off the target of 8.
        Assert.Matches(@"^speed [78]\.\d m/s  \(target 8\)$", Lines(run)[MovementReadout.Speed].Value);
        Assert.Equal("state RUN", Lines(run)[MovementReadout.State].Value);
    }

    [Fact]
    public void Shows_the_weapon_in_hand_its_rounds_and_the_health_as_they_change()
    {
        StubWeapon? gun = null;
        using var run = GameRun.Flat();
        ShowReadout(run);
        run.Step(2);
        gun = new Riposte.Engine.Core.GameObject("Rifle").AddComponent<StubWeapon>();
        gun.currentBullet = 30;
        StandInWeapons.Hold(gun);
        run.Step(10);
        // Paused, the values hold still while the readout (real time) keeps refreshing.
        Riposte.Game.Foundation.TimeManager.ins!.Pause();
        string Line(int i) => Lines(run)[i].Value;
        Assert.Equal("weapon Rifle", Line(MovementReadout.Weapon));
        Assert.Equal("ammo 30", Line(MovementReadout.Ammo));

        gun!.currentBullet = 0;
        gun.isReloading = true;
        Riposte.Game.Player.PlayerHealth.ins!.TakeDamage(new Riposte.Game.Foundation.HitInfo { damage = 30.25f });
        run.Step(10);
        Assert.Equal("ammo 0  reloading", Line(MovementReadout.Ammo));
        // 100 - 30.25 = 69.75 is shown as 69.8, and the lost 30.25 becomes yellow health, shown as
        // 30.3.
        Assert.Equal("health 69.8 / 300", Line(MovementReadout.Health));
        Assert.Equal("yellow health 30.3", Line(MovementReadout.Yellow));

        // Health is emptied directly, without a hit; time must run again before the player counts
        // as dead.
        Riposte.Game.Player.PlayerHealth.ins!.currentHealth = 0f;
        Riposte.Game.Foundation.TimeManager.ins!.Resume();
        run.Step(10);
        Assert.StartsWith("health 0.0 / 300  dead", Line(MovementReadout.Health));
        Assert.Equal("weapon Rifle", Line(MovementReadout.Weapon));
    }

    [Fact]
    public void Steady_frames_build_no_strings()
    {
        using var run = GameRun.TrainingGround();
        ShowReadout(run);
        // Settled on the floor, every value shown once.
        run.Step(240);
        // The player stands still, so no value changes and no line needs new text.
        Assert.Equal(0, Allocations.Least(() => run.Step(120)));
    }
}
