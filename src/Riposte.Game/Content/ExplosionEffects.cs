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
        var fire = Burst(root, (int)(40 * size), lifetime: 0.6f, speed: 7f * size, size: 1.1f * size, angle: 70f);
        fire.StartColor = new Color(1f, 0.75f, 0.3f, 1f);
        fire.EndColor = new Color(0.6f, 0.12f, 0.02f, 0f);
        fire.EndSizeMultiplier = 2.2f;
        fire.Drag = 4f;

        var flash = Burst(Child(root, "Flash"), 1, lifetime: 0.15f, speed: 0f, size: 5f * size, angle: 0f);
        flash.Shape = ParticleShape.Point;
        flash.StartColor = new Color(1f, 0.95f, 0.8f, 1f);
        flash.EndColor = new Color(1f, 0.6f, 0.2f, 0f);

        var smoke = Burst(Child(root, "Smoke"), (int)(18 * size), lifetime: 2.2f, speed: 2.5f * size, size: 1.4f * size, angle: 60f);
        smoke.StartColor = new Color(0.22f, 0.2f, 0.19f, 0.75f);
        smoke.EndColor = new Color(0.35f, 0.34f, 0.33f, 0f);
        smoke.EndSizeMultiplier = 2.5f;
        smoke.Drag = 2f;
        smoke.GravityModifier = -0.05f;
        smoke.Additive = false;

        var sparks = Burst(Child(root, "Sparks"), (int)(30 * size), lifetime: 0.9f, speed: 14f * size, size: 0.12f, angle: 85f);
        sparks.StartColor = new Color(1f, 0.85f, 0.4f, 1f);
        sparks.EndColor = new Color(1f, 0.3f, 0.05f, 0f);
        sparks.GravityModifier = 1.2f;

        var light = root.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.7f, 0.35f, 1f);
        light.Intensity = 6f * size;
        light.Range = 14f * size;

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
        var emitter = Child(root, "Puff");
        emitter.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        emitter.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        var puff = emitter.AddComponent<ParticleSystem>();
        puff.Loop = true;
        puff.Duration = 1f;
        puff.BurstCount = 0;
        puff.RateOverTime = 9f;
        puff.MaxParticles = 40;
        puff.StartLifetime = 3f;
        puff.LifetimeVariation = 0.3f;
        puff.StartSpeed = 1.3f;
        puff.SpeedVariation = 0.3f;
        puff.StartSize = 0.45f;
        puff.SizeVariation = 0.3f;
        puff.EndSizeMultiplier = 4f;
        puff.ShapeAngle = 12f;
        puff.StartColor = new Color(0.2f, 0.2f, 0.2f, 0.7f);
        puff.EndColor = new Color(0.45f, 0.45f, 0.45f, 0f);
        puff.Drag = 0.3f;
        puff.Additive = false;
        return root;
    }

    static GameObject Break()
    {
        var root = new GameObject(BreakName);
        var debris = Burst(root, 40, lifetime: 1.6f, speed: 5f, size: 0.22f, angle: 90f);
        debris.Shape = ParticleShape.Sphere;
        debris.ShapeRadius = 0.8f;
        debris.StartColor = new Color(0.45f, 0.42f, 0.38f, 1f);
        debris.EndColor = new Color(0.4f, 0.38f, 0.35f, 0.6f);
        debris.GravityModifier = 1.6f;
        debris.Additive = false;

        var dust = Burst(Child(root, "Dust"), 16, lifetime: 2.5f, speed: 1.5f, size: 1.4f, angle: 90f);
        dust.Shape = ParticleShape.Sphere;
        dust.ShapeRadius = 1f;
        dust.StartColor = new Color(0.62f, 0.6f, 0.56f, 0.6f);
        dust.EndColor = new Color(0.62f, 0.6f, 0.56f, 0f);
        dust.EndSizeMultiplier = 2.5f;
        dust.Drag = 2f;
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

    static ParticleSystem Burst(GameObject on, int count, float lifetime, float speed, float size, float angle)
    {
        var ps = on.AddComponent<ParticleSystem>();
        ps.Duration = 0.05f;
        ps.BurstCount = count;
        ps.StartLifetime = lifetime;
        ps.LifetimeVariation = 0.4f;
        ps.StartSpeed = speed;
        ps.SpeedVariation = 0.5f;
        ps.StartSize = size;
        ps.SizeVariation = 0.4f;
        ps.ShapeAngle = angle;
        ps.Shape = ParticleShape.Cone;
        return ps;
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go;
    }
}
