/*
 * Drives SkillUser, SkillBase and SkillUI through real frames and key presses, with CountingSkill
 * recording which uses were accepted. Fixture gives a test its own SkillUser next to the rig's;
 * tests write energy and timers directly, step a frame so that canUse follows, then press a key
 * and step again. The display tests point a SkillUI at that user on a canvas made by HudOf, and
 * RigSkillTests repeats the path on the rig's own holder and HUD.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Input;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;
using Riposte.Game.Foundation;
using Riposte.Game.Skills;

namespace Riposte.Game.Tests.Skills;

/// <summary>A skill that only counts its activations.</summary>
public sealed class CountingSkill : SkillBase
{
    public int activations;

    /// <summary>
    /// canUse is read before base.Use() runs, so the count reflects readiness at the moment of the
    /// call. A call while not ready still reaches the base but is not counted.
    /// </summary>
    public override void Use()
    {
        if (canUse) activations++;
        base.Use();
    }
}

public sealed class SkillTests
{
    /// <summary>The player on a floor and a skill holder of its own with two counting skills, equipped in order.</summary>
    sealed class Fixture : IDisposable
    {
        public readonly GameRun Run = GameRun.Flat();
        public readonly SkillUser User;
        public readonly CountingSkill First, Second;

        /// <summary>
        /// Both skills are always created under the holder; equipped only limits how many enter the
        /// slot list. With 1, Second sits in the pool without a slot. The two steps let everything
        /// start before a test changes values.
        /// </summary>
        public Fixture(int equipped = 2)
        {
            var holder = new GameObject("TestSkills");
            User = holder.AddComponent<SkillUser>();
            First = Skill(holder, "First");
            Second = Skill(holder, "Second");
            if (equipped > 0) User.currentSkillList.Add(First);
            if (equipped > 1) User.currentSkillList.Add(Second);
            Run.Step(2);
        }

        /// <summary>
        /// Each skill gets its own Clock, so one cooldown cannot disturb the other. The fields are
        /// filled in before the component joins its object.
        /// </summary>
        static CountingSkill Skill(GameObject holder, string name)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(holder.Transform, false);
            return go.AddComponent(new CountingSkill { energyNeed = 25f, useCD = new Clock { maxTime = 2f } });
        }

        public void Dispose() => Run.Dispose();
    }

    /// <summary>
    /// Energy equal to the cost is enough (25 - 25 = 0), 24.9 is not. A running cooldown blocks the
    /// skill even at full energy and leaves that energy unspent. A free skill works at zero energy.
    /// </summary>
    [Theory]
    [InlineData(100f, 25f, 0f, true, 75f)]
    [InlineData(25f, 25f, 0f, true, 0f)]
    [InlineData(24.9f, 25f, 0f, false, 24.9f)]
    [InlineData(100f, 25f, 0.5f, false, 100f)]
    [InlineData(0f, 0f, 0f, true, 0f)]
    public void First_skill_input_activates_when_ready_and_charges_the_cost(float energy, float cost, float timer, bool activates, float left)
    {
        using var f = new Fixture();
        // Without regeneration, any change in energy is the cost.
        f.User.energyRegenRate = 0f;
        f.User.currentEnergy = energy;
        f.First.energyNeed = cost;
        f.First.useCD.timer = timer;
        // Lets canUse take in the values set above, before any key is pressed.
        f.Run.Step();
        Assert.Equal(activates, f.First.canUse);

        f.Run.Press(Key.Q);
        f.Run.Step();
        Assert.Equal(activates ? 1 : 0, f.First.activations);
        Assert.Equal(left, f.User.currentEnergy, 4);
        Assert.Equal(0, f.Second.activations);
        // The cooldown starts at 2 s and has already lost one frame within the step that fired it.
        if (activates) Assert.Equal(2f - GameRun.Dt, f.First.useCD.timer, 4);
    }

    [Fact]
    public void Both_slots_fire_on_their_keys_and_empty_or_destroyed_slots_are_ignored()
    {
        using var f = new Fixture();
        f.Run.Press(Key.Q);
        f.Run.Press(Key.LeftShift);
        f.Run.Step();
        Assert.Equal((1, 1), (f.First.activations, f.Second.activations));
        // 100 - 2 × 25; rounding to whole numbers absorbs a frame of regeneration.
        Assert.Equal(50f, f.User.currentEnergy, 0);

        // Two kinds of dead slot: a null entry, and a destroyed skill still in the list. The 200
        // frames, about 3.3 s, outlast the 2 s cooldowns, so a cooldown cannot be what stops the
        // presses.
        f.User.currentSkillList[0] = null;
        GameObject.Destroy(f.Second.GameObject);
        f.Run.Step(200);
        f.Run.Press(Key.Q);
        f.Run.Press(Key.LeftShift);
        f.Run.Step();
        Assert.Equal((1, 1), (f.First.activations, f.Second.activations));

        // A third kind: the list is shorter than the slot number, so the Shift key has no entry to
        // read.
        using var shortList = new Fixture(equipped: 1);
        shortList.Run.Press(Key.LeftShift);
        shortList.Run.Step();
        Assert.Equal(0, shortList.Second.activations);
    }

    [Fact]
    public void A_press_while_paused_does_nothing_and_is_not_kept()
    {
        using var f = new Fixture();
        TimeManager.ins!.Pause();
        f.Run.Step();
        float energy = f.User.currentEnergy;
        f.Run.Press(Key.Q);
        f.Run.Step();
        TimeManager.ins!.Resume();
        // A remembered press would fire in these frames. Energy may have grown meanwhile, hence
        // the >= below.
        f.Run.Step(3);
        Assert.Equal(0, f.First.activations);
        Assert.True(f.User.currentEnergy >= energy);
    }

    [Fact]
    public void A_toggled_skill_stops_regeneration_and_energy_below_zero_is_clamped_at_the_next_regeneration()
    {
        using var f = new Fixture();
        // Second's 2 s cooldown lasts through the roughly 1.2 s stepped below, so the later rise
        // in energy shows that a cooldown does not hold regeneration back.
        f.Run.Press(Key.LeftShift);
        f.Run.Step();
        Assert.True(f.Second.useCD.timer > 0f);
        f.First.isUsing = true;
        f.User.currentEnergy = -5f;
        f.Run.Step(10);
        // Still -5: the clamp belongs to regeneration, which the toggled skill has stopped.
        Assert.Equal(-5f, f.User.currentEnergy);

        f.First.isUsing = false;
        f.Run.Step();
        // The first regenerating frame lands on exactly 0, not on -5 plus a little. The next 60
        // frames then add 5, a rate of 5 per second.
        Assert.Equal(0f, f.User.currentEnergy);
        f.Run.Step(60);
        Assert.Equal(5f, f.User.currentEnergy, 1);
        // Two frames at that rate would reach about 100.16, so the cap at 100 has to act.
        f.User.currentEnergy = 99.99f;
        f.Run.Step(2);
        Assert.Equal(100f, f.User.currentEnergy);
    }

    [Fact]
    public void A_skill_in_the_pool_but_not_equipped_counts_its_cooldown_down()
    {
        using var f = new Fixture(equipped: 1);
        f.Second.useCD.timer = 1f;
        f.Run.Step(30);
        Assert.Equal(0.5f, f.Second.useCD.timer, 3);
        Assert.False(f.Second.canUse);
        // One frame more than the half second left, so float rounding cannot keep the timer just
        // above zero.
        f.Run.Step(31);
        Assert.True(f.Second.useCD.timer <= 0f);
        // canUse is checked one frame after the timer has run out.
        f.Run.Step();
        Assert.True(f.Second.canUse);
    }

    /// <summary>
    /// With a maximum of 4 s the fill is 1 - timer / 4, so 1 s left gives 0.75. Above one second
    /// the label has no decimals; from 1 s down it has one, so 0.46 reads "0.5". Red means not
    /// usable, whether from cooldown or lack of energy; yellow marks a toggled skill and white a
    /// ready one.
    /// </summary>
    public static TheoryData<string, float, bool, bool, string?, float, Color> Slots => new()
    {
        // name, timer, isUsing, enough energy, label (null = hidden), fill, tint
        { "long cooldown", 3.4f, false, true, "3", 1f - 3.4f / 4f, Color.Red },
        { "one second", 1f, false, true, "1.0", 0.75f, Color.Red },
        { "under a second", 0.46f, false, true, "0.5", 1f - 0.46f / 4f, Color.Red },
        { "ready", 0f, false, true, null, 1f, Color.White },
        { "short of energy", 0f, false, false, null, 1f, Color.Red },
        { "toggled on", 0f, true, true, null, 1f, Color.Yellow },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void A_slot_shows_the_countdown_fill_and_tint_of_its_skill(string name, float timer, bool isUsing, bool energy,
        string? label, float fill, Color tint)
    {
        _ = name;
        using var f = new Fixture();
        var ui = HudOf(f, out Image image, out Text text);
        var icon = new Sprite(new Texture2D(4, 4));
        f.First.SWIcon = icon;
        f.First.useCD = new Clock { maxTime = 4f, timer = timer };
        f.First.isUsing = isUsing;
        // Set by hand because no frame runs before UpdateUI, which therefore sees exactly these
        // values.
        f.First.canUse = timer <= 0f && energy;

        ui.UpdateUI(f.First, image, text);
        Assert.Same(icon, image.Sprite);
        Assert.Equal(fill, image.FillAmount, 4);
        Assert.Equal(tint, image.Color);
        Assert.Equal(label is not null, text.Enabled);
        if (label is not null) Assert.Equal(label, text.Value);
    }

    [Fact]
    public void An_empty_slot_is_invisible_with_no_label()
    {
        using var f = new Fixture(equipped: 1);
        var ui = HudOf(f, out Image image, out Text text);
        ui.secondImgUI = image;
        ui.secondCDUI = text;
        // A leftover sprite, so the null check below proves that the slot was cleared.
        image.Sprite = new Sprite(new Texture2D(4, 4));
        // Here SkillUI refreshes the slot in its own frame, without a direct call to UpdateUI.
        f.Run.Step();
        Assert.Null(image.Sprite);
        Assert.Equal(0f, image.Color.A);
        Assert.False(text.Enabled);
    }

    /// <summary>
    /// The image is of the Filled type so that FillAmount has an effect. The SkillUI reads the
    /// fixture's user, not the rig's; its slot fields are left to the caller.
    /// </summary>
    static SkillUI HudOf(Fixture f, out Image image, out Text text)
    {
        Canvas canvas = UiFactory.Canvas("SkillCanvas");
        image = UiFactory.Image(canvas.Transform, "Icon", Color.White, new Vector2(64, 64));
        image.Type = ImageType.Filled;
        text = UiFactory.Text(image.Transform, "CD", "", 22);
        return canvas.GameObject.AddComponent(new SkillUI { SU = f.User });
    }
}

public sealed class RigSkillTests
{
    [Fact]
    public void The_rig_starts_with_its_throws_equipped_and_shows_a_skill_equipped_in_its_holder()
    {
        using var run = GameRun.Flat();
        run.Step(2);
        Transform holder = run.Root.Find("SkillHolder")!;
        SkillUser user = holder.GameObject.GetComponent<SkillUser>()!;
        Assert.Collection(user.currentSkillList, s => Assert.IsType<SkillGrenade>(s), s => Assert.IsType<SkillThrowBase>(s));
        Transform canvas = run.Root.Find(Riposte.Game.Content.PlayerHud.CanvasName)!;
        Transform left = canvas.Find("LeftHud")!;
        Image icon = left.Find("SkillSlot0")!.Find("Icon")!.GameObject.GetComponent<Image>()!;
        Text cd = left.Find("SkillSlot0")!.Find("CD")!.GameObject.GetComponent<Text>()!;
        Assert.Same(user.currentSkillList[0]!.SWIcon, icon.Sprite);
        Assert.Equal(new[] { "Q", "Shift" }, new[] { "SkillSlot0", "SkillSlot1" }.Select(s => left.Find(s)!.Find("Key")!.GameObject.GetComponent<Text>()!.Value));

        var go = new GameObject("Blink");
        go.Transform.SetParent(holder, false);
        var skill = go.AddComponent(new CountingSkill { energyNeed = 30f, useCD = new Clock { maxTime = 3f } });
        // Swapping the list entry at run time is enough: input and HUD both follow it with no
        // further wiring.
        user.currentSkillList[0] = skill;
        run.Step(2);
        Assert.Equal(Color.White, icon.Color);
        run.Press(Key.Q);
        run.Step(2);
        Assert.Equal(1, skill.activations);
        Assert.Equal(Color.Red, icon.Color);
        Assert.True(cd.Enabled);
        // About 2.97 s remain after two frames and still read "3", so the label rounds to the
        // nearest second and does not cut off.
        Assert.Equal("3", cd.Value);
        Text energy = canvas.Find("RightHud")!.Find("EnergyPanel")!.Find("EnergyText")!.GameObject.GetComponent<Text>()!;
        // 100 - 30; two frames of regeneration are too little to change the number shown.
        Assert.Equal("70", energy.Value);
    }
}
