/*
 * Registers a factory for the rocket projectile and builds it on demand. Register only stores the
 * factory under RocketName; Rocket runs when the template is made, takes a base projectile from
 * ProjectileTemplates, sets the blast values on its ExplodeBullet, then hangs three things from
 * the root: the Model node with its solid parts, a point light and a smoke emitter. Because the
 * explosion template is looked up inside the factory, it has to be registered before the rocket is
 * built, not before Register is called.
 */
using System.Numerics;
using Riposte.Engine;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Game.Foundation;
using Riposte.Game.Projectiles;

namespace Riposte.Game.Content;

/// <summary>
/// The rocket launcher's projectile: a bodiless <see cref="ExplodeBullet"/> (blast radius 5, a 5 s fuse within its
/// 15 s life, so a miss bursts in mid-air), drawn as a finned rocket with a glowing tail and a smoke trail.
/// </summary>
public sealed class RocketTemplates : ISceneSource
{
    public const string RocketName = "Rocket";
    public const float BlastRadius = 5f, Fuse = 5f;

    public void Register(SceneManager scenes) => scenes.RegisterTemplate(RocketName, () => Rocket(scenes));

    static GameObject Rocket(SceneManager scenes)
    {
        GameObject root = ProjectileTemplates.Projectile<ExplodeBullet>(RocketName, scenes, AttackEnum.Boom, 0.08f, 15f, holes: false);
        // The null-forgiving lookup relies on Projectile having put an ExplodeBullet, its type
        // argument, on the root.
        var rocket = root.GetComponent<ExplodeBullet>()!;
        rocket.EC.explodeRadius = BlastRadius;
        // Limit and running value are set together so the first fuse has the full 5 s. Keep Fuse
        // below the 15 passed above, or the life runs out before the burst.
        rocket.EC.explodeCD.maxTime = rocket.EC.explodeCD.timer = Fuse;
        rocket.EC.explodeEffectTemplate = scenes.Template(ExplosionEffects.ExplosionName);

        var olive = new Material { Name = "RocketBody", Color = new Color(0.36f, 0.4f, 0.24f, 1f) };
        var tip = new Material { Name = "RocketTip", Color = new Color(0.75f, 0.72f, 0.66f, 1f) };
        var glow = new Material(Shader.Unlit) { Name = "RocketGlow", Color = new Color(1f, 0.75f, 0.35f, 1f), EmissionColor = new Color(1f, 0.55f, 0.1f, 1f) };

        var model = WeaponParts.Node(root, "Model", Vector3.Zero);
        // Only the solid parts sit under Model; the light and smoke hang from the root beside it.
        rocket.Model = model;
        // The 90° turn about X lays the upright cylinder along Z. The primitive is 2 units tall,
        // so a scale of 0.22 gives z from -0.32 to 0.12, and the nose, starting at 0.06, overlaps
        // its front end.
        WeaponParts.Solid(model, "Body", PrimitiveType.Cylinder, new Vector3(0f, 0f, -0.1f), new Vector3(0.09f, 0.22f, 0.09f), olive, MathUtil.Euler(90f, 0f, 0f));
        WeaponParts.Solid(model, "Nose", PrimitiveType.Sphere, new Vector3(0f, 0f, 0.14f), new Vector3(0.09f, 0.09f, 0.16f), tip, Quaternion.Identity);
        for (int i = 0; i < 4; i++)
        {
            Quaternion roll = MathUtil.Euler(0f, 0f, 45f + 90f * i);
            // The same roll turns both the fin and its offset, so each fin points outward. For i =
            // 0 the roll is 45° and the offset becomes about (0.042, 0.042, -0.27); the others
            // follow at 135°, 225° and 315°.
            Vector3 at = Vector3.Transform(new Vector3(0.06f, 0f, -0.27f), roll);
            WeaponParts.Solid(model, "Fin" + i, PrimitiveType.Box, at, new Vector3(0.07f, 0.008f, 0.1f), olive, roll);
        }
        WeaponParts.Solid(model, "Tail", PrimitiveType.Sphere, new Vector3(0f, 0f, -0.33f), new Vector3(0.07f, 0.07f, 0.07f), glow, Quaternion.Identity);

        var tailLight = WeaponParts.Node(root, "TailLight", new Vector3(0f, 0f, -0.4f)).AddComponent<Light>();
        tailLight.Type = LightType.Point;
        tailLight.Color = new Color(1f, 0.6f, 0.25f, 1f);
        tailLight.Intensity = 2f;
        tailLight.Range = 4f;

        // The smoke stays where it was puffed (world space), pointing back along the flight.
        var trail = WeaponParts.Node(root, "SmokeTrail", new Vector3(0f, 0f, -0.35f));
        trail.Transform.LocalRotation = MathUtil.Euler(0f, 180f, 0f);
        var smoke = trail.AddComponent<ParticleSystem>();
        smoke.Loop = true;
        smoke.Duration = 1f;
        smoke.BurstCount = 0;
        // 70 puffs a second living about 1.1 s keep some 77 alive, well under the cap of 200.
        // Raise MaxParticles along with rate or lifetime if their product nears it.
        smoke.RateOverTime = 70f;
        smoke.MaxParticles = 200;
        smoke.StartLifetime = 1.1f;
        smoke.LifetimeVariation = 0.3f;
        smoke.StartSpeed = 1f;
        smoke.StartSize = 0.18f;
        smoke.SizeVariation = 0.3f;
        smoke.EndSizeMultiplier = 5f;
        smoke.ShapeAngle = 8f;
        smoke.StartColor = new Color(0.82f, 0.8f, 0.77f, 0.6f);
        smoke.EndColor = new Color(0.6f, 0.6f, 0.6f, 0f);
        smoke.Drag = 1.5f;
        smoke.Additive = false;
        return root;
    }
}
