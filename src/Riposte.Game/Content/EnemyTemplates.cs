/*
 * Builds, in code, the object templates for four armed enemies, a passive training target, their
 * break-apart pieces and two floating texts. Register files a builder for each under its name. An
 * armed enemy goes through Build, which takes the common body from BaseEnemy and then adds the
 * actions and numbers of its kind; the target has its own BuildDummy but shares the hit colliders,
 * overhead canvas and corpse list. A Kind record supplies the sizes and colours, so hit shapes,
 * model and corpse pieces follow from one place. Object names double as lookup paths for the
 * muzzle and the animation clips, so renaming a part means changing those too.
 */
using System.Numerics;
using Riposte.Engine;
using Riposte.Engine.Animation;
using Riposte.Engine.Audio;
using Riposte.Engine.Core;
using Riposte.Engine.Navigation;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;
using Riposte.Game.Enemies;
using Riposte.Game.Foundation;
using Riposte.Game.Hud;
using Riposte.Game.Scoring;
using Riposte.Game.Weapons;

namespace Riposte.Game.Content;

/// <summary>
/// The enemy templates (rifleman, sniper, shield, turret), the training dummy, their corpse pieces and the floating
/// damage-number and score texts. Each enemy is rigid primitives in its own colours, pivot at the feet: the states and
/// actions on the root, a body capsule and a head sphere for hits, the centre point, the muzzle, the overhead canvas.
/// </summary>
public sealed class EnemyTemplates : ISceneSource
{
    public const string Rifleman = "Rifleman";
    public const string Sniper = "Sniper";
    public const string ShieldEnemy = "ShieldEnemy";
    public const string Turret = "Turret";
    public const string TrainingDummy = "TrainingDummy";
    public const string DamageNumber = "DamageNumber";
    public const string ScoreText = "ScoreText";

    /// <summary>The canvas of the overhead bars: 120×40 UI units of 1 cm.</summary>
    const float CanvasUnit = 0.01f;

    /// <summary>
    /// The builders look up other templates when they run: enemies ask for their corpse pieces and
    /// for the damage number. An enemy built before the loop below has finished would not find its
    /// pieces registered.
    /// </summary>
    public void Register(SceneManager scenes)
    {
        scenes.RegisterTemplate(DamageNumber, BuildDamageNumber);
        scenes.RegisterTemplate(ScoreText, BuildScoreText);
        scenes.RegisterTemplate(Rifleman, () => Build(RiflemanKind));
        scenes.RegisterTemplate(Sniper, () => Build(SniperKind));
        scenes.RegisterTemplate(ShieldEnemy, () => Build(ShieldKind));
        scenes.RegisterTemplate(Turret, () => Build(TurretKind));
        scenes.RegisterTemplate(TrainingDummy, BuildDummy);
        foreach (Kind k in new[] { RiflemanKind, SniperKind, ShieldKind, TurretKind, DummyKind })
            for (int i = 0; i < k.Corpse.Length; i++)
            {
                // The lambda runs later and would otherwise share the one loop variable, which by
                // then equals Corpse.Length and is past the end of the array. The copy fixes the
                // index for each piece.
                int piece = i;
                Kind kind = k;
                scenes.RegisterTemplate(CorpseName(kind, piece), () => BuildCorpsePiece(kind, piece));
            }
    }

    /// <summary>What sets one kind apart: names, colours, sizes, gear and its actions.</summary>
    sealed record Kind(
        string Template, string LogName, float Health, Color Main, Color Trim, Color Glow,
        float BodyRadius, float BodyHeight, float HeadRadius, bool Legs, Vector3 Muzzle,
        string FireSound, (Vector3 center, Vector3 size, bool trim)[] Corpse);

    /// <summary>
    /// Distances are metres from the feet, with +Z forward. Each Corpse entry is a box centre, a
    /// box size and whether it takes the trim colour instead of the main one; the number of entries
    /// decides how many corpse templates are registered.
    /// </summary>
    static readonly Kind RiflemanKind = new(Rifleman, "步枪兵", 100f,
        new Color(0.42f, 0.47f, 0.24f, 1f), new Color(0.2f, 0.22f, 0.16f, 1f), new Color(0.2f, 0.9f, 1f, 1f),
        0.4f, 1.55f, 0.24f, true, new Vector3(0.28f, 1.32f, 0.95f), "shot_smg",
        new[] { (new Vector3(0f, 1.1f, 0f), new Vector3(0.6f, 0.7f, 0.4f), false), (new Vector3(0f, 0.45f, 0f), new Vector3(0.5f, 0.6f, 0.35f), false),
                (new Vector3(0f, 1.75f, 0f), new Vector3(0.35f, 0.3f, 0.35f), false), (new Vector3(0.3f, 1.3f, 0.4f), new Vector3(0.08f, 0.1f, 0.6f), true) });

