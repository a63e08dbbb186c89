using System.Numerics;
using Riposte.Engine;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;

namespace Riposte.Game.Content;

/// <summary>
/// A small piece of course, loaded into other scenes additively: one root "ParkourPiece" holding stepping platforms
/// that rise to a landing, laid out along +Z from the root (so whoever places the root places the whole piece).
/// </summary>
public sealed class ParkourPiece : ISceneSource
{
    public const string SceneName = "ParkourPiece", RootName = "ParkourPiece";

    /// <summary>Centres and sizes of the platforms, relative to the root.</summary>
    public static readonly (Vector3 center, Vector3 size)[] Platforms =
    {
        (new Vector3(0f, 0.4f, 2f), new Vector3(3f, 0.8f, 3f)),
        (new Vector3(0f, 1.2f, 6f), new Vector3(2.5f, 0.6f, 2.5f)),
        (new Vector3(2.5f, 2f, 9.5f), new Vector3(2.5f, 0.6f, 2.5f)),
        (new Vector3(0f, 2.8f, 13f), new Vector3(2.5f, 0.6f, 2.5f)),
        (new Vector3(-2.5f, 3.6f, 16.5f), new Vector3(2.5f, 0.6f, 2.5f)),
        (new Vector3(0f, 4.2f, 21f), new Vector3(6f, 0.8f, 5f)),
    };

    public void Register(SceneManager scenes) => scenes.Register(SceneName, Build);

    static void Build(Scene scene)
    {
        var root = new GameObject(RootName);
        var mat = new Material { Name = "Parkour", Color = new Color(0.25f, 0.75f, 0.7f, 1f) };
        var top = new Material { Name = "ParkourTop", Color = new Color(0.95f, 0.8f, 0.25f, 1f) };
        for (int i = 0; i < Platforms.Length; i++)
        {
            var (center, size) = Platforms[i];
            var go = new GameObject("Platform" + i);
            go.Transform.SetParent(root.Transform, false);
            go.Transform.LocalPosition = center;
            go.Transform.LocalScale = size;
            go.IsStatic = true;
            go.AddComponent<MeshFilter>().Mesh = Mesh.Primitive(PrimitiveType.Box);
            go.AddComponent<MeshRenderer>().SharedMaterial = i == Platforms.Length - 1 ? top : mat;
            go.AddComponent<BoxCollider>().Friction = 0f;
        }
    }
}
