/*
 * Checks the weapon models: their animation states, moving parts, sounds, layers, pickups, muzzle
 * flash and casings. Most tests build one weapon through the InHand fixture, drive its Animator by
 * parameter or by playing a state, step the run, and read bone positions or the current state. The
 * fixture puts the weapon at the origin with no rotation, so world positions can be read as
 * positions in the player's view. Pickups, effects and template copies are tested in bare runs of
 * their own.
 */
using System.Numerics;
using Riposte.Engine.Animation;
using Riposte.Engine.Audio;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;
using Riposte.Game.Content;
using Riposte.Game.Foundation;
using Riposte.Game.Weapons;
using static Riposte.Game.Content.WeaponAnimations;

namespace Riposte.Game.Tests.Content;

public sealed class WeaponModelsTests
{
    /// <summary>A weapon component with nothing but the base's flags, for holders in the fixtures.</summary>
    sealed class TestWeapon : WeaponBase;

    /// <summary>A headless scene holding one in-hand weapon under a camera-like root at the origin.</summary>
    sealed class InHand : IDisposable
    {
        /// <summary>
        /// Inside this class Run means the game run; in the tests outside it, the bare name Run is
        /// the animation state.
        /// </summary>
        public readonly GameRun Run = new();
        /// <summary>
        /// Holder and Rig are filled by the scene callback during the constructor, so they are set
        /// once a fixture exists.
        /// </summary>
        public GameObject Holder = null!;
        public WeaponRig Rig = null!;
        public TestWeapon? Weapon;

        /// <param name="withWeapon">Adds a bare weapon component, for what looks for one among its ancestors.</param>
        public InHand(int weaponId, bool withWeapon = false)
        {
            Run.World.Scenes.Register("WeaponFixture", _ =>
            {
                var eye = new GameObject("Eye");
                Holder = new GameObject("InHand");
                // Keeping the local pose puts the holder exactly at the eye, which the aiming
                // tests rely on when they read X and Y as offsets from the view axis.
                Holder.Transform.SetParent(eye.Transform, worldPositionStays: false);
                Rig = WeaponModels.BuildInHand(weaponId, Holder);
                // Added after the rig is built, so a part that needs the weapon cannot have found
                // it during the build.
                if (withWeapon) Weapon = Holder.AddComponent<TestWeapon>();
            });
            Run.World.Scenes.LoadScene("WeaponFixture");
            Run.Step();
        }

        public Animator Anim => Rig.Animator;
        public AnimatorStateInfo State => Anim.GetCurrentStateInfo(0);
        /// <summary>
        /// Throws with the path, so a renamed bone is reported by name instead of as a null
        /// reference later.
        /// </summary>
        public Transform Bone(string path) => Holder.Transform.Find(path) ?? throw new InvalidOperationException(path);

        public void Dispose() => Run.Dispose();
    }

    /// <summary>
    /// The knife is left out because its controller has other states and is tested separately.
    /// </summary>
    public static TheoryData<int> Guns() => [1, 2, 3, 4, 5, 6, 7];

    static readonly string[] GunStates = [Idle, Walk, Run, Aim, Fire, AimFire, Grenade, Inspect, TakeOut];
    static readonly string[] Bools = [RunParam, WalkParam, AimParam, ClimbParam];

    /// <summary>
    /// Turns a missing state into a test failure that names both the controller and the state.
    /// </summary>
    static AnimatorState StateOf(AnimatorController c, string name) =>
        c.FindState(name) ?? throw new Xunit.Sdk.XunitException($"'{c.Name}' has no state '{name}'");