    static readonly Kind SniperKind = new(Sniper, "狙击手", 80f,
        new Color(0.3f, 0.17f, 0.42f, 1f), new Color(0.12f, 0.1f, 0.16f, 1f), new Color(1f, 0.25f, 0.15f, 1f),
        0.3f, 1.8f, 0.2f, true, new Vector3(0.22f, 1.5f, 1.55f), "shot_sniper",
        new[] { (new Vector3(0f, 1.25f, 0f), new Vector3(0.45f, 0.8f, 0.3f), false), (new Vector3(0f, 0.5f, 0f), new Vector3(0.35f, 0.8f, 0.3f), false),
                (new Vector3(0.2f, 1.45f, 0.6f), new Vector3(0.06f, 0.06f, 1.2f), true) });

    static readonly Kind ShieldKind = new(ShieldEnemy, "盾兵", 150f,
        new Color(0.34f, 0.42f, 0.55f, 1f), new Color(0.2f, 0.24f, 0.3f, 1f), new Color(1f, 0.85f, 0.3f, 1f),
        0.52f, 1.6f, 0.27f, true, new Vector3(0.68f, 1.25f, 0.75f), "shot_pistol",
        new[] { (new Vector3(0f, 1.15f, 0f), new Vector3(0.9f, 0.8f, 0.55f), false), (new Vector3(0f, 0.45f, 0f), new Vector3(0.75f, 0.7f, 0.5f), false),
                (new Vector3(0f, 1.8f, 0f), new Vector3(0.4f, 0.35f, 0.4f), false), (new Vector3(0.45f, 1.0f, 0f), new Vector3(0.25f, 0.6f, 0.25f), true),
                (new Vector3(-0.45f, 1.0f, 0f), new Vector3(0.25f, 0.6f, 0.25f), true) });

    /// <summary>
    /// The body height of 1.1 is less than twice the radius, 1.2, so HitColliders raises the
    /// capsule to 1.2. With Legs false the model gets a drum instead of legs and torso, and the
    /// clips leave the legs out.
    /// </summary>
    static readonly Kind TurretKind = new(Turret, "炮台", 100f,
        new Color(0.95f, 0.5f, 0.12f, 1f), new Color(0.25f, 0.25f, 0.27f, 1f), new Color(1f, 0.9f, 0.2f, 1f),
        0.6f, 1.1f, 0.28f, false, new Vector3(0f, 1.05f, 1.25f), "shot_rifle",
        new[] { (new Vector3(0f, 0.45f, 0f), new Vector3(1.2f, 0.8f, 1.2f), false), (new Vector3(0f, 1.05f, 0.3f), new Vector3(0.5f, 0.3f, 0.9f), true) });

    /// <summary>
    /// The target has no gun: it never passes through Build or BuildModel, which are what read
    /// FireSound and Muzzle. Its sizes still drive the hit colliders, and its Corpse entries are
    /// registered like those of the others.
    /// </summary>
    static readonly Kind DummyKind = new(TrainingDummy, "训练木桩", 500f,
        new Color(0.86f, 0.74f, 0.42f, 1f), new Color(0.5f, 0.34f, 0.2f, 1f), Color.White,
        0.35f, 1.5f, 0.24f, false, Vector3.Zero, "",
        new[] { (new Vector3(0f, 1.1f, 0f), new Vector3(0.6f, 0.7f, 0.4f), false), (new Vector3(0f, 0.5f, 0f), new Vector3(0.12f, 1f, 0.12f), true),
                (new Vector3(0f, 1.75f, 0f), new Vector3(0.4f, 0.4f, 0.4f), false) });

    static string CorpseName(Kind k, int piece) => $"{k.Template}Corpse{piece}";

    /// <summary>
    /// A sound that does not exist gives null, leaving the clip unset, so a missing sound does not
    /// stop the enemy from being built.
    /// </summary>
    static AudioClip? Sound(string name) => GameSounds.Exists(name) ? GameSounds.Get(name) : null;

