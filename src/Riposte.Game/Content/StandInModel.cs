/*
 * Builds simple weapon visuals from a weapon id, which picks the box size, the controller's name
 * and its set of states. BuildInHand makes the first-person version: a slimmed box and an Animator
 * for each weapon and, for guns only, a muzzle flash and casing point wired into the
 * GunController. BuildPickup makes the full-size box for the world and hands its size back for the
 * collider. Controller assembles the state graph, with one branch for the knife and one for guns,
 * and both finish through WalkTransitions. State and parameter names are plain strings, so they
 * must match those used by the code that drives the animator.
 */
using System.Numerics;
using Riposte.Engine.Animation;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Game.Weapons;

namespace Riposte.Game.Content;

/// <summary>
/// Plain boxes where the weapon models go, with a muzzle flash, a casing point and an animation controller that has
/// the weapon states, until the real models and their posed controllers are built.
/// </summary>
internal static class StandInModel
{
    // Body length, height, width per weapon (metres).
    static readonly Vector3[] Sizes =
    {
        new(0.03f, 0.03f, 0.28f), new(0.06f, 0.09f, 0.7f), new(0.06f, 0.09f, 0.45f), new(0.06f, 0.08f, 0.85f),
        new(0.045f, 0.1f, 0.28f), new(0.07f, 0.09f, 0.8f), new(0.06f, 0.09f, 1f), new(0.07f, 0.1f, 0.75f),
    };

    /// <summary>
    /// Shared by all the boxes built here: changing a colour on one weapon's material changes it on
    /// the others.
    /// </summary>
    static readonly Material Metal = new() { Name = "WeaponMetal", Color = new Color(0.22f, 0.23f, 0.25f, 1f) };
    static readonly Material Blade = new() { Name = "KnifeBlade", Color = new Color(0.75f, 0.78f, 0.8f, 1f) };

