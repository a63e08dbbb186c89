using System.Numerics;
using Riposte.Engine;
using Riposte.Engine.Audio;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Game.Props;

namespace Riposte.Game.Content;

/// <summary>
/// The blast effects, as templates and as the named resources props load: a rocket's or grenade's explosion (fireball
/// along its forward, which the blast points up, a flash light, the boom and a camera shake with a radius), the larger
/// prop explosion, the rising smoke of a damaged barrel and the debris, dust and crumble of a broken object.
/// </summary>
public sealed class ExplosionEffects : ISceneSource
{
    public const string ExplosionName = "Explosion";
    public const string PropExplosionName = "PropExplosion";
    public const string SmokeName = "PropSmoke";
    public const string BreakName = "BreakDebris";

    public void Register(SceneManager scenes)
    {
        scenes.RegisterTemplate(ExplosionName, () => Explosion(ExplosionName, 1f, "explosion_small"));
        scenes.RegisterTemplate(PropExplosionName, () => Explosion(PropExplosionName, 1.6f, "explosion"));
        scenes.RegisterTemplate(SmokeName, Smoke);
        scenes.RegisterTemplate(BreakName, Break);
        Resources resources = Resources.Of(scenes.World);
        resources.Register(ObjectBomb.ExplodeEffectResource, () => scenes.Template(PropExplosionName)!);
        resources.Register(ObjectBomb.SmokeResource, () => scenes.Template(SmokeName)!);
        resources.Register(ObjectHealth.BreakEffectResource, () => scenes.Template(BreakName)!);
    }

    static GameObject Explosion(string name, float size, string sound)
    {
        var root = new GameObject(name);
        // A hot core, the fireball rolling out along the forward axis (up), then smoke rising from where it was.
        // Few large particles, each a little denser: on a software rasteriser the cost is the area they cover, and
        // additive fire saturates long before the count matters.
        var core = ProjectileTemplates.Burst(root.AddChild("Core"), (int)(9 * size), lifetime: 0.35f, speed: 2.5f * size, size: 1.6f * size, angle: 90f);
        core.Shape = ParticleShape.Sphere;
        core.ShapeRadius = 0.4f * size;
        core.StartColor = new Color(1f, 0.6f, 0.2f, 0.7f);
        core.EndColor = new Color(1f, 0.4f, 0.08f, 0f);
        core.EndSizeMultiplier = 1.8f;

        var fire = ProjectileTemplates.Burst(root.AddChild("Fire"), (int)(28 * size), lifetime: 0.8f, speed: 5f * size, size: 1f * size, angle: 75f);
        fire.StartColor = new Color(1f, 0.38f, 0.06f, 0.75f);
        fire.EndColor = new Color(0.9f, 0.15f, 0.02f, 0f);
        fire.EndSizeMultiplier = 2.2f;
        fire.Drag = 4f;

        var flash = ProjectileTemplates.Burst(root.AddChild("Flash"), 1, lifetime: 0.08f, speed: 0f, size: 2.5f * size, angle: 0f);
        flash.Shape = ParticleShape.Point;
        flash.StartColor = new Color(1f, 0.95f, 0.8f, 1f);
        flash.EndColor = new Color(1f, 0.6f, 0.2f, 0f);

        // Faint at first (the fire shows through), thickening to grey as it rises.
        var smoke = ProjectileTemplates.Burst(root.AddChild("Smoke"), (int)(8 * size), lifetime: 2.6f, speed: 2f * size, size: 1.2f * size, angle: 55f);
        smoke.StartColor = new Color(0.8f, 0.78f, 0.75f, 0.17f);
        smoke.EndColor = new Color(0.75f, 0.74f, 0.72f, 0f);
        smoke.ColorOverLifetime = true;
        smoke.EndSizeMultiplier = 2.6f;
        smoke.Drag = 1.5f;
        smoke.GravityModifier = -0.08f;
        smoke.Additive = false;

        var sparks = ProjectileTemplates.Burst(root.AddChild("Sparks"), (int)(30 * size), lifetime: 0.9f, speed: 14f * size, size: 0.12f, angle: 85f);
        sparks.StartColor = new Color(1f, 0.85f, 0.4f, 1f);
        sparks.EndColor = new Color(1f, 0.3f, 0.05f, 0f);
        sparks.GravityModifier = 1.2f;

        // The blast's point is often on the ground (a barrel's feet): the fire starts a little above it, along the
        // effect's forward, which points up.
        for (int i = 0; i < root.Transform.ChildCount; i++)
            root.Transform.GetChild(i).LocalPosition = new Vector3(0f, 0f, 0.4f * size);

        var light = root.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.7f, 0.35f, 1f);
        light.Intensity = 2f * size;
        light.Range = 10f * size;