    /// <summary>
    /// BaseEnemy has to come first: it adds the EnemyFind and EnemyPatrol tuned here and the model
    /// that holds the muzzle. The shooting action is filled in by the switch and added only at the
    /// end, when it is complete.
    /// </summary>
    static GameObject Build(Kind k)
    {
        GameObject root = BaseEnemy(k);
        var find = root.GetComponent<EnemyFind>()!;
        var patrol = root.GetComponent<EnemyPatrol>()!;
        var shoot = new DodgeShootAction { fireClip = Sound(k.FireSound) };
        // Picks what the kind does besides shooting, and its numbers. A new kind without a case
        // here would get only the shooting action with its default values. Whatever a case leaves
        // unset, such as the rifleman's find range, also stays at the component's default.
        switch (k.Template)
        {
            case Rifleman:
                root.AddComponent(new DodgeAction { _Priority = 0 });
                shoot.shootNum = 3;
                shoot.fireInterval = 0.12f;
                shoot.bulletData = new AmmoData(8f, 400f, 0f);
                shoot.CD.maxTime = 1.5f;
                break;
            case Sniper:
                root.AddComponent(new ChaseAction { _Priority = 0, stopDistance = 25f });
                shoot.dodgeSpeed = 0f;
                shoot.bulletData = new AmmoData(35f, 1200f, 5f);
                shoot.CD.maxTime = 3f;
                find.findRange = 90f;
                break;
            case ShieldEnemy:
                root.AddComponent(new ChaseAction { _Priority = 0, stopDistance = 6f });
                shoot.dodgeSpeed = 0f;
                shoot.bulletData = new AmmoData(10f, 400f, 0f);
                shoot.shootNum = 2;
                shoot.CD.maxTime = 2f;
                BuildShield(root, k);
                break;
            case Turret:
                // The turret gets no movement action, and its shooting, wandering and chasing
                // speeds are all zero, so it stays where it is placed while using the same
                // components as the walking enemies.
                shoot.dodgeSpeed = 0f;
                patrol.wanderSpeed = 0f;
                find.chaseSpeed = 0f;
                shoot.bulletData = new AmmoData(5f, 40f, 0f);
                shoot.CD.maxTime = 1.5f;
                break;
        }
        // Shooting has priority 1 in all four kinds, while the dodge or chase action added beside
        // it has 0.
        shoot._Priority = 1;
        // The path must match the names given in BuildModel, where GunRay also gets its particle
        // system. If any name on it changes, Find returns nothing and the build fails two lines
        // below.
        Transform muzzle = root.Transform.Find("Model/Lean/Gun/GunRay")!;
        shoot.GunRay = muzzle;
        shoot.muzzleFlash = muzzle.GameObject.GetComponent<ParticleSystem>();
        root.AddComponent(shoot);
        return root;
    }

    /// <summary>Root components, hit colliders, centre, model with its animator, muzzle and overhead canvas.</summary>
    static GameObject BaseEnemy(Kind k)
    {
        // The object carries the display name from LogName, not the template name, so look
        // templates up by Kind.Template.
        var root = new GameObject(k.LogName);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 3f;
        rb.Friction = 0f;
        var audio = root.AddComponent<AudioSource>();
        audio.SpatialBlend = 1f;
        audio.Loop = true;
        audio.MaxDistance = 40f;
        root.AddComponent(new NavMeshAgent { Radius = 0.5f, Height = 2f });
        root.AddComponent(new EnemyHealth { maxHealth = k.Health, RagdollTemplates = CorpseList(k) });
        root.AddComponent<EnemyController>();
        root.AddComponent<EnemyPatrol>();
        root.AddComponent(new EnemyFind { moveClip = Sound("footsteps_run") });
        root.AddComponent<EnemyAttackList>();

        HitColliders(root, k);
        // Three quarters of the way up the body: 1.55 × 0.75 = 1.16 m for the rifleman. BuildDummy
        // adds a child of the same name at the same fraction, so change both together.
        root.AddChild("中心", new Vector3(0f, k.BodyHeight * 0.75f, 0f));
        BuildModel(root, k);
        // The canvas sits 0.45 m above the top of the head: 1.55 + 0.48 + 0.45 = 2.48 m for the
        // rifleman.
        BuildOverhead(root, k, eye: true, k.BodyHeight + 2f * k.HeadRadius + 0.45f);
        return root;
    }

