/*
 * Checks the player's HUD canvas from the outside: health bar and flashes, speed and energy
 * readouts, weapon panel, weapon icons, crosshair, hit marks, score popups and the debug readout.
 * A test builds a GameRun, or a WeaponRun where guns are needed, writes directly to game state
 * such as PlayerHealth or PlayerMove, steps frames, and reads the UI components back. Singletons
 * reached through ins belong to the current run, so they are read after it is built. The number of
 * frames stepped matters: some values follow in one frame, while others are smoothed and need time
 * to settle.
 */
using System.Numerics;
using Riposte.Engine.Animation;
using Riposte.Engine.Core;
using Riposte.Engine.Input;
using Riposte.Engine.UI;
using Riposte.Game.Content;
using Riposte.Game.Foundation;
using Riposte.Game.Hud;
using Riposte.Game.Player;
using Riposte.Game.Skills;
using Riposte.Game.Tests.Weapons;
using Riposte.Game.Weapons;

namespace Riposte.Game.Tests.Hud;

public sealed class PlayerHudTests
{
    static Transform Canvas(GameRun run) => run.Root.Find(PlayerHud.CanvasName)!;
    static PlayerHealthUI HealthUI(GameRun run) => Canvas(run).GameObject.GetComponent<PlayerHealthUI>()!;
    static SumPlayerUI Sum(GameRun run) => Canvas(run).GameObject.GetComponent<SumPlayerUI>()!;
    /// <summary>
    /// The full bar length stands for 300 health, so 100 health is a third of it and 150 is half.
    /// </summary>
    static float BarFor(float health) => health / 300f * PlayerHud.HealthBarLength;

    [Theory]
    [InlineData(87.5f, 12f, "87.5s <color=red><size=70%>-12.0s</size></color> ", "87.5s -12.0s ")]
    [InlineData(87.5f, 0f, "87.5s ", "87.5s ")]
    [InlineData(0f, 0f, "0.0s ", "0.0s ")]
    public void Health_reads_in_seconds_with_the_yellow_part_small_and_red(float health, float yellow, string text, string shown)
    {
        using var run = GameRun.Flat();
        run.Step(2);
        PlayerHealth.ins!.currentHealth = health;
        PlayerHealth.ins.yellowHealth.Value = yellow;
        // Stops the drain, so the step below shows exactly the health set here.
        PlayerHealth.ins.drainPercent = 0f;
        run.Step();
        Text label = HealthUI(run).HealthText!;
        Assert.Equal(text, label.Value);
        // The laid-out characters leave out the rich text tags, so this proves that the markup is
        // parsed and not drawn as text.
        Assert.Equal(shown, string.Concat(label.GetLayout().Codepoints.Select(c => (char)c)));
    }

    [Fact]
    public void The_bar_keeps_its_length_with_yellow_health_shrinks_once_it_is_gone_and_grows_at_once()
    {
        using var run = GameRun.Flat();
        // Gives the smoothed bar a second to reach its resting length before it is measured.
        run.Step(60);
        PlayerHealthUI ui = HealthUI(run);
        PlayerHealth ph = PlayerHealth.ins!;
        Assert.Equal(BarFor(100f), ui.HealthBarImg!.SizeDelta.X, 0);

        ph.drainPercent = 0f;
        // Leaves 70 health and 30 yellow health. The bar follows their sum, still 100, so its
        // length must not move.
        ph.TakeDamage(new HitInfo { damage = 30f });
        run.Step(20);
        Assert.Equal(BarFor(100f), ui.HealthBarImg.SizeDelta.X, 0);
        // The fills are shares of that sum: health covers 70 / 100 = 0.7, and the yellow layer
        // covers (70 + 30) / 100 = 1.
        Assert.Equal(0.7f, ui.HealthImg!.FillAmount, 2);
        Assert.Equal(1f, ui.YellowHealthImg!.FillAmount, 2);

        // The sum drops from 100 to 70. Three frames later the bar must be strictly between the
        // two lengths, which shows that it shrinks gradually instead of jumping.
        ph.yellowHealth.Value = 0f;
        run.Step(3);
        float midway = ui.HealthBarImg.SizeDelta.X;
        Assert.InRange(midway, BarFor(70f) + 1f, BarFor(100f) - 1f);
        run.Step(60);
        Assert.Equal(BarFor(70f), ui.HealthBarImg.SizeDelta.X, 0);
        Assert.Equal(1f, ui.HealthImg.FillAmount, 2);

        // Growth is not smoothed: a single frame must bring the bar to its new length.
        ph.currentHealth = 150f;
        run.Step();
        Assert.Equal(BarFor(150f), ui.HealthBarImg.SizeDelta.X, 1);
    }