    [Theory]
    [MemberData(nameof(Guns))]
    public void Gun_controllers_carry_every_state_tag_and_parameter_the_weapon_code_reads(int id)
    {
        using var f = new InHand(id);
        AnimatorController c = f.Anim.Controller!;
        foreach (string s in GunStates) StateOf(c, s);
        // A missing parameter gives null here, which fails the comparison just as a wrong type
        // does.
        foreach (string b in Bools) Assert.Equal(AnimatorParameterType.Bool, c.FindParameter(b)?.Type);
        Assert.Equal(AnimatorParameterType.Trigger, c.FindParameter(ReloadTrigger)?.Type);
        Assert.Equal(AnimatorParameterType.Trigger, c.FindParameter(InspectTrigger)?.Type);
        Assert.Equal(FireTag, StateOf(c, Fire).Tag);
        Assert.Equal(FireTag, StateOf(c, AimFire).Tag);
        Assert.Equal(AimTag, StateOf(c, Aim).Tag);
        // These two load round by round, so their reload is split into open, insert and close; the
        // others have a single Reload state.
        bool loop = id is WeaponModels.ShotgunId or WeaponModels.SniperId;
        if (loop)
        {
            // Only the insert loads a round; opening and closing do not.
            Assert.Equal("", StateOf(c, ReloadOpen).Tag);
            Assert.Equal(ReloadTag, StateOf(c, ReloadInsert).Tag);
            Assert.Equal("", StateOf(c, ReloadClose).Tag);
        }
        else Assert.Equal(ReloadTag, StateOf(c, Reload).Tag);
        bool bolt = id is WeaponModels.SniperId or WeaponModels.LaserId;
        // Checked both ways: the state must exist for these two guns and be absent from the rest.
        Assert.Equal(bolt, c.FindState(PullBolt) is not null);
        Assert.Equal(Idle, c.Layers[0].DefaultState!.Name);
    }

    [Fact]
    public void The_knife_controller_has_its_attacks_and_the_shared_states()
    {
        using var f = new InHand(WeaponModels.KnifeId);
        AnimatorController c = f.Anim.Controller!;
        foreach (string s in (string[])[KnifeIdle, Light1, Light2, Accumulate, DashAttack, TakeOut, Inspect, Walk]) StateOf(c, s);
        foreach (string s in (string[])[Light1, Light2, DashAttack]) Assert.Equal(FireTag, StateOf(c, s).Tag);
        Assert.True(StateOf(c, Accumulate).Loop);
        foreach (string b in Bools) Assert.True(c.HasParameter(b), b);
        Assert.True(c.HasParameter(InspectTrigger));
        Assert.Equal(KnifeIdle, c.Layers[0].DefaultState!.Name);
        // A slash plays through and returns to idle.
        f.Anim.Play(Light1, 0, 0f);
        f.Run.Step(40);
        Assert.Equal(KnifeIdle, f.State.Name);
    }

    /// <summary>
    /// Steps like the weapon's animation driver: a fraction is passed when the previous tick's time is below it and
    /// this tick's at or above (the previous time is 0 after a state change). Loop guns replay the insert at 90 % while
    /// <paramref name="missing"/> rounds remain. Returns the ticks that passed 60 % and 90 % in Reload-tagged states.
    /// </summary>
    static (int at60, int at90, List<string> states) RunReload(InHand f, int missing)
    {
        // The states list records changes only, so the state the weapon starts in is not part of
        // it.
        f.Anim.SetTrigger(ReloadTrigger);
        int at60 = 0, at90 = 0, lastHash = f.State.FullPathHash;
        float prev = 0f;
        var states = new List<string>();
        for (int frame = 0; frame < 600; frame++)
        {
            f.Run.Step();
            AnimatorStateInfo s = f.State;
            // Without the reset, a state left at 0.95 would make the next one seem past 60 %
            // already, and its crossing would be missed.
            if (s.FullPathHash != lastHash) { lastHash = s.FullPathHash; prev = 0f; states.Add(s.Name); }
            float now = s.NormalizedTime;
            if (s.IsTag(ReloadTag))
            {
                // The round is counted at 60 %, before the 90 % check reads the number. With 3
                // missing, the passes leave 2, 1 and 0; the first two replay the insert and the
                // third runs on to the close, giving 3 for both counts.
                if (prev < 0.6f && now >= 0.6f) { at60++; missing--; }
                if (prev < 0.9f && now >= 0.9f)
                {
                    at90++;
                    // The replay stays in the same state, so the hash test above does not fire and
                    // now must be zeroed by hand. For the same reason ReloadInsert appears once in
                    // the list, however many rounds go in.
                    if (missing > 0) { f.Anim.Play(ReloadInsert, 0, 0f); now = 0f; }
                }
            }
            prev = now;
            // Idle also plays before the trigger takes effect, so the loop ends only once at least
            // two changes are recorded. If the weapon never returns, the 600 frame limit ends it.
            if (s.IsName(Idle) && states.Count > 1) break;
        }
        return (at60, at90, states);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(7)]
    public void A_magazine_reload_passes_60_and_90_percent_once_and_returns_to_idle(int id)
    {
        using var f = new InHand(id);
        // One missing round drops to zero at 60 %, so the 90 % branch does not try to replay an
        // insert.
        var (at60, at90, states) = RunReload(f, missing: 1);
        Assert.Equal(1, at60);
        Assert.Equal(1, at90);
        Assert.Equal([Reload, Idle], states);
    }