    /// <summary>
    /// Puts body and head on separate children, each with its own tag and layer, so that a hit can
    /// be told apart by the object it lands on. Used for the armed enemies and the training target
    /// alike.
    /// </summary>
    static void HitColliders(GameObject root, Kind k)
    {
        var body = root.AddChild("Body", Vector3.Zero);
        body.Tag = GameTags.EnemyBody;
        body.Layer = GameLayers.Layer(GameLayers.EnemyBody);
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Radius = k.BodyRadius;
        // A squat body is a ball resting on the floor, not one sunk into it.
        float height = MathF.Max(k.BodyHeight, 2f * k.BodyRadius);
        // For the turret this is max(1.1, 1.2) = 1.2, with the centre at 0.6, so the bottom is
        // exactly at the feet. Centring on half of BodyHeight instead would push it 0.05 m into
        // the floor.
        capsule.Height = height;
        capsule.Center = new Vector3(0f, height * 0.5f, 0f);
        // The sphere rests on BodyHeight, not on the capsule's adjusted height: the rifleman's
        // head centre is at 1.55 + 0.24 = 1.79 m. BuildModel and BuildDummy place the visible head
        // at the same point.
        var head = root.AddChild("Head", new Vector3(0f, k.BodyHeight + k.HeadRadius, 0f));
        head.Tag = GameTags.EnemyHead;
        head.Layer = GameLayers.Layer(GameLayers.EnemyHead);
        head.AddComponent<SphereCollider>().Radius = k.HeadRadius;
    }

    /// <summary>
    /// Collects the piece templates in Corpse order from the current world, so a world must be
    /// current while an enemy is built. A piece without a template is left out, and the list may be
    /// shorter than Corpse.
    /// </summary>
    static List<GameObject> CorpseList(Kind k)
    {
        var list = new List<GameObject>();
        for (int i = 0; i < k.Corpse.Length; i++)
            if (World.Current.Scenes.Template(CorpseName(k, i)) is { } t) list.Add(t);
        return list;
    }

    /// <summary>One corpse piece: a box in the enemy's colours where that part of it was, thrown by its own body.</summary>
    static GameObject BuildCorpsePiece(Kind k, int piece)
    {
        (Vector3 center, Vector3 size, bool trim) = k.Corpse[piece];
        // The root stays at the origin and the box below it carries the offset. Pieces spawned at
        // the enemy's feet with its rotation therefore appear where the body parts were.
        var root = new GameObject(CorpseName(k, piece)) { Layer = GameLayers.TransparentFX };
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 0.5f;
        var box = Part(root, "Piece", PrimitiveType.Box, center, size, Mat(k.Template + "Corpse", k.Main, k.Trim, trim));
        box.Layer = GameLayers.TransparentFX;
        // Tilts each piece differently by its index, so they do not look like a neat stack: piece
        // 0 is straight, piece 1 is turned by 17, 41 and 11 degrees, piece 2 by twice that.
        box.Transform.LocalRotation = MathUtil.Euler(piece * 17f, piece * 41f, piece * 11f);
        box.AddComponent<BoxCollider>();
        return root;
    }

    static Material Mat(string name, Color main, Color trim, bool useTrim) => new() { Name = name, Color = useTrim ? trim : main };

