using System.Numerics;
using Riposte.Engine;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Game.Foundation;
using Riposte.Game.Projectiles;

namespace Riposte.Game.Content;

/// <summary>
/// The projectile and impact templates, by name: the player's bullet (a small bright slug, hidden at the eye, with a
/// tracer), the enemies' glowing bullet with its trail, the laser beam, the knife's slash volume, and the sparks, blood
/// and bullet hole they leave. Projectiles carry no physics body: only their sweeps move and hit.
/// </summary>
public sealed class ProjectileTemplates : ISceneSource
{
    public const string CommonBulletName = "CommonBullet";
    public const string EnemyBulletName = "EnemyBullet";
    public const string LaserBulletName = "LaserBullet";
    public const string KnifeBladeName = "KnifeBlade";
    public const string HitSparkName = "HitSpark";
    public const string BloodName = "Blood";
    public const string BulletHoleName = "BulletHole";

    /// <summary>World size of a hole's dark centre, metres.</summary>
    public const float HoleSize = 0.07f;

    static readonly Color TracerHead = new(1f, 0.93f, 0.7f, 0.95f);
    static readonly Color TracerTail = new(1f, 0.75f, 0.35f, 0.1f);

    public void Register(SceneManager scenes)
    {
        scenes.RegisterTemplate(CommonBulletName, () => CommonBullet(scenes));
        scenes.RegisterTemplate(EnemyBulletName, () => EnemyBullet(scenes));
        scenes.RegisterTemplate(LaserBulletName, () => LaserBullet(scenes));
        scenes.RegisterTemplate(KnifeBladeName, () => KnifeBlade(scenes));
        scenes.RegisterTemplate(HitSparkName, HitSpark);
        scenes.RegisterTemplate(BloodName, Blood);
        scenes.RegisterTemplate(BulletHoleName, BulletHole);
    }

    static GameObject CommonBullet(SceneManager scenes)
    {
        GameObject root = Projectile<CommonBullet>(CommonBulletName, scenes, AttackEnum.EntityBullet, 0.05f, 3f, holes: true);
        Sphere(root, "Slug", new Vector3(0.025f, 0.025f, 0.22f), new Material(Shader.Unlit)
        {
            Name = "BulletSlug",
            Color = new Color(1f, 0.9f, 0.6f, 1f),
        });
        Tracer(root);
        root.AddComponent<BulletTrialScript>();
        return root;
    }

    static GameObject EnemyBullet(SceneManager scenes)
    {
        GameObject root = Projectile<CommonBullet>(EnemyBulletName, scenes, AttackEnum.EntityBullet, 0.12f, 8f, holes: true);
        GameObject orb = Sphere(root, "Orb", new Vector3(0.2f, 0.2f, 0.2f), new Material(Shader.Unlit)
        {
            Name = "EnemyBulletGlow",
            Color = new Color(1f, 0.85f, 0.45f, 1f),
            EmissionColor = new Color(1f, 0.6f, 0.1f, 1f),
        });
        Sphere(orb, "Halo", new Vector3(1.8f, 1.8f, 1.8f), new Material(Shader.Transparent)
        {
            Name = "EnemyBulletHalo",
            Color = new Color(1f, 0.7f, 0.2f, 0.25f),
            Mode = MaterialMode.Transparent,
        });
        // A parried copy is the player's and draws the tracer instead of the trail.
        Tracer(root);
        Trail(root, root.AddComponent<BulletTrialScript>(), 0.14f);
        return root;
    }

    static GameObject LaserBullet(SceneManager scenes)
    {
        GameObject root = Projectile<LaserBullet>(LaserBulletName, scenes, AttackEnum.Laser, 0.08f, 0.25f, holes: true);
        root.GetComponent<LaserBullet>()!.shootLength = 500f;
        var beam = root.AddChild("Beam", Vector3.Zero).AddComponent<LineRenderer>();
        beam.StartWidth = 0.025f;
        beam.EndWidth = 0.08f;
        beam.StartColor = new Color(0.45f, 0.92f, 1f, 0.9f);
        beam.EndColor = new Color(0.2f, 0.6f, 1f, 0.5f);
        // Until it is placed the beam has no length.
        beam.SetPosition(0, Vector3.Zero);
        beam.SetPosition(1, Vector3.Zero);
        return root;
    }

    static GameObject KnifeBlade(SceneManager scenes) =>
        // A swing 0.4 m wide; sparks and blood, but a knife leaves no bullet holes.
        Projectile<KnifeAttackShoot>(KnifeBladeName, scenes, AttackEnum.Knife, 0.2f, 0.15f, holes: false);

    static GameObject HitSpark()
    {
        var root = new GameObject(HitSparkName);
        var sparks = Burst(root, 16, lifetime: 0.35f, speed: 7f, size: 0.12f, angle: 40f);
        sparks.StartColor = new Color(1f, 0.88f, 0.45f, 1f);
        sparks.EndColor = new Color(1f, 0.35f, 0.05f, 0f);
        sparks.EndSizeMultiplier = 0.3f;
        sparks.GravityModifier = 1.5f;
        sparks.Drag = 2f;

        var flash = Burst(root.AddChild("Flash", Vector3.Zero), 1, lifetime: 0.09f, speed: 0f, size: 0.6f, angle: 0f);
        flash.Shape = ParticleShape.Point;
        flash.StartColor = new Color(1f, 0.95f, 0.8f, 1f);
        flash.EndColor = new Color(1f, 0.7f, 0.3f, 0f);

        var dust = Burst(root.AddChild("Dust", Vector3.Zero), 6, lifetime: 0.7f, speed: 1.2f, size: 0.3f, angle: 30f);
        dust.StartColor = new Color(0.62f, 0.6f, 0.56f, 0.55f);
        dust.EndColor = new Color(0.62f, 0.6f, 0.56f, 0f);
        dust.EndSizeMultiplier = 2.5f;
        dust.Drag = 3f;
        dust.Additive = false;
        return root;
    }

