using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Game.Content;
using Riposte.Game.Foundation;
using Riposte.Game.Projectiles;

namespace Riposte.Game.Tests.Projectiles;

/// <summary>Takes hits and remembers them.</summary>
public sealed class TargetDummy : Component, IHittable
{
    [NonSerialized] public readonly List<HitInfo> Hits = new();
    public void TakeDamage(HitInfo hit) => Hits.Add(hit);
    public GameObject HittedObj => GameObject;
}

/// <summary>Shooting in a flat world with the player rig at the origin (eye at 1.6, facing +Z).</summary>
public static class ProjectileFixture
{
    public const float HeadHeight = 2f, BodyHeight = 0.9f;

    /// <summary>An enemy as the enemies are built: a body on the root (so the engine's hit object is the root for every
    /// part), a box body and a head sphere as children, each tagged and layered as its part.</summary>
    public static TargetDummy Enemy(string name, Vector3 feet)
    {
        var root = new GameObject(name);
        root.Transform.Position = feet;
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var dummy = root.AddComponent<TargetDummy>();
        Part(root, "Body", GameTags.EnemyBody, new Vector3(0f, BodyHeight, 0f)).AddComponent<BoxCollider>();
        var head = Part(root, "Head", GameTags.EnemyHead, new Vector3(0f, HeadHeight, 0f));
        head.Transform.LocalScale = new Vector3(0.4f, 0.4f, 0.4f);
        head.AddComponent<SphereCollider>();
        return dummy;
    }

    static GameObject Part(GameObject root, string name, string tagAndLayer, Vector3 local)
    {
        var go = new GameObject(name) { Tag = tagAndLayer, Layer = GameLayers.Layer(tagAndLayer) };
        go.Transform.SetParent(root.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = local;
        if (name == "Body") go.Transform.LocalScale = new Vector3(0.8f, 1.8f, 0.6f);
        return go;
    }

    /// <summary>Spawns a copy of a projectile template at <paramref name="from"/> looking along <paramref name="direction"/>.</summary>
    public static T Fire<T>(GameRun run, string template, Vector3 from, Vector3 direction, AmmoData ammo, GameObject? shooter,
        Vector3? start = null, Transform? parent = null) where T : BulletBase
    {
        GameObject t = run.World.Scenes.Template(template)!;
        GameObject copy = GameObject.Instantiate(t, from, MathUtil.LookRotation(direction), parent);
        var bullet = copy.GetComponent<T>()!;
        bullet.SetBulletData(ammo, shooter, start ?? from);
        return bullet;
    }

    public static GameObject PlayerOf(GameRun run) => run.Input.Player!;

    /// <summary>Live copies of a template in the world (names start with the template's).</summary>
    public static List<GameObject> Copies(GameRun run, string template)
    {
        var found = new List<GameObject>();
        run.World.ForEachObject(o =>
        {
            if (!o.IsDestroyed && o.Name.StartsWith(template + "(Clone)", StringComparison.Ordinal)) found.Add(o);
        });
        return found;
    }

    public const string Bullet = ProjectileTemplates.CommonBulletName;
    public const string EnemyBullet = ProjectileTemplates.EnemyBulletName;
    public const string Laser = ProjectileTemplates.LaserBulletName;
    public const string Blade = ProjectileTemplates.KnifeBladeName;
}