    /// <summary>Rigid parts under Model: legs that swing, and a leaning upper body with head, visor or lens, and gun.</summary>
    static void BuildModel(GameObject root, Kind k)
    {
        var main = new Material { Name = k.Template + "Main", Color = k.Main };
        var trim = new Material { Name = k.Template + "Trim", Color = k.Trim };
        var glow = new Material { Name = k.Template + "Glow", Color = k.Glow, EmissionColor = k.Glow };
        var model = root.AddChild("Model", Vector3.Zero);
        // Torso, head and gun go under Lean, which EnemyStrafeLean tilts, while the legs hang
        // directly under Model and stay upright when the upper body leans.
        var lean = model.AddChild("Lean", Vector3.Zero);
        float h = k.BodyHeight, r = k.BodyRadius;
        if (k.Legs)
        {
            // Each leg is an unscaled pivot at hip height with its box hung half a length below,
            // so turning the pivot swings the leg from the hip and the foot reaches the floor at
            // rest. For the rifleman the hip is at 1.55 × 0.42 = 0.65 m.
            float legH = h * 0.42f;
            for (int side = -1; side <= 1; side += 2)
            {
                var leg = model.AddChild(side < 0 ? "LegL" : "LegR", new Vector3(side * r * 0.45f, legH, 0f));
                Part(leg, "Leg", PrimitiveType.Box, new Vector3(0f, -legH * 0.5f, 0f), new Vector3(r * 0.6f, legH, r * 0.7f), trim);
            }
            Part(lean, "Torso", PrimitiveType.Capsule, new Vector3(0f, h * 0.68f, 0f), new Vector3(2f * r, h * 0.3f, 1.6f * r), main);
        }
        else
            Part(lean, "Drum", PrimitiveType.Cylinder, new Vector3(0f, h * 0.5f, 0f), new Vector3(2f * r, h * 0.5f, 2f * r), main);

        var headModel = Part(lean, "HeadModel", PrimitiveType.Sphere, new Vector3(0f, h + k.HeadRadius, 0f), new Vector3(2f * k.HeadRadius), k.Legs ? main : trim);
        // The gun pivot takes the muzzle's X and Y but sits 0.25 m forward of the body's axis, and
        // barrel is the distance left to the muzzle: 0.95 - 0.25 = 0.7 m for the rifleman. GunRay
        // is placed that far along, so it ends up at Kind.Muzzle while the model is at rest.
        var gun = lean.AddChild("Gun", new Vector3(k.Muzzle.X, k.Muzzle.Y, 0.25f));
        float barrel = k.Muzzle.Z - 0.25f;
        switch (k.Template)
        {
            case Rifleman:
                // Children of the head inherit its scale, so these numbers are fractions of the
                // head's diameter. For the rifleman, 0.48 m across, a width of 0.9 comes to 0.43 m
                // and an offset of 0.42 to 0.2 m. Parts of the gun are in metres, because its
                // pivot is unscaled.
                Part(headModel, "Visor", PrimitiveType.Box, new Vector3(0f, 0.05f, 0.42f), new Vector3(0.9f, 0.28f, 0.25f), glow);
                Part(gun, "Receiver", PrimitiveType.Box, new Vector3(0f, 0f, 0.15f), new Vector3(0.09f, 0.14f, 0.45f), trim);
                // Centred at 0.7 and 0.6 long, as fractions of barrel, it runs from 0.4 to 1.0 and
                // so stops right at the muzzle.
                Part(gun, "Barrel", PrimitiveType.Box, new Vector3(0f, 0.02f, barrel * 0.7f), new Vector3(0.04f, 0.04f, barrel * 0.6f), trim);
                Part(gun, "Magazine", PrimitiveType.Box, new Vector3(0f, -0.12f, 0.2f), new Vector3(0.05f, 0.14f, 0.08f), trim);
                break;
            case Sniper:
                Part(headModel, "Lens", PrimitiveType.Sphere, new Vector3(0.2f, 0.1f, 0.42f), new Vector3(0.35f), glow);
                Part(gun, "Stock", PrimitiveType.Box, new Vector3(0f, -0.02f, 0.05f), new Vector3(0.07f, 0.12f, 0.5f), trim);
                // A cylinder's length is along Y, so it is turned 90 degrees about X to lie along
                // the gun; the middle size value is therefore the one that sets its length. The
                // turret's barrels do the same.
                Part(gun, "Barrel", PrimitiveType.Cylinder, new Vector3(0f, 0.02f, barrel * 0.55f), new Vector3(0.04f, barrel * 0.45f, 0.04f), trim)
                    .Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
                Part(gun, "Scope", PrimitiveType.Box, new Vector3(0f, 0.09f, 0.25f), new Vector3(0.05f, 0.05f, 0.28f), glow);
                break;
            case ShieldEnemy:
                Part(headModel, "Visor", PrimitiveType.Box, new Vector3(0f, 0f, 0.42f), new Vector3(0.8f, 0.18f, 0.2f), glow);
                Part(gun, "Pistol", PrimitiveType.Box, new Vector3(0f, 0f, 0.2f), new Vector3(0.07f, 0.12f, 0.35f), trim);
                Part(lean, "Pauldrons", PrimitiveType.Box, new Vector3(0f, h * 0.88f, 0f), new Vector3(2.4f * r, 0.18f, 1.3f * r), trim);
                break;
            case Turret:
                for (int side = -1; side <= 1; side += 2)
                    Part(gun, side < 0 ? "BarrelL" : "BarrelR", PrimitiveType.Cylinder, new Vector3(side * 0.12f, 0f, barrel * 0.5f),
                        new Vector3(0.09f, barrel * 0.5f, 0.09f), trim).Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
                Part(gun, "Mount", PrimitiveType.Box, new Vector3(0f, 0f, 0f), new Vector3(0.45f, 0.22f, 0.3f), trim);
                Part(headModel, "Sensor", PrimitiveType.Sphere, new Vector3(0f, 0.1f, 0.4f), new Vector3(0.4f), glow);
                break;
        }
        var muzzle = gun.AddChild("GunRay", new Vector3(0f, 0f, barrel));
        var flash = muzzle.AddComponent<ParticleSystem>();
        // The flash must not go off when the enemy appears; Build hands this particle system to
        // the shooting action.
        flash.PlayOnAwake = false;
        flash.Duration = 0.05f;
        flash.BurstCount = 10;
        flash.StartLifetime = 0.06f;
        flash.StartSpeed = 4f;
        flash.StartSize = 0.09f;
        flash.ShapeAngle = 18f;
        flash.StartColor = new Color(1f, 0.85f, 0.4f, 1f);
        flash.EndColor = new Color(1f, 0.4f, 0.1f, 0f);

        var anim = model.AddComponent<Animator>();
        anim.Controller = Controller(k.Legs);
        // Clip paths are resolved from Model, which is why they read "LegL" and "Lean/Gun". The
        // clips pose the gun and legs but never Lean itself, leaving that transform to
        // EnemyStrafeLean; a clip keyed on Lean would compete with it.
        model.AddComponent(new PoseDriver { Animator = anim, Root = model.Transform });
        root.AddComponent(new EnemyStrafeLean { anim = anim, leanPivot = lean.Transform });
    }

