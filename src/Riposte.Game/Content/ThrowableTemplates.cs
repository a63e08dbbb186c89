using System.Numerics;
using Riposte.Engine;
using Riposte.Engine.Audio;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;
using Riposte.Game.Foundation;
using Riposte.Game.Skills;

namespace Riposte.Game.Content;

/// <summary>
/// What the throw skills throw: the grenade (a green 0.12 m ball with a lever cap, 100 damage in 6 m, a 3 s fuse, push
/// 20, a fuse ring) and the flash-bang. Both fly on "TransparentFX", which never touches the player, with continuous
/// detection while fast (a ball this small tunnels through thin walls otherwise) and a little bounce once slower.
/// </summary>
public sealed class ThrowableTemplates : ISceneSource
{
    public const string GrenadeName = "Grenade";
    public const string FlashBangName = "FlashBang";
    public const float GrenadeDiameter = 0.12f;

    public void Register(SceneManager scenes)
    {
        scenes.RegisterTemplate(GrenadeName, () => Grenade(scenes));
        scenes.RegisterTemplate(FlashBangName, FlashBangItem);
    }

    static GameObject Grenade(SceneManager scenes)
    {
        var root = new GameObject(GrenadeName) { Layer = GameLayers.TransparentFX };
        var grenade = new ThrowGrenade();
        grenade.EC.damage = 100f;
        grenade.EC.explodeRadius = 6f;
        grenade.EC.explodeCD.maxTime = grenade.EC.explodeCD.timer = 3f;
        grenade.EC.explodeForce = 20f;
        grenade.EC.explodeEffectTemplate = scenes.Template(ExplosionEffects.ExplosionName);
        Body(root, GrenadeDiameter * 0.5f, 0.5f);

        var green = new Material { Name = "GrenadeGreen", Color = new Color(0.25f, 0.45f, 0.2f, 1f) };
        var metal = new Material { Name = "GrenadeLever", Color = new Color(0.62f, 0.62f, 0.6f, 1f) };
        WeaponParts.Solid(root, "Shell", PrimitiveType.Sphere, Vector3.Zero, new Vector3(GrenadeDiameter), green, Quaternion.Identity);
        WeaponParts.Solid(root, "Cap", PrimitiveType.Cylinder, new Vector3(0f, 0.06f, 0f), new Vector3(0.04f, 0.012f, 0.04f), metal, Quaternion.Identity);
        WeaponParts.Solid(root, "Lever", PrimitiveType.Box, new Vector3(0.02f, 0.035f, 0f), new Vector3(0.012f, 0.07f, 0.02f), metal, MathUtil.Euler(0f, 0f, -25f));
        WeaponParts.Solid(root, "Ring", PrimitiveType.Cylinder, new Vector3(-0.03f, 0.065f, 0f), new Vector3(0.025f, 0.003f, 0.025f), metal, MathUtil.Euler(0f, 0f, 90f));

        grenade.CircleImg = FuseRing(root, new Color(0.3f, 1f, 0.35f, 0.9f));
        root.AddComponent(grenade);
        return root;
    }

    /// <summary>A silver can (its one mesh, hidden at the flash), a white light dark until then, its own bang, a ring.</summary>
    static GameObject FlashBangItem()
    {
        var root = new GameObject(FlashBangName) { Layer = GameLayers.TransparentFX };
        Body(root, 0.05f, 0.4f);
        var silver = new Material { Name = "FlashBangSilver", Color = new Color(0.78f, 0.8f, 0.84f, 1f), EmissionColor = new Color(0.05f, 0.05f, 0.06f, 1f) };
        WeaponParts.Solid(root, "Can", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.08f, 0.06f, 0.08f), silver, Quaternion.Identity);
        var light = WeaponParts.Node(root, "FlashLight", Vector3.Zero).AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = Color.White;
        light.Intensity = 0f;
        light.Range = 20f;
        var bang = root.AddComponent<AudioSource>();
        bang.SpatialBlend = 1f;
        bang.MinDistance = 5f;
        bang.MaxDistance = 120f;
        root.AddComponent(new FlashBang
        {
            ExplodeClip = GameSounds.Get("flashbang_bang"),
            FlashClip = GameSounds.Get("flash_ringing"),
            CircleImg = FuseRing(root, new Color(1f, 1f, 1f, 0.9f)),
        });
        return root;
    }

    /// <summary>The thrown item's body and its one collider, on "TransparentFX".</summary>
    static void Body(GameObject root, float radius, float mass)
    {
        var col = root.AddComponent<SphereCollider>();
        col.Radius = radius;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.ContinuousDetection = true;
        body.Bounciness = 0.3f;
        body.Friction = 0.6f;
        body.AngularDrag = 0.5f;
        root.AddComponent<ThrownItemBody>();
    }

    /// <summary>A small world canvas over the item with a ring that empties as the fuse burns.</summary>
    static Image FuseRing(GameObject root, Color color)
    {
        Canvas canvas = UiFactory.WorldCanvas(root.Transform, "FuseCanvas", new Vector2(40f, 40f), 0.006f);
        canvas.Transform.LocalPosition = new Vector3(0f, 0.22f, 0f);
        Image back = UiFactory.Image(canvas.Transform, "RingBack", new Color(0f, 0f, 0f, 0.35f), new Vector2(40f, 40f), Sprite.Circle);
        back.RaycastTarget = false;
        Image ring = UiFactory.Image(canvas.Transform, "CircleImg", color, new Vector2(40f, 40f), Sprite.Circle);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 1f;
        ring.RaycastTarget = false;
        return ring;
    }
}