        var boom = root.AddComponent<AudioSource>();
        boom.Clip = GameSounds.Get(sound);
        boom.PlayOnAwake = true;
        boom.SpatialBlend = 1f;
        boom.MinDistance = 6f;
        boom.MaxDistance = 120f;

        var shake = root.AddComponent<ImpulseSource>();
        shake.Radius = 25f * size;
        shake.Duration = 0.45f;
        root.AddComponent(new BlastEffect { flashLight = light, shake = new Vector3(0.06f, 0.3f, 0f) * size });
        return root;
    }

    /// <summary>Grey smoke that keeps rising while the barrel stands (it goes with the barrel).</summary>
    static GameObject Smoke()
    {
        // The prop holds the root level every frame; the emitter under it points up.
        var root = new GameObject(SmokeName);
        var emitter = root.AddChild("Puff");
        emitter.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        emitter.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        var puff = emitter.AddComponent<ParticleSystem>();
        puff.Loop = true;
        puff.Duration = 1f;
        puff.BurstCount = 0;
        puff.RateOverTime = 7f;
        puff.MaxParticles = 32;
        puff.StartLifetime = 3f;
        puff.LifetimeVariation = 0.3f;
        puff.StartSpeed = 1.3f;
        puff.SpeedVariation = 0.3f;
        puff.StartSize = 0.45f;
        puff.SizeVariation = 0.3f;
        puff.EndSizeMultiplier = 4f;
        puff.ShapeAngle = 12f;
        puff.StartColor = new Color(0.2f, 0.2f, 0.2f, 0.78f);
        puff.EndColor = new Color(0.45f, 0.45f, 0.45f, 0f);
        puff.Drag = 0.3f;
        puff.Additive = false;
        return root;
    }

    static GameObject Break()
    {
        // Spawned at the broken object's feet: the pieces fly from about the middle of a wall or crate.
        var root = new GameObject(BreakName);
        var debris = ProjectileTemplates.Burst(root.AddChild("Debris"), 50, lifetime: 1.8f, speed: 5f, size: 0.4f, angle: 90f);
        debris.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        debris.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        debris.Shape = ParticleShape.Sphere;
        debris.ShapeRadius = 0.9f;
        debris.StartColor = new Color(0.3f, 0.28f, 0.26f, 1f);
        debris.EndColor = new Color(0.28f, 0.26f, 0.24f, 0.9f);
        debris.EndSizeMultiplier = 0.7f;
        debris.GravityModifier = 1.6f;
        debris.Additive = false;

        var dust = ProjectileTemplates.Burst(root.AddChild("Dust"), 13, lifetime: 2.6f, speed: 1.6f, size: 1.8f, angle: 90f);
        dust.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        dust.Shape = ParticleShape.Sphere;
        dust.ShapeRadius = 1.1f;
        dust.StartColor = new Color(0.88f, 0.85f, 0.8f, 0.85f);
        dust.EndColor = new Color(0.85f, 0.82f, 0.78f, 0f);
        dust.EndSizeMultiplier = 2.2f;
        dust.Drag = 2f;
        dust.GravityModifier = -0.03f;
        dust.Additive = false;

        var crumble = root.AddComponent<AudioSource>();
        crumble.Clip = GameSounds.Get("crumble");
        crumble.PlayOnAwake = true;
        crumble.SpatialBlend = 1f;
        crumble.MinDistance = 4f;
        crumble.MaxDistance = 80f;
        root.AddComponent(new BlastEffect { shake = Vector3.Zero });
        return root;
    }
}