    /// <summary>"Run", "Dodge", "X", "Y"; the relaxed idle, run and strafe (tagged "Move") and "fire".</summary>
    static AnimatorController Controller(bool legs)
    {
        // Both keys hold the same angle, so this is a still pose that tilts the gun away from its
        // aiming position.
        PoseClip idle = new PoseClip("idle_relaxed").Key("Lean/Gun", 0f, Vector3.Zero, new Vector3(22f, 0f, 0f))
            .Key("Lean/Gun", 1f, Vector3.Zero, new Vector3(22f, 0f, 0f));
        PoseClip run = new("run");
        PoseClip strafe = new("strafe");
        // Only models with legs have LegL and LegR to pose. For the turret the strafe clip stays
        // empty and run holds just the gun.
        if (legs)
            foreach ((PoseClip clip, float swing) in new[] { (run, 32f), (strafe, 16f) })
            {
                // The legs swing in opposite directions and change over at 0.5. The key at 1
                // repeats the key at 0, so the loop closes without a jump; keep the two equal when
                // changing the swing.
                clip.Key("LegL", 0f, Vector3.Zero, new Vector3(swing, 0f, 0f)).Key("LegL", 0.5f, Vector3.Zero, new Vector3(-swing, 0f, 0f))
                    .Key("LegL", 1f, Vector3.Zero, new Vector3(swing, 0f, 0f));
                clip.Key("LegR", 0f, Vector3.Zero, new Vector3(-swing, 0f, 0f)).Key("LegR", 0.5f, Vector3.Zero, new Vector3(swing, 0f, 0f))
                    .Key("LegR", 1f, Vector3.Zero, new Vector3(-swing, 0f, 0f));
            }
        run.Key("Lean/Gun", 0f, Vector3.Zero, new Vector3(10f, 0f, 0f)).Key("Lean/Gun", 1f, Vector3.Zero, new Vector3(10f, 0f, 0f));
        // A kick back and up that peaks early, at 0.15, then settles. It begins and ends in the
        // aiming position, not the relaxed one, and the transition to idle blends the gun down
        // again.
        PoseClip fire = new PoseClip("fire").Key("Lean/Gun", 0f, Vector3.Zero, Vector3.Zero)
            .Key("Lean/Gun", 0.15f, new Vector3(0f, 0.02f, -0.08f), new Vector3(-8f, 0f, 0f)).Key("Lean/Gun", 1f, Vector3.Zero, Vector3.Zero);
        // No transition leads into "fire", so code has to start it by name; it returns to idle
        // when it ends. Strafe has no direct way to run either: it goes through idle once Dodge is
        // false. X and Y are declared as parameters, but no state or transition here reads them.
        return AnimatorController.Create(legs ? "EnemyWalker" : "EnemyTurret")
            .Bool("Run").Bool("Dodge").Float("X").Float("Y")
            .State("idle_relaxed", 2f, s => s.Loop().Pose(idle))
            .State("run", 0.6f, s => s.Loop().Tag("Move").Pose(run))
            .State("strafe", 0.8f, s => s.Loop().Tag("Move").Pose(strafe))
            .State("fire", 0.25f, s => s.Pose(fire))
            .DefaultState("idle_relaxed")
            .Transition("idle_relaxed", "strafe", t => t.If("Dodge").Duration(0.15f))
            .Transition("run", "strafe", t => t.If("Dodge").Duration(0.15f))
            .Transition("idle_relaxed", "run", t => t.If("Run").Duration(0.15f))
            .Transition("strafe", "idle_relaxed", t => t.IfNot("Dodge").Duration(0.2f))
            .Transition("run", "idle_relaxed", t => t.IfNot("Run").Duration(0.2f))
            .Transition("fire", "idle_relaxed", t => t.ExitTime(1f).Duration(0.1f))
            .Build();
    }

