using System.Numerics;
using Riposte.Engine.Animation;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;
using Riposte.Game.Foundation;
using Riposte.Game.Weapons;
using static Riposte.Game.Content.WeaponParts;

namespace Riposte.Game.Content;

/// <summary>
/// The weapons as the player sees them, in weaponID order of the roster (0 knife "战术匕首", 1 assault rifle "突击步枪",
/// 2 submachine gun "冲锋枪", 3 pump rifle "推拉步枪", 4 revolver "左轮手枪", 5 shotgun "霰弹枪", 6 bolt sniper
/// "栓动狙击枪", 7 laser rifle "激光步枪", 8 rocket launcher "火箭筒"): the in-hand model with the player's arms and its animator, the pickup
/// model lying in the world, the muzzle flashes and the casings.
/// </summary>
public static class WeaponModels
{
    public const int Count = GunModels.Count;
    public const string MuzzleFlashName = "MuzzleFlash", LaserFlashName = "MuzzleFlashLaser", ShotgunFlashName = "MuzzleFlashShotgun";
    /// <summary>Casing templates are registered as this name followed by the weaponID ("Casing1" .. "Casing7").</summary>
    public const string CasingPrefix = "Casing";
    public const int KnifeId = 0, ShotgunId = 5, SniperId = 6, LaserId = 7, LauncherId = 8;

    /// <summary>
    /// Builds the in-hand model and the arms holding it under <paramref name="inHand"/> (all on "PlayerMesh"), and adds
    /// to <paramref name="inHand"/> an <see cref="Animator"/> with the weapon's controller and a <see cref="PoseDriver"/>.
    /// An unknown id logs a warning and builds the assault rifle.
    /// </summary>
    public static WeaponRig BuildInHand(int weaponId, GameObject inHand)
    {
        ArgumentNullException.ThrowIfNull(inHand);
        weaponId = Checked(weaponId);
        GameLayers.DefineLayers();
        int layer = GameLayers.Layer(GameLayers.PlayerMesh);

        var rig = Node(inHand, "Rig", Vector3.Zero);
        var gun = Node(rig, "Gun", Vector3.Zero);
        GunShape s = GunModels.Build(weaponId, gun, lensCamera: true);
        rig.Transform.SetLocalPositionAndRotation(s.Hip, MathUtil.Euler(s.HipEuler));
        rig.Transform.LocalScale = new Vector3(s.Scale);
        if (weaponId == KnifeId) gun.Transform.LocalRotation = MathUtil.Euler(-52f, -22f, -12f);
        Arm(rig, "RightArm", Vector3.Zero, s.RightElbow, side: 1);
        // The knife is held in one hand; the other stays out of the view (it would swing with the slashes).
        if (weaponId != KnifeId) Arm(rig, "LeftArm", s.Support, s.Support + s.LeftElbow, side: -1, roll: -20f);
        SetLayer(rig, layer);
        inHand.Layer = layer;

        var animator = inHand.AddComponent<Animator>();
        animator.Controller = weaponId == KnifeId ? WeaponAnimations.ForKnife(s) : WeaponAnimations.ForGun(s);
        inHand.AddComponent(new PoseDriver { Animator = animator });

        Transform? muzzle = weaponId == KnifeId ? null : gun.Transform.Find("Muzzle");
        Transform? cast = weaponId == KnifeId ? null : gun.Transform.Find("CastPoint");
        GameObject? scope = s.Scope ? gun.Transform.Find("Scope/" + WeaponScope.CameraName)?.GameObject : null;
        return new WeaponRig(muzzle, cast, scope, animator);
    }

    /// <summary>
    /// Builds the model of the weapon lying in the world under <paramref name="model"/> (layer Default, no arms), centred on
    /// <paramref name="model"/>'s origin, with a <see cref="BoxCollider"/> on <paramref name="model"/> around it.
    /// </summary>
    public static void BuildPickup(int weaponId, GameObject model)
    {
        ArgumentNullException.ThrowIfNull(model);
        weaponId = Checked(weaponId);
        var gun = Node(model, "Gun", Vector3.Zero);
        GunModels.Build(weaponId, gun, lensCamera: false);
        SetLayer(gun, GameLayers.Default);
        model.Layer = GameLayers.Default;
        Bounds b = LocalBounds(model.Transform, gun.Transform);
        gun.Transform.LocalPosition = -b.Center;
        var box = model.GetComponent<BoxCollider>() ?? model.AddComponent<BoxCollider>();
        box.Center = Vector3.Zero;
        box.Size = b.Size;
    }

    /// <summary>The muzzle flash template: a short bright burst (play it per shot) with a point light child.</summary>
    public static GameObject MuzzleFlashTemplate() => Template(MuzzleFlashName);