    [Theory]
    [InlineData(WeaponModels.ShotgunId, 5)]
    [InlineData(WeaponModels.SniperId, 3)]
    public void A_shell_or_cartridge_loop_inserts_once_per_missing_round_then_closes(int id, int missing)
    {
        using var f = new InHand(id);
        var (at60, at90, states) = RunReload(f, missing);
        // Both counts must equal the missing rounds: a lower number means a skipped insert, a
        // higher one an extra replay.
        Assert.Equal(missing, at60);
        Assert.Equal(missing, at90);
        Assert.Equal([ReloadOpen, ReloadInsert, ReloadClose, Idle], states);
    }

    [Theory]
    [MemberData(nameof(Guns))]
    public void Aiming_centres_the_sight_in_the_view(int id)
    {
        using var f = new InHand(id);
        Transform sight = f.Bone("Rig/Gun/Sight");
        // Read before aiming starts, both to show that the sight really moves and to compare with
        // after the aim is released.
        Vector3 hip = sight.Position;
        f.Anim.SetBool(AimParam, true);
        // The 45 steps must cover the whole blend into Aim, because the sight is held to a
        // millimetre below.
        f.Run.Step(45);
        Assert.Equal(Aim, f.State.Name);
        Vector3 aimed = sight.Position;
        // The eye is at the origin looking along Z, so X and Y are the sight's distance from the
        // centre of the view, and Z is how far ahead it sits.
        Assert.True(MathF.Abs(aimed.X) < 0.001f && MathF.Abs(aimed.Y) < 0.001f, $"sight at {aimed}");
        Assert.InRange(aimed.Z, 0.08f, 0.45f);
        // Guards against a gun whose sight is centred all the time, which would pass the check
        // above without aiming.
        Assert.True(new Vector2(hip.X, hip.Y).Length() > 0.1f, $"at the hip the sight is already at {hip}");
        // The gun is square to the view: its bore looks straight ahead.
        Assert.True(Vector3.Dot(f.Bone("Rig/Gun").Forward, Vector3.UnitZ) > 0.9999f);
        f.Anim.SetBool(AimParam, false);
        f.Run.Step(30);
        Assert.Equal(Idle, f.State.Name);
        Assert.True(Vector3.Distance(hip, sight.Position) < 0.01f);
    }