    [Fact]
    public void A_death_with_the_pool_drained_shows_empty_fills_and_a_revive_mends_the_bar()
    {
        using var run = GameRun.Flat();
        run.Step(30);
        PlayerHealthUI ui = HealthUI(run);
        PlayerHealth ph = PlayerHealth.ins!;
        ph.currentHealth = 0f;
        // With both amounts at zero, a share of the sum would be 0 / 0. The fills must come out as
        // 0 and the velocity fields must stay finite, since a NaN there could spoil later frames.
        ph.yellowHealth.Value = 0f;
        run.Step(90);
        Assert.Equal("0.0s ", ui.HealthText!.Value);
        Assert.Equal(0f, ui.HealthImg!.FillAmount, 3);
        Assert.Equal(0f, ui.YellowHealthImg!.FillAmount, 3);
        Assert.Equal(0f, ui.HealthBarImg!.SizeDelta.X, 1);
        Assert.True(float.IsFinite(ui.velocityRef) && float.IsFinite(ui.velocityRef2) && float.IsFinite(ui.velocityRef3));

        ph.currentHealth = 120f;
        // The death flag is cleared by hand along with the health, since this test revives the
        // player without going through a revive call.
        ph.isDead = false;
        run.Step();
        Assert.Equal(BarFor(120f), ui.HealthBarImg.SizeDelta.X, 1);
        run.Step(30);
        Assert.Equal(1f, ui.HealthImg.FillAmount, 2);
        Assert.Equal(1f, ui.YellowHealthImg.FillAmount, 2);
        Assert.Equal("120.0s ", ui.HealthText.Value);
    }

    [Fact]
    public void Hurt_flashes_red_from_0_8_and_an_enemy_kill_that_heals_flashes_green_from_0_6()
    {
        using var run = GameRun.Flat();
        run.Step(2);
        PlayerHealthUI ui = HealthUI(run);
        Assert.Equal(0f, ui.HurtedImg!.Color.A);
        Assert.False(ui.HurtedImg.Enabled);
        PlayerHealth.ins!.TakeDamage(new HitInfo { damage = 5f });
        // No frame is stepped after the hit: the flash starts inside the TakeDamage call, through
        // its event, and enables the image at once.
        Assert.Equal(0.8f, ui.HurtedImg.Color.A, 3);
        Assert.True(ui.HurtedImg.Enabled);
        // 15 frames are 0.25 s and take the flash from 0.8 to about 0.4. After 16 more, 31 frames
        // or about 0.52 s in total, it has run out and the image is disabled again.
        run.Step(15);
        Assert.Equal(0.4f, ui.HurtedImg.Color.A, 1);
        run.Step(16);
        Assert.Equal(0f, ui.HurtedImg.Color.A);
        Assert.False(ui.HurtedImg.Enabled);

        var enemy = new GameObject("Enemy").AddComponent<Riposte.Game.Enemies.EnemyHealth>();
        // A kill that gives no health back must not flash, so the handler is called first with 0
        // and then with 20.
        enemy.recoverToPlayer = 0f;
        ui.RecoverEffect(enemy, default);
        Assert.Equal(0f, ui.RecoverImg!.Color.A);
        enemy.recoverToPlayer = 20f;
        ui.RecoverEffect(enemy, default);
        Assert.Equal(0.6f, ui.RecoverImg.Color.A, 3);
        // 48 frames are 0.8 s, enough for the green flash to fade out from 0.6.
        run.Step(48);
        Assert.Equal(0f, ui.RecoverImg.Color.A);
    }

