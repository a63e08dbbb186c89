using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;

namespace Riposte.Game.Content;

/// <summary>The primitives weapon models are made of, and the player's arms that hold them.</summary>
internal static class WeaponParts
{
    public static Material Mat(string name, Color color, Color? emission = null) =>
        new() { Name = name, Color = color, EmissionColor = emission ?? Color.Black };

    public static Material Glow(string name, Color color) => new(Shader.Unlit) { Name = name, Color = color };

    public static GameObject Node(GameObject parent, string name, Vector3 position, Vector3 euler = default)
    {
        var go = new GameObject(name) { Layer = parent.Layer };
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.SetLocalPositionAndRotation(position, MathUtil.Euler(euler));
        return go;
    }

    /// <summary>A primitive of <paramref name="type"> under <paramref name="parent"> (on its layer), placed, turned and scaled.</summary>
    public static GameObject Solid(GameObject parent, string name, PrimitiveType type, Vector3 position, Vector3 scale, Material material, Quaternion rotation)
    {
        var go = Node(parent, name, position);
        go.Transform.LocalRotation = rotation;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().Mesh = Mesh.Primitive(type);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    public static GameObject Box(GameObject parent, string name, Vector3 position, Vector3 size, Material material, Vector3 euler = default) =>
        Solid(parent, name, PrimitiveType.Box, position, size, material, MathUtil.Euler(euler));

    /// <summary>A cylinder along the parent's Z (then turned by <paramref name="euler"/>).</summary>
    public static GameObject Tube(GameObject parent, string name, Vector3 position, float diameter, float length, Material material, Vector3 euler = default) =>
        Solid(parent, name, PrimitiveType.Cylinder, position, new Vector3(diameter, length * 0.5f, diameter), material,
            MathUtil.Euler(euler) * MathUtil.Euler(90f, 0f, 0f));

    /// <summary>A cylinder standing along the parent's Y.</summary>
    public static GameObject Post(GameObject parent, string name, Vector3 position, float diameter, float length, Material material) =>
        Solid(parent, name, PrimitiveType.Cylinder, position, new Vector3(diameter, length * 0.5f, diameter), material, Quaternion.Identity);

    public static GameObject Ball(GameObject parent, string name, Vector3 position, float diameter, Material material) =>
        Solid(parent, name, PrimitiveType.Sphere, position, new Vector3(diameter), material, Quaternion.Identity);

    public static void SetLayer(GameObject root, int layer)
    {
        root.Layer = layer;
        IReadOnlyList<Transform> children = root.Transform.Children;
        for (int i = 0; i < children.Count; i++) SetLayer(children[i].GameObject, layer);
    }

    // The player's sleeves and hands (the rig's style: sleeve, cuff, wrist, loose fist, thumb).
    static readonly Color SleeveColor = new(0.27f, 0.34f, 0.44f, 1f);
    static readonly Color CuffColor = new(0.16f, 0.18f, 0.22f, 1f);
    static readonly Color SkinColor = new(0.88f, 0.68f, 0.54f, 1f);
    static readonly Color KnuckleColor = new(0.8f, 0.6f, 0.47f, 1f);

    /// <summary>
    /// An arm whose fist sits at <paramref name="hand"/> (the object's origin, so posing it moves the fist) with the
    /// forearm reaching back toward <paramref name="elbow"/>. <paramref name="side"/> is -1 left, +1 right (the thumb on the inner side).
    /// </summary>
    public static GameObject Arm(GameObject parent, string name, Vector3 hand, Vector3 elbow, int side, float roll = 0f)
    {
        var sleeve = Mat("Sleeve", SleeveColor);
        var cuff = Mat("Cuff", CuffColor);
        var skin = Mat("Skin", SkinColor);
        var knuckles = Mat("Knuckles", KnuckleColor);
        Vector3 along = MathUtil.NormalizedOrZero(hand - elbow);
        var arm = Node(parent, name, hand);
        arm.Transform.LocalRotation = MathUtil.LookRotation(along, Vector3.UnitY) * MathUtil.Euler(0f, 0f, roll);
        Box(arm, "Forearm", new Vector3(0f, 0f, -0.3f), new Vector3(0.1f, 0.1f, 0.4f), sleeve);
        Box(arm, "Cuff", new Vector3(0f, 0f, -0.09f), new Vector3(0.108f, 0.108f, 0.04f), cuff);
        Box(arm, "Wrist", new Vector3(0f, -0.002f, -0.055f), new Vector3(0.064f, 0.056f, 0.05f), skin);
        Box(arm, "Hand", Vector3.Zero, new Vector3(0.08f, 0.062f, 0.07f), skin);
        Box(arm, "Fingers", new Vector3(0f, -0.01f, 0.045f), new Vector3(0.078f, 0.044f, 0.032f), knuckles);
        var thumb = Node(arm, "Thumb", new Vector3(-0.042f * side, 0.012f, -0.01f), new Vector3(0f, -22f * side, 0f));
        Box(thumb, "Box", new Vector3(0f, 0f, 0.022f), new Vector3(0.026f, 0.026f, 0.058f), skin);
        return arm;
    }
}