    public static void BuildInHand(int id, GameObject hand, WeaponBase weapon, int layer)
    {
        // Slimmer in hand than lying in the world: it sits a hand's breadth from the eye.
        Vector3 s = Sizes[id] * new Vector3(0.6f, 0.6f, 0.8f);
        // The centre is shifted so the back face is at z = -0.12 whatever the length. For id 1 the
        // length is 0.7 * 0.8 = 0.56, so the box runs from -0.12 to 0.44.
        Box(hand, "Body", new Vector3(0f, 0f, s.Z * 0.5f - 0.12f), s, id == WeaponRoster.Knife ? Blade : Metal, layer);
        // A weapon without gun data falls back to a rate of 1, so the controller can still be
        // built.
        hand.AddComponent(new Animator { Controller = Controller(id, weapon.SumGunDataSO?.GunInfo.fireRate ?? 1f) });
        // Anything that is not a gun is finished here, with only its box and animator.
        if (weapon is not GunController gun) return;

        // Sits 0.04 beyond the box's front face, so the flash is not hidden inside it: 0.48
        // against 0.44 for id 1.
        var muzzle = Child(hand, "Muzzle", new Vector3(0f, 0.01f, s.Z - 0.08f), layer);
        var flash = Child(muzzle, "MuzzleFlash", Vector3.Zero, layer);
        // Does not play on awake, so drawing the weapon shows no flash; each play throws 12 sparks
        // that last 0.06 s.
        var particles = flash.AddComponent(new ParticleSystem
        {
            PlayOnAwake = false, Duration = 0.05f, BurstCount = 12, StartLifetime = 0.06f, StartSpeed = 2.5f,
            StartSize = 0.05f, ShapeAngle = 20f, StartColor = new Color(1f, 0.85f, 0.45f, 1f), EndColor = new Color(1f, 0.4f, 0.1f, 0f),
        });
        var lightObject = Child(flash, "Light", Vector3.Zero, layer);
        // Starts disabled, so the weapon does not light its surroundings before a shot.
        lightObject.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.75f, 0.4f, 1f), Intensity = 2f, Range = 6f, Enabled = false });
        flash.AddComponent<MuzzleFlashLight>();
        gun.muzzleFlash = particles;
        // Placed 0.05 to the side, outside the slimmed body, and 30% of its length ahead of the
        // hand's origin.
        gun.CastPoint = Child(hand, "CastPoint", new Vector3(0.05f, 0.03f, s.Z * 0.3f), layer).Transform;
        // Casings are optional: with no such template registered the gun gets null instead of a
        // failed lookup.
        GameObject? casing = hand.World.Scenes.HasTemplate("Casing") ? hand.World.Scenes.Template("Casing") : null;
        gun.CastBulletTemplate = casing;
    }

    /// <summary>The pickup's boxes; returns the size its collider should have.</summary>
    public static Vector3 BuildPickup(int id, GameObject model)
    {
        // Unslimmed, unlike the version in hand. The same vector sizes the box and is returned, so
        // the collider fits what is seen.
        Vector3 s = Sizes[id];
        Box(model, "Body", Vector3.Zero, s, Metal, 0);
        return s;
    }

    static AnimatorController Controller(int id, float fireRate)
    {
        string[] motion = { "Run", "Walk", "Aim", "Climb" };
        AnimatorControllerBuilder b = AnimatorController.Create(WeaponRoster.Names[id]);
        foreach (string m in motion) b.Bool(m);
        b.Trigger("Reload").Trigger("Inspect");
        if (id == WeaponRoster.Knife)
        {
            // These states return to Idle by exit time, except Accumulate, which has no such
            // transition and holds until something else moves the animator on. The knife's rest
            // state is "Idle", the guns' is "idle".
            b.State("Idle", 1f, s => s.Loop())
                .State("walk", 0.8f, s => s.Loop())
                .State("take_out_weapon", 0.4f)
                .State("inspect_weapon", 1.6f)
                .State(KnifeController.QK1, 0.35f)
                .State(KnifeController.QK2, 0.35f)
                .State("Accumulate", 0.3f)
                .State("DashAttack", 0.5f);
            foreach (string from in new[] { "take_out_weapon", "inspect_weapon", KnifeController.QK1, KnifeController.QK2, "DashAttack" })
                b.Transition(from, "Idle", t => t.ExitTime(1f));
            b.AnyState("inspect_weapon", t => t.If("Inspect"));
            WalkTransitions(b, "Idle");
            return b.Build();
        }

        // Keeps the fire state no longer than the gap between shots, and never above 0.25 s. A
        // rate of 10 gives 0.1 s; a rate of 2 would give 0.5 s and is cut to 0.25 s. The 0.01
        // floor avoids dividing by zero.
        float fireLength = MathF.Min(0.25f, 1f / MathF.Max(fireRate, 0.01f));
        // No transition leads into take_out_weapon, fire, aim_fire or grenade_throw, so they have
        // to be played by name. Both fire states share a tag, so one check covers hip and aimed
        // shots.
        b.State("idle", 1f, s => s.Loop())
            .State("walk", 0.8f, s => s.Loop())
            .State("take_out_weapon", 0.5f)
            .State("fire", fireLength, s => s.Tag("Fire"))
            .State("aim_fire", fireLength, s => s.Tag("Fire"))
            .State("inspect_weapon", 2f)
            .State("grenade_throw", 0.8f);
        bool loops = id is WeaponRoster.Shotgun or WeaponRoster.BoltSniper;
        if (loops)
        {
            // Left alone, the chain inserts once and closes, 1.25 s in all; loading more rounds
            // means playing reload_insert again from outside. Only the insert carries the Reload
            // tag, so a tag check does not match while opening or closing.
            b.State("reload_open", 0.35f).State("reload_insert", 0.45f, s => s.Tag("Reload")).State("reload_close", 0.45f);
            b.AnyState("reload_open", t => t.If("Reload"));
            b.Transition("reload_open", "reload_insert", t => t.ExitTime(1f));
            b.Transition("reload_insert", "reload_close", t => t.ExitTime(1f));
            b.Transition("reload_close", "idle", t => t.ExitTime(1f));
        }
        else
        {
            b.State("reload", id == WeaponRoster.Revolver ? 1.9f : 1.5f, s => s.Tag("Reload"));
            b.AnyState("reload", t => t.If("Reload"));
            b.Transition("reload", "idle", t => t.ExitTime(1f));
        }
        if (id == WeaponRoster.BoltSniper)
        {
            // Each shot passes through the bolt pull before idle, adding 0.7 s to the fire state;
            // the other guns go straight back.
            b.State("pull_bolt", 0.7f);
            b.Transition("fire", "pull_bolt", t => t.ExitTime(1f));
            b.Transition("aim_fire", "pull_bolt", t => t.ExitTime(1f));
            b.Transition("pull_bolt", "idle", t => t.ExitTime(1f));
        }
        else
        {
            b.Transition("fire", "idle", t => t.ExitTime(1f));
            b.Transition("aim_fire", "idle", t => t.ExitTime(1f));
        }
        foreach (string from in new[] { "take_out_weapon", "inspect_weapon", "grenade_throw" })
            b.Transition(from, "idle", t => t.ExitTime(1f));
        b.AnyState("inspect_weapon", t => t.If("Inspect"));
        WalkTransitions(b, "idle");
        return b.Build();
    }

    static void WalkTransitions(AnimatorControllerBuilder b, string idle)
    {
        // Two separate transitions act as "or", while the two conditions on the way back act as
        // "and". With Walk off but Run still on, the animator stays in walk.
        b.Transition(idle, "walk", t => t.If("Walk"));
        b.Transition(idle, "walk", t => t.If("Run"));
        b.Transition("walk", idle, t => t.IfNot("Walk").IfNot("Run"));
    }

    /// <summary>
    /// Leaves the scale at one, so nodes nested under the muzzle are not stretched.
    /// </summary>
    static GameObject Child(GameObject parent, string name, Vector3 localPosition, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    static void Box(GameObject parent, string name, Vector3 localPosition, Vector3 size, Material material, int layer)
    {
        var go = Child(parent, name, localPosition, layer);
        // The size is put on the box's own object rather than the parent, so the muzzle and casing
        // point beside it keep true metre offsets.
        go.Transform.LocalScale = size;
        go.AddComponent<MeshFilter>().Mesh = Mesh.Primitive(PrimitiveType.Box);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