    /// <summary>The shield enemy's translucent slab: a parry box of its own, untagged.</summary>
    static void BuildShield(GameObject root, Kind k)
    {
        // Mostly see-through, and without depth writes, so the enemy behind the slab stays
        // visible.
        var slab = new Material { Name = "ShieldSlab", Color = new Color(0.55f, 0.75f, 1f, 0.38f), Mode = MaterialMode.Transparent, ZWrite = false };
        // Attached to the root and not to Lean, so the slab stays upright when the body leans. It
        // spans x from -0.65 to 0.45, while the muzzle is at x = 0.68, so the pistol fires past
        // its edge. Moving or widening either one has to keep that gap.
        var shield = root.AddChild("Shield", new Vector3(-0.1f, 0.95f, 0.72f));
        shield.Transform.LocalScale = new Vector3(1.1f, 1.5f, 0.1f);
        shield.AddComponent<MeshFilter>().Mesh = Mesh.Primitive(PrimitiveType.Box);
        shield.AddComponent<MeshRenderer>().SharedMaterial = slab;
        shield.AddComponent<BoxCollider>();
        // The shield has its own 150 health, apart from the EnemyHealth on the root, which happens
        // to start at the same number.
        shield.AddComponent(new EnemyCrashCol { health = 150f });
        // Sized in fractions of the scaled slab: 1.02 × 1.1 = 1.12 m wide, 0.05 × 1.5 = 0.075 m
        // high and 1.3 × 0.1 = 0.13 m deep. It stands out slightly from the slab on both faces and
        // at the sides.
        Part(shield, "Rim", PrimitiveType.Box, new Vector3(0f, 0.48f, 0f), new Vector3(1.02f, 0.05f, 1.3f), new Material { Name = "ShieldRim", Color = k.Trim });
    }

    /// <summary>The canvas over the head: health bar (yellow trail, red fill), eye, fire warning and dizzy stars.</summary>
    static EnemyUI BuildOverhead(GameObject root, Kind k, bool eye, float height)
    {
        Canvas canvas = UiFactory.WorldCanvas(root.Transform, "EnemyCanvas", new Vector2(120f, 40f), CanvasUnit);
        canvas.Transform.LocalPosition = new Vector3(0f, height, 0f);
        // Looked up while the enemy is being built, so the damage number has to be registered
        // before then.
        var ui = canvas.GameObject.AddComponent(new EnemyUI { DamageNumberTemplate = World.Current.Scenes.Template(DamageNumber) });
        // The bar's own image is its dark back; child 0 is the yellow trail, child 1 the red fill over it.
        // World canvases are drawn facing the screen, so the content is laid out as read, not turned round.
        Image bar = UiFactory.Image(canvas.Transform, "HealthBar", new Color(0f, 0f, 0f, 0.55f), new Vector2(104f, 13f));
        Filled(bar.Transform, "Yellow", new Color(1f, 0.92156863f, 0.015686275f, 1f));
        Filled(bar.Transform, "Red", new Color(0.9f, 0.08f, 0.08f, 1f));
        if (eye)
        {
            // Made only when asked for. The training target passes false, which leaves ui.Eye
            // unset.
            ui.Eye = Icon(canvas.Transform, "Eye", new Vector2(-62f, 0f), new Vector2(14f, 9f), Color.White);
        }
        ui.fireWarning = Icon(canvas.Transform, "FireWarning", new Vector2(0f, 20f), new Vector2(16f, 16f), new Color(1f, 0.15f, 0.1f, 1f)).GameObject;
        // A child of the warning icon, so it appears and disappears together with it.
        Text mark = UiFactory.Text(ui.fireWarning.Transform, "Mark", "!", 16, TextAnchor.MiddleCenter);
        mark.Color = Color.White;
        ui.dizzyEffect = Icon(canvas.Transform, "Dizzy", new Vector2(0f, 34f), new Vector2(30f, 8f), new Color(1f, 0.95f, 0.3f, 0.9f)).GameObject;
        ui.dizzyEffect.SetActive(false);
        return ui;
    }

    static Image Filled(Transform parent, string name, Color color)
    {
        // At 100 × 9 inside the 104 × 13 back, the bar leaves a dark border of 2 units all round.
        // Both fills use this size, so the red one hides the yellow one fully while their amounts
        // are equal.
        Image img = UiFactory.Image(parent, name, color, new Vector2(100f, 9f));
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Horizontal;
        img.FillAmount = 1f;
        return img;
    }

    static Image Icon(Transform canvas, string name, Vector2 at, Vector2 size, Color color)
    {
        Image img = UiFactory.Image(canvas, name, color, size);
        img.RectTransform.AnchoredPosition = at;
        return img;
    }

