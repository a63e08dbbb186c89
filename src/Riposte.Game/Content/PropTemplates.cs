/*
 * Builds three destructible props in code and hands them out by name. Register gives the scene
 * manager one builder per name, and Place later looks a name up in the current world's scenes, so
 * registration has to come first. Each builder makes a root with a collider and an ObjectHealth,
 * then adds its parts through the Box and Cylinder helpers. All three roots have their origin at
 * the centre of the base, which is why Place can put a copy straight at a floor point.
 */
using System.Numerics;
using Riposte.Engine;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;
using Riposte.Game.Foundation;
using Riposte.Game.Props;

namespace Riposte.Game.Content;

/// <summary>
/// The destructible props, on "Default": the explosive barrel (red, banded, hazard-striped; the third rifle bullet of
/// 25 makes it smoke, the fourth sets it off), the wooden crate and the breakable wall of grey blocks.
/// </summary>
public sealed class PropTemplates : ISceneSource
{
    public const string BarrelName = "ExplosiveBarrel";
    public const string CrateName = "WoodCrate";
    public const string WallName = "BreakableWall";

    /// <summary>
    /// The radius drives both the barrel's collider and its parts, but the parts' heights in Barrel
    /// are literals, so a new BarrelHeight means moving them by hand. WallSize drives the wall's
    /// collider and blocks alike.
    /// </summary>
    public const float BarrelRadius = 0.32f, BarrelHeight = 1f;
    public static readonly Vector3 WallSize = new(3f, 2.5f, 0.3f);

    public void Register(SceneManager scenes)
    {
        scenes.RegisterTemplate(BarrelName, Barrel);
        scenes.RegisterTemplate(CrateName, Crate);
        scenes.RegisterTemplate(WallName, Wall);
    }

    /// <summary>Spawns a prop template standing at <paramref name="feet"/>; null (with the scene's usual warning) when
    /// the template is missing.</summary>
    public static GameObject? Place(string template, string name, Vector3 feet, float yaw = 0f)
    {
        SceneManager scenes = World.Current.Scenes;
        if (!scenes.HasTemplate(template))
        {
            Log.Warning($"No template '{template}'; {name} is left out.");
            return null;
        }
        // The HasTemplate check above is what justifies the "!" here. Yaw is in degrees about the
        // vertical axis.
        GameObject copy = GameObject.Instantiate(scenes.Template(template)!, feet, MathUtil.Euler(0f, yaw, 0f));
        copy.Name = name;
        return copy;
    }

    static GameObject Barrel()
    {
        var root = new GameObject(BarrelName);
        var col = root.AddComponent<CapsuleCollider>();
        col.Radius = BarrelRadius;
        col.Height = BarrelHeight;
        col.Center = new Vector3(0f, BarrelHeight * 0.5f, 0f);
        col.Friction = 0.6f;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 8f;
        body.Friction = 0.6f;
        root.AddComponent(new ObjectHealth { health = 100f, maxHealth = 100f });
        // The blast values are set before the component is attached, so anything that runs on
        // attaching already sees them.
        var bomb = new ObjectBomb();
        bomb.EC.damage = 120f;
        bomb.EC.explodeRadius = 8f;
        bomb.EC.explodeForce = 25f;
        root.AddComponent(bomb);

        var red = new Material { Name = "BarrelRed", Color = new Color(0.72f, 0.1f, 0.07f, 1f) };
        var band = new Material { Name = "BarrelBand", Color = new Color(0.25f, 0.05f, 0.04f, 1f) };
        var hazard = new Material { Name = "BarrelHazard", MainTexture = HazardTexture() };
        // With a diameter of 0.64, the hazard strip is 0.655 wide and the bands 0.67, so each
        // layer stands clear of the one beneath and no two side surfaces coincide. The lid is
        // narrower, at 0.60.
        float d = BarrelRadius * 2f;
        Cylinder(root, "Shell", new Vector3(0f, 0.5f, 0f), new Vector3(d, 0.5f, d), red);
        Cylinder(root, "BandLow", new Vector3(0f, 0.22f, 0f), new Vector3(d + 0.03f, 0.025f, d + 0.03f), band);
        Cylinder(root, "BandHigh", new Vector3(0f, 0.78f, 0f), new Vector3(d + 0.03f, 0.025f, d + 0.03f), band);
        Cylinder(root, "Hazard", new Vector3(0f, 0.5f, 0f), new Vector3(d + 0.015f, 0.09f, d + 0.015f), hazard);
        Cylinder(root, "Lid", new Vector3(0f, 0.995f, 0f), new Vector3(d - 0.04f, 0.01f, d - 0.04f), band);
        return root;
    }