    /// <summary>
    /// The readout is speed times 3.6, so 10 gives 36.0 and 35 gives 126.0. The needle turns back
    /// 10.8 degrees per unit of speed: 135 - 108 = 27 at 10. At 35 that would be 135 - 378 = -243,
    /// but it stops at -180, the same angle as 180. The swing is 15 + 1.8 per unit, giving 33 at
    /// 10, and is held at 69 for 35, where the plain sum would be 78.
    /// </summary>
    [Theory]
    [InlineData(0f, 135f, "0.0", false, 15f, 90f)]
    [InlineData(10f, 27f, "36.0", false, 33f, 90f)]
    [InlineData(35f, 180f, "126.0", true, 69f, 110f)]
    public void Needle_readout_swing_and_field_of_view_follow_the_speed(float speed, float needle, string readout, bool red,
        float swing, float fov)
    {
        using var run = GameRun.Flat();
        run.Step(2);
        // With the movement component disabled, the speed written below is not overwritten by its
        // own update.
        run.Move.Enabled = false;
        run.Move.moveSpeed = speed;
        run.Step(120);
        SumPlayerUI sum = Sum(run);
        // Compares through DeltaAngle because an Euler angle may come back as -180 or 180, or with
        // a full turn added; the shortest difference is 0 in each case.
        Assert.Equal(0f, MathUtil.DeltaAngle(needle, sum.PanelPointerUI!.Transform.LocalEulerAngles.Z), 0);
        Assert.Equal(readout, sum.MoveSpeedUI!.Value);
        Assert.Equal(red ? Riposte.Engine.Rendering.Color.Red : Riposte.Engine.Rendering.Color.White, sum.MoveSpeedUI.Color);

        UI3D ui3d = Canvas(run).GameObject.GetComponent<UI3D>()!;
        Assert.Equal(0f, MathUtil.DeltaAngle(-swing, ui3d.leftUI[0]!.Transform.LocalEulerAngles.Y), 0);
        Assert.Equal(0f, MathUtil.DeltaAngle(swing, ui3d.rightUI[0]!.Transform.LocalEulerAngles.Y), 0);
        Assert.Equal(fov, run.Look.defaultFOV, 0);
        // The offset is (speed + 3) / 4, held between 0 and 7: 0.75 at speed 0, 3.25 at 10, and 7
        // instead of 9.5 at 35.
        Assert.Equal(Math.Clamp((speed + 3f) * 0.25f, 0f, 7f), ui3d.speedLine!.LocalPosition.Z, 3);
    }

    [Fact]
    public void Paused_the_readouts_hold_and_resume_afterwards()
    {
        using var run = GameRun.Flat();
        run.Step(2);
        SkillUser skills = run.Root.Find("SkillHolder")!.GameObject.GetComponent<SkillUser>()!;
        run.Move.Enabled = false;
        run.Move.moveSpeed = 5f;
        run.Step(30);
        SumPlayerUI sum = Sum(run);
        Assert.Equal("18.0", sum.MoveSpeedUI!.Value);
        Assert.Equal("100", sum.EnergyTextUI!.Value);

        TimeManager.ins!.Pause();
        // Both sources change during the pause, so a readout that still refreshed would show 0.0
        // and 40.
        run.Move.moveSpeed = 0f;
        skills.currentEnergy = 40f;
        run.Step(30);
        Assert.Equal("18.0", sum.MoveSpeedUI.Value);
        Assert.Equal("100", sum.EnergyTextUI.Value);
        Assert.Equal(1f, sum.EnergyUI!.FillAmount);

        TimeManager.ins.Resume();
        run.Step(2);
        Assert.Equal("0.0", sum.MoveSpeedUI.Value);
        Assert.Equal(0.4f, sum.EnergyUI.FillAmount, 2);
    }