    static GameObject Blood()
    {
        var root = new GameObject(BloodName);
        var drops = Burst(root, 18, lifetime: 0.45f, speed: 3.5f, size: 0.1f, angle: 35f);
        drops.StartColor = new Color(0.65f, 0.03f, 0.03f, 1f);
        drops.EndColor = new Color(0.35f, 0f, 0f, 0f);
        drops.GravityModifier = 1.2f;
        drops.Additive = false;

        var mist = Burst(root.AddChild("Mist", Vector3.Zero), 4, lifetime: 0.4f, speed: 0.8f, size: 0.35f, angle: 25f);
        mist.StartColor = new Color(0.55f, 0.02f, 0.02f, 0.5f);
        mist.EndColor = new Color(0.4f, 0f, 0f, 0f);
        mist.EndSizeMultiplier = 2f;
        mist.Additive = false;
        return root;
    }

    /// <summary>A dark round centre over a faint scorch ring. The root's +Z is the surface normal and its scale the hole's
    /// world size; the quads face back along +Z, a hair off the surface.</summary>
    static GameObject BulletHole()
    {
        var root = new GameObject(BulletHoleName);
        root.Transform.LocalScale = new Vector3(HoleSize, HoleSize, 1f);
        Decal(root, "Scorch", 2.4f, 0.002f, new Material(Shader.Transparent)
        {
            Name = "BulletScorch",
            Mode = MaterialMode.Transparent,
            MainTexture = Texture.RadialGradient(32, new Color(0.09f, 0.08f, 0.07f, 0.55f), new Color(0.09f, 0.08f, 0.07f, 0f), 0.15f),
        });
        Decal(root, "Hole", 1f, 0.004f, new Material(Shader.Transparent)
        {
            Name = "BulletHole",
            Mode = MaterialMode.Transparent,
            MainTexture = Texture.RadialGradient(32, new Color(0.03f, 0.025f, 0.02f, 1f), new Color(0.03f, 0.025f, 0.02f, 0f), 0.7f),
        });
        return root;
    }

    static void Decal(GameObject root, string name, float size, float lift, Material material)
    {
        var quad = root.AddChild(name, new Vector3(0f, 0f, lift));
        quad.Transform.LocalRotation = MathUtil.Euler(0f, 180f, 0f);
        quad.Transform.LocalScale = new Vector3(size, size, 1f);
        quad.AddComponent<MeshFilter>().Mesh = Mesh.Primitive(PrimitiveType.Quad);
        quad.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    /// <summary>A root with a <typeparamref name="T"/> set up with the shared impact templates.</summary>
    internal static GameObject Projectile<T>(string name, SceneManager scenes, AttackEnum attack, float hitRadius, float existTime,
        bool holes) where T : BulletBase, new()
    {
        var root = new GameObject(name);
        var bullet = root.AddComponent<T>();
        bullet.attackType = attack;
        bullet.hitRadius = hitRadius;
        bullet.existTime = existTime;
        bullet.hitParticleTemplate = scenes.Template(HitSparkName);
        bullet.BloodTemplate = scenes.Template(BloodName);
        if (holes) bullet.bulletHoleTemplate = scenes.Template(BulletHoleName);
        return root;
    }

    static GameObject Sphere(GameObject parent, string name, Vector3 scale, Material material)
    {
        var go = parent.AddChild(name, Vector3.Zero);
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().Mesh = Mesh.Primitive(PrimitiveType.Sphere);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    /// <summary>The player's tracer: faint at the muzzle end, bright at the bullet.</summary>
    static void Tracer(GameObject root)
    {
        var line = root.AddChild("Tracer", Vector3.Zero).AddComponent<LineRenderer>();
        line.StartWidth = 0.02f;
        line.EndWidth = 0.045f;
        line.StartColor = TracerTail;
        line.EndColor = TracerHead;
        line.Additive = true;
    }

    static void Trail(GameObject root, BulletTrialScript script, float width)
    {
        var trail = root.AddChild("Trail", Vector3.Zero).AddComponent<TrailRenderer>();
        trail.Time = 0.25f;
        trail.StartWidth = width;
        trail.EndWidth = 0f;
        trail.MinVertexDistance = 0.2f;
        // Blended, not added: an added yellow washes out to white against the sky.
        trail.StartColor = new Color(1f, 1f, 1f, 0.85f);
        trail.EndColor = new Color(1f, 1f, 1f, 0f);
        script.YellowTrail = new Material(Shader.Unlit) { Name = "YellowTrail", Color = new Color(1f, 0.85f, 0.2f, 1f) };
        script.RedTrail = new Material(Shader.Unlit) { Name = "RedTrail", Color = new Color(1f, 0.12f, 0.08f, 1f) };
        // Each copy then has its own material slot, and choosing the colour at the shot's first step fills it in place.
        trail.SharedMaterial = script.YellowTrail;
    }

    /// <summary>A one-off cone burst (the impacts', the blasts').</summary>
    internal static ParticleSystem Burst(GameObject on, int count, float lifetime, float speed, float size, float angle)
    {
        var ps = on.AddComponent<ParticleSystem>();
        ps.Duration = 0.05f;
        ps.BurstCount = count;
        ps.StartLifetime = lifetime;
        ps.LifetimeVariation = 0.5f;
        ps.StartSpeed = speed;
        ps.SpeedVariation = 0.5f;
        ps.StartSize = size;
        ps.SizeVariation = 0.3f;
        ps.ShapeAngle = angle;
        ps.Shape = ParticleShape.Cone;
        return ps;
    }
}