    static GameObject Crate()
    {
        var root = new GameObject(CrateName);
        var col = root.AddComponent<BoxCollider>();
        // Only the centre is set; the size stays at the collider's default. The visible crate
        // rises from 0 to 1 m.
        col.Center = new Vector3(0f, 0.5f, 0f);
        col.Friction = 0.6f;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 5f;
        body.Friction = 0.6f;
        root.AddComponent(new ObjectHealth { health = 60f, maxHealth = 60f });
        var wood = new Material { Name = "CrateWood", MainTexture = PlankTexture() };
        var frame = new Material { Name = "CrateFrame", Color = new Color(0.42f, 0.27f, 0.13f, 1f) };
        Box(root, "Box", new Vector3(0f, 0.5f, 0f), new Vector3(0.96f, 0.96f, 0.96f), wood);
        // The frame's edges stand a little proud of the boards.
        for (int i = 0; i < 4; i++)
        {
            // Bit 0 of i picks the x side and bit 1 the z side, giving the four corners. Each rail
            // reuses the bit its own position leaves free to choose bottom or top, so the twelve
            // edges come out once each: i = 2 puts its post at (-0.47, 0.47), RailX2 low at z 0.47
            // and RailZ2 high at x -0.47.
            float x = (i & 1) == 0 ? -0.47f : 0.47f, z = (i & 2) == 0 ? -0.47f : 0.47f;
            Box(root, "Post" + i, new Vector3(x, 0.5f, z), new Vector3(0.08f, 1f, 0.08f), frame);
            Box(root, "RailX" + i, new Vector3(0f, (i & 1) == 0 ? 0.04f : 0.96f, z), new Vector3(1f, 0.08f, 0.08f), frame);
            Box(root, "RailZ" + i, new Vector3(x, (i & 2) == 0 ? 0.04f : 0.96f, 0f), new Vector3(0.08f, 0.08f, 1f), frame);
        }
        return root;
    }

    static GameObject Wall()
    {
        var root = new GameObject(WallName) { IsStatic = true };
        var col = root.AddComponent<BoxCollider>();
        col.Center = new Vector3(0f, WallSize.Y * 0.5f, 0f);
        col.Size = WallSize;
        root.AddComponent(new ObjectHealth { health = 200f, maxHealth = 200f, opensWay = true });
        var grey = new Material { Name = "WallBlock", Color = new Color(0.56f, 0.56f, 0.54f, 1f) };
        var dark = new Material { Name = "WallBlockDark", Color = new Color(0.47f, 0.47f, 0.46f, 1f) };
        // Courses of blocks, every other course offset by half a block.
        const int courses = 5, perCourse = 4;
        float h = WallSize.Y / courses, w = WallSize.X / perCourse;
        for (int row = 0; row < courses; row++)
        {
            float offset = row % 2 == 0 ? 0f : w * 0.5f;
            // Starting at -1 supplies the half block that opens an offset course. In row 1, k = -1
            // runs from -1.5 to -1.125 and k = 3 is clipped to 1.125 to 1.5, making three whole
            // blocks and two halves.
            for (int k = -1; k < perCourse; k++)
            {
                float x0 = MathF.Max(-WallSize.X * 0.5f, -WallSize.X * 0.5f + k * w + offset);
                float x1 = MathF.Min(WallSize.X * 0.5f, -WallSize.X * 0.5f + (k + 1) * w + offset);
                // In even rows k = -1 is clipped to zero width and dropped here. The limit also
                // keeps widths positive once the 0.03 joint is taken off below.
                if (x1 - x0 < 0.05f) continue;
                Box(root, $"Block{row}_{k + 1}", new Vector3((x0 + x1) * 0.5f, h * (row + 0.5f), 0f),
                    new Vector3(x1 - x0 - 0.03f, h - 0.03f, WallSize.Z), (row + k) % 3 == 0 ? dark : grey);
            }
        }
        return root;
    }

    /// <summary>Yellow and black diagonal stripes.</summary>
    static Texture2D HazardTexture()
    {
        // Stripes are 8 pixels wide and repeat every 16; both sides are multiples of 16, so the
        // pattern meets itself at the edges.
        const int w = 64, h = 16;
        var pixels = new Color32[w * h];
        var yellow = new Color32(235, 190, 20);
        var black = new Color32(25, 22, 20);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                pixels[y * w + x] = ((x + y) / 8) % 2 == 0 ? yellow : black;
        var t = Texture2D.FromPixels(w, h, pixels);
        t.Name = "Hazard";
        return t;
    }

    /// <summary>Boards with dark seams and a little grain.</summary>
    static Texture2D PlankTexture()
    {
        const int size = 64;
        var pixels = new Color32[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool seam = y % 16 == 0;
                // Repeatable grain from -5 to 5, with no random source: x = 1, y = 1 gives 20 % 11
                // - 5 = 4, so the pixel is (172, 122, 68). The sums stay well inside a byte.
                int grain = ((x * 7 + y * 13) % 11) - 5;
                pixels[y * size + x] = seam ? new Color32(70, 45, 22) : new Color32((byte)(168 + grain), (byte)(118 + grain), (byte)(66 + grain / 2));
            }
        var t = Texture2D.FromPixels(size, size, pixels);
        t.Name = "Planks";
        return t;
    }

    /// <summary>
    /// Both helpers fix the rotation to identity, so a tilted part needs its own call to
    /// WeaponParts.Solid.
    /// </summary>
    static void Cylinder(GameObject parent, string name, Vector3 local, Vector3 scale, Material material) =>
        WeaponParts.Solid(parent, name, PrimitiveType.Cylinder, local, scale, material, Quaternion.Identity);

    static void Box(GameObject parent, string name, Vector3 local, Vector3 scale, Material material) =>
        WeaponParts.Solid(parent, name, PrimitiveType.Box, local, scale, material, Quaternion.Identity);
}