    /// <summary>The flash that fits the weapon: the laser's is cyan, the shotgun's bigger.</summary>
    public static GameObject MuzzleFlashTemplate(int weaponId) =>
        Template(weaponId == LaserId ? LaserFlashName : weaponId == ShotgunId ? ShotgunFlashName : MuzzleFlashName);

    /// <summary>The ejected casing of a gun (with its physics body); null for the knife and the launcher (its rocket
    /// leaves nothing behind).</summary>
    public static GameObject? CasingTemplate(int weaponId) =>
        weaponId is KnifeId or LauncherId ? null : Template(CasingPrefix + Checked(weaponId));

    static GameObject Template(string name) => World.Current.Scenes.Template(name)!;

    static int Checked(int weaponId)
    {
        if ((uint)weaponId < Count) return weaponId;
        Log.Warning($"WeaponModels: no weapon with weaponID {weaponId}; the assault rifle stands in.");
        return 1;
    }

    /// <summary>The box around every mesh under <paramref name="part"/>, in <paramref name="frame"/>'s space.</summary>
    static Bounds LocalBounds(Transform frame, Transform part)
    {
        Matrix4x4.Invert(frame.LocalToWorld, out Matrix4x4 toFrame);
        bool any = false;
        Bounds all = default;
        void Walk(Transform t)
        {
            if (t.GameObject.GetComponent<MeshFilter>()?.Mesh is Mesh mesh)
            {
                Bounds b = mesh.Bounds.Transformed(t.LocalToWorld * toFrame);
                if (any) all.Encapsulate(b);
                else all = b;
                any = true;
            }
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        Walk(part);
        return all;
    }

    // ---- templates ----

    internal static GameObject BuildMuzzleFlash(Color hot, Color cool, Color light, float size, int count)
    {
        int layer = GameLayers.Layer(GameLayers.PlayerMesh);
        var flash = new GameObject("MuzzleFlash") { Layer = layer };
        var ps = flash.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.Duration = 0.04f;
        ps.BurstCount = count;
        ps.MaxParticles = count * 2;
        ps.StartLifetime = 0.07f;
        ps.LifetimeVariation = 0.4f;
        ps.StartSpeed = 3.5f;
        ps.SpeedVariation = 0.6f;
        ps.StartSize = size;
        ps.SizeVariation = 0.5f;
        ps.EndSizeMultiplier = 2.2f;
        ps.StartColor = hot;
        ps.EndColor = cool;
        ps.Shape = ParticleShape.Cone;
        ps.ShapeAngle = 16f;
        // The flash rides on the muzzle as the gun kicks.
        ps.WorldSpace = false;
        ps.Additive = true;
        var lamp = Node(flash, "FireLight", Vector3.Zero);
        var l = lamp.AddComponent<Light>();
        l.Type = LightType.Point;
        l.Color = light;
        l.Intensity = 2.5f;
        l.Range = 5f;
        l.Enabled = false;
        return flash;
    }

    internal static GameObject BuildCasing(int weaponId)
    {
        // Diameter and length of the case; the shotgun's is a red hull on a brass head, the laser's a spent hot cell.
        (float d, float len) = weaponId switch
        {
            2 => (0.009f, 0.02f),
            3 => (0.011f, 0.05f),
            4 => (0.012f, 0.032f),
            5 => (0.02f, 0.06f),
            6 => (0.013f, 0.07f),
            7 => (0.014f, 0.03f),
            _ => (0.01f, 0.045f),
        };
        var casing = new GameObject("Casing") { Layer = GameLayers.IgnoreRaycast };
        var brass = Mat("Casing Brass", new Color(0.85f, 0.65f, 0.27f, 1f), new Color(0.12f, 0.08f, 0.02f, 1f));
        Material body = weaponId switch
        {
            5 => Mat("Hull Red", new Color(0.72f, 0.1f, 0.08f, 1f)),
            7 => Glow("Spent Cell", new Color(0.3f, 0.9f, 1f, 1f)),
            _ => brass,
        };
        // Lies along its X axis, so it tumbles across the direction it leaves in.
        Tube(casing, "Case", Vector3.Zero, d, len, body, new Vector3(0f, 90f, 0f));
        if (weaponId is 5) Tube(casing, "Head", new Vector3(-len * 0.5f, 0f, 0f), d * 1.05f, len * 0.2f, brass, new Vector3(0f, 90f, 0f));
        SetLayer(casing, GameLayers.IgnoreRaycast);
        var rb = casing.AddComponent<Rigidbody>();
        rb.Mass = 0.02f;
        rb.Drag = 0.2f;
        rb.AngularDrag = 0.5f;
        var box = casing.AddComponent<BoxCollider>();
        box.Size = new Vector3(len, d, d);
        casing.AddComponent<CasingEject>();
        return casing;
    }
}
