/*
 * Builds a simple walled arena scene entirely in code and offers it to the scene manager under the
 * name the start screen uses. Register hands over Build as a callback, so nothing is created until
 * the scene manager runs it. Build then sets the sky and light, the player start and its UI, the
 * ground, walls and buildings through the Box helper, and last the breakable props, the return
 * portal and the sign. The player rig template is looked up while Build runs, so it has to be
 * registered by then.
 */
using System.Numerics;
using Riposte.Engine;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;
using Riposte.Game.Player;
using Riposte.Game.Props;
using Riposte.Game.SceneFlow;

namespace Riposte.Game.Content;

/// <summary>
/// Stands in for the city arena until the real one is built: a walled square with a few blocks of buildings, the
/// start point, and a door back to the training ground. Registers only when no other source has registered the name.
/// </summary>
public sealed class ArenaCityPlaceholder : ISceneSource
{
    public const string SceneName = StartScreen.ArenaScene;
    /// <summary>
    /// Just above the ground, whose top is at y = 0. The portal lies 7 m further back along -Z, so
    /// the player does not start inside it.
    /// </summary>
    public static readonly Vector3 StartPoint = new(0f, 0.05f, -20f);
    public static readonly Vector3 PortalPoint = new(0f, 0f, -27f);

    public void Register(SceneManager scenes)
    {
        // Only names registered before this call are seen, so a source meant to take precedence
        // has to register earlier.
        if (!scenes.Exists(SceneName)) scenes.Register(SceneName, Build);
    }

    static void Build(Scene scene)
    {
        World world = scene.World;
        RenderSettings rs = RenderSettings.Of(world);
        rs.AmbientColor = new Color(0.55f, 0.56f, 0.62f, 1f);
        rs.SkyColor = new Color(0.45f, 0.5f, 0.62f, 1f);
        rs.HorizonColor = new Color(0.8f, 0.75f, 0.7f, 1f);
        var sun = new GameObject("Sun");
        sun.Transform.LocalRotation = MathUtil.Euler(40f, 30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Intensity = 0.9f;

        var start = new GameObject("StartPoint");
        start.Transform.Position = StartPoint;
        start.AddComponent(new InitialPlayer { PlayerAndUI = world.Scenes.Template(PlayerRig.TemplateName) });
        ChangeSceneSystem.Build();
        MenuScreens.BuildStartHint();

        var ground = new Material { Name = "CityGround", Color = new Color(0.42f, 0.43f, 0.46f, 1f) };
        var wall = new Material { Name = "CityWall", Color = new Color(0.3f, 0.31f, 0.36f, 1f) };
        // The centre is half the thickness below zero, which puts the walking surface at y = 0;
        // the wall and building heights below count on that.
        Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(80f, 1f, 80f), ground);
        // Runs for -1 and +1 only. The ground reaches 40 m from the centre, so a wall 0.5 m thick
        // centred at 40.25 has its inner face on the ground's edge, and a length of 81 covers the
        // corners as well.
        for (int side = -1; side <= 1; side += 2)
        {
            Box("Wall_X" + side, new Vector3(side * 40.25f, 4f, 0f), new Vector3(0.5f, 8f, 81f), wall);
            Box("Wall_Z" + side, new Vector3(0f, 4f, side * 40.25f), new Vector3(81f, 8f, 0.5f), wall);
        }
        Color[] tints = { new(0.72f, 0.62f, 0.5f, 1f), new(0.55f, 0.6f, 0.68f, 1f), new(0.66f, 0.5f, 0.45f, 1f) };
        (Vector3 at, Vector3 size)[] blocks =
        {
            (new Vector3(-18f, 6f, 8f), new Vector3(10f, 12f, 10f)),
            (new Vector3(16f, 4f, 12f), new Vector3(8f, 8f, 14f)),
            (new Vector3(-6f, 9f, 26f), new Vector3(12f, 18f, 8f)),
            (new Vector3(22f, 10f, -14f), new Vector3(8f, 20f, 8f)),
            (new Vector3(-24f, 3f, -16f), new Vector3(9f, 6f, 9f)),
        };
        // Each block's centre height is half its size, so it stands on the ground; keep that when
        // changing one. The three tints repeat, so building 3 gets the first tint again.
        for (int i = 0; i < blocks.Length; i++)
            Box("Building" + i, blocks[i].at, blocks[i].size, new Material { Name = "Building" + i, Color = tints[i % tints.Length] });

        ArenaProps.Place(StartPoint + new Vector3(3f, 0.5f, 3f));
        ScenePortal.Create("Portal_TrainingGround", PortalPoint, 0f, TrainingGround.SceneName, "训练场");
        AreaSign.Create("Sign_Arena", new Vector3(0f, 5f, 0f), "城市竞技场", "Arena: a stand-in");
    }

    static void Box(string name, Vector3 center, Vector3 size, Material material)
    {
        var go = new GameObject(name) { IsStatic = true };
        go.Transform.Position = center;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshFilter>().Mesh = Mesh.Primitive(PrimitiveType.Box);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        go.AddComponent<BoxCollider>().Friction = 0f;
    }
}