    [Theory]
    [InlineData(1, Reload, 0.35f, "Rig/Gun/Mag", 0.2f)]
    [InlineData(2, Reload, 0.35f, "Rig/Gun/Mag", 0.2f)]
    [InlineData(7, Reload, 0.35f, "Rig/Gun/Mag", 0.2f)]
    [InlineData(4, Reload, 0.4f, "Rig/Gun/Action", 0.03f)]
    [InlineData(5, ReloadInsert, 0.0f, "Rig/Gun/Round", 0.1f)]
    [InlineData(6, PullBolt, 0.45f, "Rig/Gun/Action", 0.05f)]
    [InlineData(3, Fire, 0.52f, "Rig/Gun/Action", 0.05f)]
    [InlineData(6, Inspect, 0.3f, "Rig", 0.05f)]
    [InlineData(1, TakeOut, 0.0f, "Rig", 0.2f)]
    public void States_move_the_parts_they_are_about(int id, string state, float fraction, string bone, float metres)
    {
        using var f = new InHand(id);
        Transform t = f.Bone(bone);
        // The rest pose is taken after the fixture's first step and copied by value, so posing the
        // bone does not change it.
        Vector3 rest = t.LocalPosition;
        // Jumps straight to the given fraction; the step that follows applies the pose, slightly
        // later than the fraction itself. The distance is a lower bound, so a part may move
        // farther.
        f.Anim.Play(state, 0, fraction);
        f.Run.Step();
        Assert.True(Vector3.Distance(rest, t.LocalPosition) > metres, $"{bone} moved {Vector3.Distance(rest, t.LocalPosition)} m in {state}");
    }

    [Theory]
    [MemberData(nameof(Guns))]
    public void Handling_sounds_fit_inside_the_states_that_play_them(int id)
    {
        using var f = new InHand(id);
        AnimatorController c = f.Anim.Controller!;
        WeaponSounds w = GameSounds.ForWeapon(id);
        // Bounds a clip from both sides: it must not outlast its state, nor leave most of it
        // silent. With 0.8 and a state of 2 s, a clip of 1.6 to 2 s passes.
        void Fits(string state, AudioClip clip, float atLeast)
        {
            float length = StateOf(c, state).Length;
            Assert.True(clip.Length <= length && clip.Length >= length * atLeast, $"{clip} in {state} of {length} s");
        }
        // Guns without a single Reload state are the round-by-round ones, whose insert and close
        // have a sound each.
        if (c.FindState(Reload) is not null) Fits(Reload, w.ReloadOutOfAmmoClip, 0.8f);
        else
        {
            Fits(ReloadInsert, w.ReloadInsertClip, 0.5f);
            Fits(ReloadClose, w.ReloadCloseClip, 0.5f);
        }
        if (c.FindState(PullBolt) is not null) Fits(PullBolt, w.PullBoltClip, 0.5f);
    }