    /// <summary>The training dummy: a straw target on a post with a crossbar, its damage meter above; no brain.</summary>
    static GameObject BuildDummy()
    {
        Kind k = DummyKind;
        var root = new GameObject(k.LogName);
        // Kinematic, so hits and collisions cannot push the target off its spot.
        root.AddComponent<Rigidbody>().IsKinematic = true;
        // The same health component and corpse list as the armed enemies, so damage is handled
        // alike; the controller, patrol, find and attack components are what it lacks.
        root.AddComponent(new EnemyHealth { maxHealth = k.Health, RagdollTemplates = CorpseList(k) });
        root.AddComponent<EnemyHealthDamageRecord>();
        HitColliders(root, k);
        root.AddChild("中心", new Vector3(0f, k.BodyHeight * 0.75f, 0f));
        var straw = new Material { Name = "Straw", Color = k.Main };
        var wood = new Material { Name = "Wood", Color = k.Trim };
        var model = root.AddChild("Model", Vector3.Zero);
        Part(model, "Post", PrimitiveType.Box, new Vector3(0f, 0.8f, 0f), new Vector3(0.12f, 1.6f, 0.12f), wood);
        Part(model, "Crossbar", PrimitiveType.Box, new Vector3(0f, 1.3f, 0f), new Vector3(1.1f, 0.1f, 0.1f), wood);
        Part(model, "Sack", PrimitiveType.Capsule, new Vector3(0f, 1.05f, 0f), new Vector3(0.65f, 0.45f, 0.5f), straw);
        Part(model, "HeadSack", PrimitiveType.Sphere, new Vector3(0f, k.BodyHeight + k.HeadRadius, 0f), new Vector3(2f * k.HeadRadius), straw);
        Part(model, "Base", PrimitiveType.Box, new Vector3(0f, 0.04f, 0f), new Vector3(0.6f, 0.08f, 0.6f), wood);
        EnemyUI ui = BuildOverhead(root, k, eye: false, 2.45f);
        // Starts empty and hangs below the health bar. It is handed to the damage record at the
        // end of this method, which needs the component added above to be there already.
        Text meter = UiFactory.Text(ui.Transform, "Meter", "", 14, TextAnchor.UpperCenter);
        meter.RectTransform.SizeDelta = new Vector2(220f, 60f);
        meter.RectTransform.AnchoredPosition = new Vector2(0f, -42f);
        meter.Color = Color.White;
        root.GetComponent<EnemyHealthDamageRecord>()!.damageTextPanel = meter;
        return root;
    }

    /// <summary>A damage number: a small world canvas that flies up and aside (no collider: it hits nothing).</summary>
    static GameObject BuildDamageNumber()
    {
        // Without a parent, so the number is an object of its own and does not move with the enemy
        // it was shown for. At 1 cm per unit the canvas is 1.2 m by 0.5 m.
        Canvas c = UiFactory.WorldCanvas(null, DamageNumber, new Vector2(120f, 50f), CanvasUnit);
        var rb = c.GameObject.AddComponent<Rigidbody>();
        rb.Mass = 0.1f;
        rb.Drag = 1f;
        c.GameObject.AddComponent<DamageNumScript>();
        Text t = UiFactory.Text(c.Transform, "Number", "0", 36, TextAnchor.MiddleCenter);
        t.Bold = true;
        t.Color = Color.White;
        return c.GameObject;
    }

    /// <summary>A floating score text for the HUD's score column.</summary>
    static GameObject BuildScoreText()
    {
        // Unlike the damage number it brings no canvas of its own, so it has to be placed under
        // one in the HUD.
        var go = new GameObject(ScoreText) { Layer = GameLayers.UI };
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(360f, 34f);
        var t = go.AddComponent<Text>();
        t.FontSize = 26;
        t.Bold = true;
        t.Alignment = TextAnchor.MiddleCenter;
        go.AddComponent<ScoreTextScript>();
        return go;
    }

    /// <summary>
    /// Makes a visible shape without a collider; a caller that wants hits adds one, as the corpse
    /// piece does. The size becomes the local scale and so also scales children placed under the
    /// part, which is why jointed pieces such as the legs and the gun hang from plain unscaled
    /// children.
    /// </summary>
    static GameObject Part(GameObject parent, string name, PrimitiveType shape, Vector3 local, Vector3 size, Material material)
    {
        var go = parent.AddChild(name, local);
        go.Transform.LocalScale = size;
        go.AddComponent<MeshFilter>().Mesh = Mesh.Primitive(shape);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }
}