    [Fact]
    public void The_weapon_panel_shows_the_knife_as_0_of_0_and_a_gun_in_the_slot_by_its_rounds()
    {
        using var w = new WeaponRun();
        SumPlayerUI sum = Sum(w.Run);
        w.Step();
        Assert.Equal("0/0", sum.AmmoTextUI!.Value);
        Assert.Equal(w.Knife.clip!.weaponName, sum.WeaponBarUI!.Value);
        Assert.Equal("战术匕首", sum.WeaponBarUI.Value);
        Assert.Same(WeaponIcons.Get(WeaponRoster.Knife), sum.GunImageUI!.Sprite);
        Assert.True(sum.GunImageUI.Enabled);

        SumGunDataSO asset = WeaponRun.Asset(mag: 30);
        asset.GunInfo.weaponName = "测试枪";
        asset.GunInfo.weaponIcon = WeaponIcons.Get(WeaponRoster.Rifle);
        var gun = w.Take<GunController>(asset);
        // Lets the weapon switch finish before the round count is set and read.
        w.Step(40);
        gun.currentBullet = 12;
        w.Step();
        Assert.Equal("12/30", sum.AmmoTextUI.Value);
        Assert.Equal("测试枪", sum.WeaponBarUI.Value);
        Assert.Same(asset.GunInfo.weaponIcon, sum.GunImageUI.Sprite);
    }

    [Fact]
    public void Every_weapon_has_its_own_icon()
    {
        var icons = Enumerable.Range(0, WeaponRoster.Count).Select(WeaponIcons.Get).ToList();
        Assert.All(icons, Assert.NotNull);
        Assert.Equal(icons.Count, icons.Distinct().Count());
        // Each is a silhouette: some pixels drawn, most of the plate clear, and no two alike.
        var covers = icons.Select(i => i!.Texture.Pixels.Count(p => p.A > 128) / (float)i.Texture.Pixels.Length).ToList();
        // The lower bound rejects a nearly empty plate and the upper bound a nearly solid one.
        Assert.All(covers, c => Assert.InRange(c, 0.08f, 0.6f));
        // Each icon becomes a string of opaque and clear pixels, so two icons that differ in
        // colour alone would count as the same shape.
        var shapes = icons.Select(i => string.Concat(i!.Texture.Pixels.Select(p => p.A > 128 ? '1' : '0'))).ToList();
        Assert.Equal(shapes.Count, shapes.Distinct().Count());
        Assert.Null(WeaponIcons.Get(99));
    }

    [Fact]
    public void The_crosshair_opens_with_the_spread_and_hides_while_aiming()
    {
        using var w = new WeaponRun();
        Transform cross = Canvas(w.Run).Find("Crosshair")!;
        Image[] parts = cross.GameObject.GetComponent<AimUI>()!.shootPointImgArray.Select(i => i!).ToArray();
        w.Step();
        // At rest with the knife the marks sit 30 from the centre. Indices 0 to 3 are up, down,
        // left and right, and the tests below rely on that order.
        Assert.Equal(new Vector2(0, 30), parts[0].RectTransform.AnchoredPosition);
        Assert.Equal(new Vector2(30, 0), parts[3].RectTransform.AnchoredPosition);

        // Only aim_hold carries the Aim tag, while aim_fire has none, so the loop at the end also
        // covers an aiming state that cannot be recognised by tag.
        AnimatorController controller = AnimatorController.Create("AimTest")
            .Bool("Run").Bool("Walk").Bool("Aim").Trigger("Reload").Trigger("Inspect")
            .State("idle", 1f, s => s.Loop())
            .State("take_out_weapon", 0.5f)
            .State("aim_hold", 1f, s => s.Tag("Aim").Loop())
            .State("aim_fire", 1f, s => s.Loop())
            .Transition("take_out_weapon", "idle", t => t.ExitTime(1f))
            .Build();
        var gun = w.Take<GunController>(WeaponRun.Asset(spread: 10f), controller);
        // take_out_weapon lasts 0.5 s, or 30 frames, so 40 frames bring the animator to idle,
        // where the crosshair is visible.
        w.Step(40);
        gun.currentSpreadDegree = 12.5f;
        w.Step();
        Assert.Equal(new Vector2(0, -12.5f), parts[1].RectTransform.AnchoredPosition);
        Assert.Equal(new Vector2(-12.5f, 0), parts[2].RectTransform.AnchoredPosition);
        Assert.All(parts, p => Assert.True(p.Enabled));

        void StepAndExpect(bool shown)
        {
            w.Step();
            Assert.All(parts, p => Assert.Equal(shown, p.Enabled));
        }
        gun.isAiming = true;
        StepAndExpect(shown: false);
        gun.isAiming = false;
        StepAndExpect(shown: true);
        // isAiming is false by now, so the animator state alone must hide the marks.
        foreach (string state in new[] { "aim_hold", "aim_fire" })
        {
            gun.Anim!.anim!.Play(state);
            StepAndExpect(shown: false);
        }
    }