    [Fact]
    public void A_shot_kicks_the_gun_back_and_up_at_once()
    {
        using var f = new InHand(1);
        Transform rig = f.Bone("Rig");
        Vector3 rest = rig.LocalPosition;
        // Both positions are taken before the shot, and one step later they must already differ:
        // the rig at least 1 cm back and the muzzle higher.
        Vector3 muzzle = f.Rig.Muzzle.Position;
        f.Anim.Play(Fire, 0, 0f);
        f.Run.Step();
        Assert.True(rig.LocalPosition.Z < rest.Z - 0.01f);
        Assert.True(f.Rig.Muzzle.Position.Y > muzzle.Y);
        f.Run.Step(30);
        Assert.Equal(Idle, f.State.Name);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void In_hand_models_are_on_the_player_mesh_layer_with_their_markers(int id)
    {
        // Opened before the fixture, since the warnings of interest are logged while the weapon is
        // built and first stepped.
        using var log = new LogCapture();
        using var f = new InHand(id);
        // Every pose clip found its bones (the driver binds all states' clips at once and warns for a missing one).
        Assert.Empty(log.Of(LogLevel.Warning));
        Assert.True(f.Holder.GetComponent<PoseDriver>()!.BoneCount >= (id == WeaponModels.KnifeId ? 1 : 3));
        int mesh = GameLayers.Layer(GameLayers.PlayerMesh);
        int renderers = 0;
        // Inactive parts are included, so a hidden reticle on the wrong layer is found too.
        foreach (MeshRenderer r in f.Holder.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            Assert.Equal(mesh, r.GameObject.Layer);
            renderers++;
        }
        Assert.True(renderers >= 12, $"only {renderers} parts");
        Assert.Same(f.Holder.GetComponent<Animator>(), f.Rig.Animator);
        Assert.NotNull(f.Holder.GetComponent<PoseDriver>());
        Assert.NotNull(f.Bone("Rig/RightArm/Hand"));
        bool knife = id == WeaponModels.KnifeId;
        // The knife must have neither muzzle nor cast point, and each gun must have both.
        Assert.Equal(knife, f.Rig.Muzzle is null);
        Assert.Equal(knife, f.Rig.CastPoint is null);
        if (!knife) Assert.True(f.Rig.Muzzle!.Position.Z > 0.5f, "the muzzle is out in front");
        bool scoped = id is WeaponModels.SniperId or WeaponModels.LaserId;
        Assert.Equal(scoped, f.Rig.ScopeCamera is not null);
        if (scoped)
        {
            Camera cam = f.Rig.ScopeCamera!.GetComponent<Camera>()!;
            Assert.NotNull(cam.TargetTexture);
            var lens = f.Rig.ScopeCamera.Transform.Parent!.Find("Lens")!.GameObject.GetComponent<MeshRenderer>()!;
            // The lens must show the very texture the scope camera draws into; an equal but
            // separate one would stay without its picture.
            Assert.Same(cam.TargetTexture, lens.SharedMaterial!.MainTexture);
            // Looking out of the objective, along the bore.
            Assert.True(Vector3.Dot(cam.Transform.Forward, f.Rig.Muzzle!.Forward) > 0.999f);
        }
    }

    [Fact]
    public void The_sniper_reticle_shows_exactly_while_its_weapon_aims_and_the_lens_never_sees_the_player()
    {
        // The weapon is needed here because the reticle follows its isAiming flag.
        using var f = new InHand(WeaponModels.SniperId, withWeapon: true);
        var mask = f.Rig.ScopeCamera!.GetComponent<LenAimCameraMask>()!;
        Assert.Same(f.Weapon, mask.GB);
        Camera cam = f.Rig.ScopeCamera.GetComponent<Camera>()!;
        int mesh = GameLayers.Layer(GameLayers.PlayerMesh);
        // Each layer is one bit of the mask; a zero result means the camera does not draw that
        // layer.
        Assert.Equal(0, cam.CullingMask & (1 << mesh));
        Assert.NotEqual(0, cam.CullingMask & (1 << GameLayers.Default));
        Assert.NotEqual(0, cam.CullingMask & (1 << GameLayers.Layer(GameLayers.EnemyBody)));
        GameObject reticle = mask.CrossLen!;
        // The order covers a held aim, a release, a second aim and a second release, each taking
        // effect within one step.
        foreach (bool aiming in (bool[])[true, true, false, true, false])
        {
            f.Weapon!.isAiming = aiming;
            f.Run.Step();
            Assert.Equal(aiming, reticle.ActiveSelf);
        }
    }

    [Fact]
    public void A_copy_of_a_holder_template_animates_and_aims_its_own_parts()
    {
        using var run = new GameRun();
        // The holder is built as a template and then copied, so references between its parts must
        // end up pointing into the copy.
        run.World.Scenes.RegisterTemplate("TestSniperHolder", () =>
        {
            var holder = new GameObject("Holder");
            var inHand = new GameObject("InHand");
            inHand.Transform.SetParent(holder.Transform, worldPositionStays: false);
            WeaponModels.BuildInHand(WeaponModels.SniperId, inHand);
            inHand.AddComponent<TestWeapon>();
            return holder;
        });
        GameObject template = run.World.Scenes.Template("TestSniperHolder")!;
        GameObject copy = run.World.Instantiate(template);
        run.Step();
        Transform inHand = copy.Transform.Find("InHand")!;
        var weapon = inHand.GameObject.GetComponent<TestWeapon>()!;
        var anim = inHand.GameObject.GetComponent<Animator>()!;
        // A driver still tied to the template's Animator would ignore the parameters set on the
        // copy below.
        Assert.Same(anim, inHand.GameObject.GetComponent<PoseDriver>()!.Animator);
        var mask = inHand.GameObject.GetComponentInChildren<LenAimCameraMask>()!;
        Assert.True(mask.CrossLen!.Transform.IsChildOf(copy.Transform), "the reticle is the copy's own");
        Transform sight = inHand.Find("Rig/Gun/Sight")!;
        anim.SetBool(AimParam, true);
        weapon.isAiming = true;
        run.Step(45);
        // This copy has no eye above it, so the sight is measured in the holder's own space
        // instead of in world space.
        Vector3 local = inHand.InverseTransformPoint(sight.Position);
        Assert.True(MathF.Abs(local.X) < 0.001f && MathF.Abs(local.Y) < 0.001f, $"sight at {local}");
        Assert.True(mask.CrossLen.ActiveSelf);
        // The template's reticle stays hidden while the copy's shows, which proves the two do not
        // share one object.
        Assert.False(template.Transform.Find("InHand/Rig/Gun/Scope/CrossLen")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_lens_camera_without_a_weapon_above_it_leaves_its_reticle_alone()
    {
        using var run = new GameRun();
        GameObject reticle = null!;
        Camera cam = null!;
        run.World.Scenes.Register("Lens", _ =>
        {
            var lens = new GameObject("Lens");
            cam = lens.AddComponent<Camera>();
            reticle = new GameObject("Reticle");
            reticle.SetActive(true);
            // CrossLen is set before the component is attached, so it is there from the
            // component's first callback on.
            lens.AddComponent(new LenAimCameraMask { CrossLen = reticle });
        });
        run.World.Scenes.LoadScene("Lens");
        run.Step(3);
        // The reticle was active before the steps, so a mask that hid it for lack of a weapon
        // would fail. The culling check below shows that the mask still does its other work.
        Assert.True(reticle.ActiveSelf);
        Assert.Equal(0, cam.CullingMask & (1 << GameLayers.Layer(GameLayers.PlayerMesh)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void Pickups_lie_on_the_default_layer_inside_their_box(int id)
    {
        using var run = new GameRun();
        GameObject model = null!;
        run.World.Scenes.Register("Pickup", _ =>
        {
            model = new GameObject("Model");
            // The model is moved and turned before it is built, so parts placed in world space
            // instead of under the model would fall outside the box. A quarter turn keeps the
            // bounds aligned with the axes and therefore tight.
            model.Transform.SetPositionAndRotation(new Vector3(3f, 1f, -2f), MathUtil.Euler(0f, 90f, 0f));
            WeaponModels.BuildPickup(id, model);
        });
        run.World.Scenes.LoadScene("Pickup");
        run.Step();
        BoxCollider box = model.GetComponent<BoxCollider>()!;
        Bounds world = box.Bounds;
        // A little slack for rounding, as parts may reach exactly to the box's faces.
        world.Expand(0.002f);
        // A pickup has no working scope, so not even an inactive camera may come with it.
        Assert.Empty(model.GetComponentsInChildren<Camera>(includeInactive: true));
        float longest = 0f;
        foreach (MeshRenderer r in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            Assert.Equal(GameLayers.Default, r.GameObject.Layer);
            Bounds b = r.Bounds;
            // For axis-aligned boxes, holding both extreme corners means holding the whole part.
            Assert.True(world.Contains(b.Min) && world.Contains(b.Max), $"{r.Name} sticks out of the box");
            longest = MathF.Max(longest, box.Size.Z);
        }
        // Sized to the weapon, not a unit box: a knife is a hand long, the sniper over a metre.
        Assert.InRange(box.Size.Z, id == 0 ? 0.2f : 0.3f, 1.3f);
        Assert.InRange(box.Size.X, 0.02f, 0.15f);
        Assert.Equal(Vector3.Zero, box.Center);
    }

    [Fact]
    public void The_muzzle_flash_is_a_short_burst_with_a_point_light()
    {
        using var run = new GameRun();
        GameObject template = WeaponModels.MuzzleFlashTemplate();
        // The laser has a flash of its own, so the two calls must not return the same template.
        Assert.NotSame(template, WeaponModels.MuzzleFlashTemplate(WeaponModels.LaserId));
        GameObject flash = run.World.Instantiate(template);
        var ps = flash.GetComponent<ParticleSystem>()!;
        Assert.False(ps.PlayOnAwake);
        Light light = flash.GetComponentInChildren<Light>(includeInactive: true)!;
        Assert.Equal(LightType.Point, light.Type);
        Assert.Equal(GameLayers.Layer(GameLayers.PlayerMesh), flash.Layer);
        // A step passes before Play, to show that the flash does not start by itself when it is
        // created.
        run.Step();
        Assert.False(ps.IsPlaying);
        ps.Play();
        Assert.True(ps.IsPlaying && ps.ParticleCount > 0);
        int frames = 0;
        // The limit of 60 frames keeps a burst that never ends from hanging the test; it then
        // fails the range below.
        while (ps.IsPlaying && frames < 60) { run.Step(); frames++; }
        Assert.InRange(frames * GameRun.Dt, 0.03f, 0.15f);
    }

    [Fact]
    public void Every_gun_has_a_falling_casing_and_the_knife_and_launcher_none()
    {
        using var run = new GameRun();
        Assert.Null(WeaponModels.CasingTemplate(WeaponModels.KnifeId));
        Assert.Null(WeaponModels.CasingTemplate(WeaponModels.LauncherId));
        // Covers the ids between the knife and the launcher. Each casing starts at its own X, one
        // metre from the next, so they do not collide.
        for (int id = 1; id < WeaponModels.LauncherId; id++)
        {
            // Ejected to the right, as the guns' cast points face.
            GameObject casing = run.World.Instantiate(WeaponModels.CasingTemplate(id)!, new Vector3(id, 2f, 0f), MathUtil.Euler(0f, 90f, 0f));
            var rb = casing.GetComponent<Rigidbody>()!;
            Assert.True(rb.Mass < 0.1f);
            Assert.True(rb.UseGravity);
            Assert.InRange(casing.GetComponent<BoxCollider>()!.Size.X, 0.015f, 0.08f);
            Assert.Equal(GameLayers.IgnoreRaycast, casing.Layer);
        }
        run.Step(20);
        // The run holds no other bodies, so the search finds just these casings.
        foreach (Rigidbody rb in run.World.FindComponents<Rigidbody>())
        {
            Assert.True(rb.Transform.Position.Y < 1.9f, "casings fall");
            // Nothing in the test pushes the casings, so this speed must come from the template
            // itself. The quarter turn points their forward axis along X, which is why X is
            // checked.
            Assert.True(rb.Velocity.X > 1f, $"casing leaves the port at {rb.Velocity}");
        }
    }

    [Theory]
    [InlineData(WeaponModels.KnifeId, KnifeIdle)]
    [InlineData(WeaponModels.KnifeId, Walk)]
    [InlineData(WeaponModels.SniperId, Aim)]
    [InlineData(WeaponModels.ShotgunId, Run)]
    public void A_weapon_in_hand_allocates_nothing_in_steady_frames(int id, string state)
    {
        using var f = new InHand(id);
        // At most one flag is set, the one that leads to the wanted state; for the knife's idle
        // all three stay false.
        f.Anim.SetBool(WalkParam, state == Walk);
        f.Anim.SetBool(RunParam, state == Run);
        f.Anim.SetBool(AimParam, state == Aim);
        // Warms up outside the measured call, so that entering the state and first-use allocations
        // are not counted.
        f.Run.Step(120);
        Assert.Equal(state, f.State.Name);
        Assert.Equal(0, Allocations.Least(() => f.Run.Step(120)));
    }

    [Fact]
    public void An_unknown_weapon_warns_and_builds_the_rifle()
    {
        using var log = new LogCapture();
        // Built after the capture is opened, because the warning is logged during the build.
        using var f = new InHand(42);
        // The controller's name identifies the rifle, so the fallback must be a complete weapon
        // and not an empty holder.
        Assert.Equal("突击步枪", f.Anim.Controller!.Name);
        Assert.Contains(log.Of(LogLevel.Warning), m => m.Contains("42"));
    }
}
