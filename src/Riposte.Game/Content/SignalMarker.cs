using System.Numerics;
using Riposte.Engine;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;
using Riposte.Game.Foundation;
using Riposte.Game.Player;

namespace Riposte.Game.Content;

/// <summary>
/// The signal marker the sign key drops: a pole with a pennant and a glowing foot, and a distance label above it.
/// Its origin is the foot. The marker turns its +Z to the camera, so the viewer's right is its -X: the pennant flies
/// there. The label is a world canvas, drawn facing the screen.
/// </summary>
public sealed class SignalMarker : ISceneSource
{
    public const string TemplateName = "SignalMarker";
    public const float PoleHeight = 2.2f;

    public void Register(SceneManager scenes) => scenes.RegisterTemplate(TemplateName, Build);

    static GameObject Build()
    {
        var root = new GameObject(TemplateName) { Layer = GameLayers.IgnoreRaycast };
        var glow = new Material { Name = "SignalGlow", Color = new Color(1f, 0.92156863f, 0.015686275f, 1f), EmissionColor = new Color(0.9f, 0.75f, 0.05f, 1f) };
        var pole = new Material { Name = "SignalPole", Color = new Color(0.16f, 0.17f, 0.2f, 1f) };
        Part(root, "Foot", PrimitiveType.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(0.5f, 0.02f, 0.5f), glow);
        Part(root, "Pole", PrimitiveType.Cylinder, new Vector3(0f, PoleHeight * 0.5f, 0f), new Vector3(0.05f, PoleHeight * 0.5f, 0.05f), pole);
        Part(root, "Pennant", PrimitiveType.Box, new Vector3(-0.3f, PoleHeight - 0.22f, 0f), new Vector3(0.56f, 0.36f, 0.03f), glow);
        Part(root, "Cap", PrimitiveType.Sphere, new Vector3(0f, PoleHeight + 0.04f, 0f), new Vector3(0.12f, 0.12f, 0.12f), glow);

        Canvas canvas = UiFactory.WorldCanvas(root.Transform, "Label", new Vector2(220f, 70f), 0.012f);
        canvas.GameObject.Layer = GameLayers.UI;
        canvas.Transform.LocalPosition = new Vector3(0f, PoleHeight + 0.55f, 0f);
        Image board = UiFactory.Panel(canvas.Transform, "Board", new Color(0.05f, 0.06f, 0.08f, 0.75f), new Vector2(200f, 60f));
        board.RaycastTarget = false;
        Text text = UiFactory.Text(board.Transform, "Distance", "0.0m", 40f, TextAnchor.MiddleCenter, new Color(1f, 0.92156863f, 0.015686275f, 1f), new Vector2(200f, 60f));
        text.Bold = true;
        text.RaycastTarget = false;

        root.AddComponent<Signal>();
        return root;
    }

    static void Part(GameObject root, string name, PrimitiveType shape, Vector3 position, Vector3 scale, Material material)
    {
        var go = new GameObject(name) { Layer = GameLayers.IgnoreRaycast };
        go.Transform.SetParent(root.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().Mesh = Mesh.Primitive(shape);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