    [Fact]
    public void Running_with_the_hud_and_paused_frames_allocate_nothing()
    {
        using var run = GameRun.Flat();
        run.Down(Key.W);
        // Four seconds of running let start-up work and changing readouts settle before
        // allocations are measured.
        run.Step(240);
        Assert.Equal(0, Riposte.Tests.Allocations.Least(() => run.Step(60)));

        TimeManager.ins!.Pause();
        // Steps past the moment of pausing, so its one-time work is not measured.
        run.Step(10);
        Assert.Equal(0, Riposte.Tests.Allocations.Least(() => run.Step(60)));
    }
}

/// <summary>
/// Checks that the canvas parts are wired to the systems that drive them: damage events to the hit
/// marks, the score manager to its popup parent, and F3 to the debug readout.
/// </summary>
public sealed class PlayerCanvasTests
{
    [Fact]
    public void The_canvas_carries_the_hit_ticks_the_score_and_the_enemy_view()
    {
        using var run = GameRun.Flat();
        run.Step(2);
        Transform canvas = run.Root.Find(PlayerHud.CanvasName)!;
        Assert.Equal(new Vector2(1920, 1080), canvas.GameObject.GetComponent<CanvasScaler>()!.ReferenceResolution);

        AttackManager marks = canvas.Find("HitMarks")!.GameObject.GetComponent<AttackManager>()!;
        Assert.Equal((4, 4), (marks.whiteHittedImg.Count, marks.redHittedImg.Count));
        var body = new GameObject("EnemyBody") { Tag = GameTags.EnemyBody };
        var enemy = body.AddComponent<Riposte.Game.Enemies.EnemyHealth>();
        // Raises the damage event directly, without taking health from the enemy. A hit on an
        // object tagged EnemyBody must light the white marks and leave the red ones clear.
        EventManager.SubmitEnemyDamaged(enemy, new HitInfo { damage = 10f, target = body, shooter = run.Input.Player });
        run.Step();
        // One frame of a 0.4 s fade leaves about 1 - 0.0167 / 0.4 = 0.96.
        Assert.All(marks.whiteHittedImg, i => Assert.True(i.Color.A > 0.9f));
        Assert.All(marks.redHittedImg, i => Assert.Equal(0f, i.Color.A));

        var score = Riposte.Game.Scoring.ScoreManager.ins!;
        Assert.Same(canvas.Find("CreatePlace")!.GameObject, score.CreatePlace);
        Assert.NotNull(score.AddScoreTextTemplate);
        score.AddScoreAndText(100f, "击杀", Riposte.Engine.Rendering.Color.Yellow);
        run.Step(30);
        Assert.True(canvas.Find("CreatePlace")!.ChildCount > 0);

        // No enemy: its camera is off and the frame shows nothing.
        Transform view = canvas.Find("EnemyView")!;
        Assert.NotNull(view.Find("敌人视角")!.GameObject.GetComponent<RawImage>());
        Assert.False(view.GameObject.GetComponent<Image>()!.Enabled);
        Assert.False(view.Find("敌人视角")!.GameObject.GetComponent<RawImage>()!.Enabled);
    }

    [Fact]
    public void The_debug_readout_starts_hidden_and_F3_toggles_it()
    {
        using var run = GameRun.Flat();
        run.Step(2);
        // The reference is kept across both presses; the object is found through its parent's
        // Transform even while it is inactive.
        GameObject readout = run.Root.Find("DebugHud")!.Find("Readout")!.GameObject;
        Assert.False(readout.ActiveInHierarchy);
        run.Press(Key.F3);
        run.Step();
        Assert.True(readout.ActiveInHierarchy);
        run.Press(Key.F3);
        run.Step();
        Assert.False(readout.ActiveInHierarchy);
        // The FPS readout lives on the HUD now.
        Assert.Same(run.Root.Find(PlayerHud.CanvasName)!.Find("Fps")!.GameObject.GetComponent<Text>(), TimeManager.ins!.fpsText);
    }
}
