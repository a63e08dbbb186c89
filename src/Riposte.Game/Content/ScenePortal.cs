/*
 * Assembles a usable doorway from box parts under one root, so the position and yaw given to
 * Create carry the whole portal. Create places two posts and a lintel through Part as solid,
 * static pieces, then a pane that gets its own trigger collider and the scene-change interaction.
 * A world-space canvas above the lintel shows the label and the key prompt. Part works in the
 * root's local space, where x = 0 is the middle of the opening and y = 0 the ground.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;
using Riposte.Game.Foundation;
using Riposte.Game.Menus.Effects;
using Riposte.Game.SceneFlow;

namespace Riposte.Game.Content;

/// <summary>A door to another scene: a frame around a glowing pane that the player uses (E) to go, with the scene's name floating above it.</summary>
public static class ScenePortal
{
    /// <summary>
    /// Clear opening between the posts and under the lintel, in metres; the frame is added outside
    /// it.
    /// </summary>
    public const float Width = 3f, Height = 4f;

    /// <summary>A portal at <paramref name="position"/> (its foot), its front facing <paramref name="yaw"/>.</summary>
    public static GameObject Create(string name, Vector3 position, float yaw, string sceneName, string label)
    {
        var root = new GameObject(name);
        root.Transform.SetPositionAndRotation(position, MathUtil.Euler(0f, yaw, 0f));
        var frame = new Material { Name = "PortalFrame", Color = new Color(0.2f, 0.22f, 0.27f, 1f) };
        var pane = new Material { Name = "PortalPane", Color = new Color(0.3f, 0.85f, 1f, 0.55f), EmissionColor = new Color(0.1f, 0.45f, 0.6f, 1f) };
        // Needed for the pane's 0.55 alpha to show as see-through.
        pane.SetFadeMode();
        const float post = 0.35f;
        // Post centres lie at ±(3 + 0.35) / 2 = ±1.675, which puts their inner faces at ±1.5 and
        // leaves exactly Width free. The lintel is 3.7 wide to reach both outer faces, and its
        // underside rests at Height.
        Part(root, "PostLeft", new Vector3(-(Width + post) * 0.5f, Height * 0.5f, 0f), new Vector3(post, Height, post), frame, solid: true);
        Part(root, "PostRight", new Vector3((Width + post) * 0.5f, Height * 0.5f, 0f), new Vector3(post, Height, post), frame, solid: true);
        Part(root, "Lintel", new Vector3(0f, Height + post * 0.5f, 0f), new Vector3(Width + 2f * post, post, post), frame, solid: true);

        // The pane is what the interaction ray finds: a trigger, so bodies and bullets pass and sight lines ignore it.
        GameObject door = Part(root, "Door", new Vector3(0f, Height * 0.5f, 0f), new Vector3(Width, Height, 0.1f), pane, solid: false);
        // Added here because Part's solid option would give a blocking collider and mark the pane
        // static. The interaction goes on this same object, so what the ray hits is what holds the
        // target scene.
        door.AddComponent<BoxCollider>().IsTrigger = true;
        door.AddComponent(new ChangeSceneInteraction { scene = new SceneReference(sceneName) });

        Canvas canvas = UiFactory.WorldCanvas(root.Transform, "Label", new Vector2(360f, 130f), 0.012f);
        canvas.GameObject.Layer = GameLayers.UI;
        // Measured from the opening's top: the centre is at 5.2 m, and 130 units at 0.012 make the
        // board 1.56 m tall, so its lower edge at 4.42 m clears the lintel's top at 4.35 m.
        canvas.Transform.LocalPosition = new Vector3(0f, Height + 1.2f, 0f);
        Image board = UiFactory.Panel(canvas.Transform, "Board", new Color(0.05f, 0.06f, 0.08f, 0.78f), new Vector2(360f, 130f));
        board.RaycastTarget = false;
        Text title = UiFactory.Text(board.Transform, "Name", label, 52f, TextAnchor.MiddleCenter, Color.White, new Vector2(340f, 70f));
        title.Bold = true;
        title.RaycastTarget = false;
        title.RectTransform.AnchoredPosition = new Vector2(0f, 18f);
        // The key is written into the text, so a change of the use key has to be made here as
        // well.
        Text use = UiFactory.Text(board.Transform, "Use", "E 进入", 28f, TextAnchor.MiddleCenter, new Color(1f, 0.92156863f, 0.015686275f, 1f), new Vector2(340f, 40f));
        use.RaycastTarget = false;
        use.RectTransform.AnchoredPosition = new Vector2(0f, -36f);
        canvas.GameObject.AddComponent(new DetailPanel { objName = label });
        canvas.GameObject.AddComponent<KeepScale>();
        return root;
    }

    /// <summary>
    /// Size works as a scale because the box mesh is one unit wide, so the numbers passed in are
    /// metres. Parenting comes first, without keeping the world position, so that the centre is
    /// read in the root's space.
    /// </summary>
    static GameObject Part(GameObject root, string name, Vector3 localCenter, Vector3 size, Material material, bool solid)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = localCenter;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshFilter>().Mesh = Mesh.Primitive(PrimitiveType.Box);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        if (solid)
        {
            go.IsStatic = true;
            go.AddComponent<BoxCollider>();
        }
        return go;
    }
}
