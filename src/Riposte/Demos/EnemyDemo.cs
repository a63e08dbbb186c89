/*
 * Builds a range in which enemies face a player that is only a rig of components at the origin.
 * Build sets out floor and cover with NavDemo.Solid, calls BuildStandIn for the player, camera,
 * input, hit marks and score, then adds the navigation and manager objects and last the enemies.
 * EnemyDemoControls, placed on the camera, deals the damage; the feedback components are handed
 * their images, sounds and templates directly.
 */
using System.Numerics;
using Riposte.Engine;
using Riposte.Engine.Audio;
using Riposte.Engine.Core;
using Riposte.Engine.Navigation;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;
using Riposte.Game.Content;
using Riposte.Game.Enemies;
using Riposte.Game.Foundation;
using Riposte.Game.Hud;
using Riposte.Game.Input;
using Riposte.Game.Player;
using Riposte.Game.Scoring;

namespace Riposte.Demos;

/// <summary>Enemies: one of each kind and a training dummy facing a stand-in player whose eye is the camera. They
/// notice it, close in, strafe and telegraph (their eyes and warnings light up). F head-shoots and G body-shoots the
/// enemy nearest the middle of the view for 30, to show bars, damage numbers, markers and score texts.</summary>
public sealed class EnemyDemo : ISceneSource
{
    public const string SceneName = "EnemyDemo";

    public void Register(SceneManager scenes) => scenes.Register(SceneName, Build);

    static void Build(Scene scene)
    {
        World world = scene.World;
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(50, -30, 0);
        sun.AddComponent<Light>().Intensity = 1f;

        // The box is 1 high and centred at y = -0.5, so its top lies at y = 0, the height at which
        // player and enemies are placed.
        NavDemo.Solid("Floor", new Vector3(0, -0.5f, 10), Quaternion.Identity, new Vector3(50, 1, 50), new Color(0.36f, 0.36f, 0.34f, 1));
        var stone = new Color(0.58f, 0.55f, 0.5f, 1);
        NavDemo.Solid("Cover L", new Vector3(-7, 0.6f, 9), Quaternion.Identity, new Vector3(3, 1.2f, 0.6f), stone);
        NavDemo.Solid("Cover R", new Vector3(8, 0.6f, 13), Quaternion.Identity, new Vector3(3, 1.2f, 0.6f), stone);
        NavDemo.Solid("Pillar", new Vector3(-2, 2f, 22), Quaternion.Identity, new Vector3(1.5f, 4f, 1.5f), stone);

        // Player, navigation and managers are all in the scene before the first enemy is
        // instantiated; keep the enemies last, so that whatever they look up among these is
        // already there.
        BuildStandIn(world);
        var nav = new GameObject("Navigation");
        nav.AddComponent<NavMeshSurface>();
        nav.AddComponent<NavManager>();
        var managers = new GameObject("EnemyManagers");
        managers.AddComponent<EnemyManager>();
        managers.AddComponent<DiificultyManager>();

        (string template, Vector3 at)[] lineup =
        {
            (EnemyTemplates.Rifleman, new Vector3(-4.5f, 0, 14)), (EnemyTemplates.Sniper, new Vector3(-1.5f, 0, 18)),
            (EnemyTemplates.ShieldEnemy, new Vector3(1.5f, 0, 14)), (EnemyTemplates.Turret, new Vector3(4.5f, 0, 16)),
            (EnemyTemplates.TrainingDummy, new Vector3(4f, 0, 6f)),
        };
        // A template whose lookup gives null is skipped and the rest of the lineup still appears.
        // The 180 degree yaw turns each enemy back along z, towards the player's end of the floor.
        foreach ((string template, Vector3 at) in lineup)
            if (world.Scenes.Template(template) is { } t) world.Instantiate(t, at, MathUtil.Euler(0, 180, 0));
    }

    /// <summary>A still player: the tagged root, the "PlayerBody" box round eye and aim point, the camera at the eye,
    /// the input snapshot, and a HUD with hit ticks and the score.</summary>
    static void BuildStandIn(World world)
    {
        var player = new GameObject("Player") { Tag = GameTags.Player };
        player.AddComponent<Rigidbody>().IsKinematic = true;
        player.AddComponent<PlayerHealth>();
        var body = new GameObject("Body") { Tag = GameTags.PlayerBody, Layer = GameLayers.Layer(GameLayers.PlayerBody) };
        body.Transform.SetParent(player.Transform, false);
        var box = body.AddComponent<BoxCollider>();
        // Centred at half its height, the box reaches from y = 0 to y = 1.9 and so encloses the
        // eye at 1.6.
        box.Size = new Vector3(0.8f, 1.9f, 0.8f);
        box.Center = new Vector3(0, 0.95f, 0);
        var eye = new GameObject("MainCamera") { Tag = GameTags.MainCamera };
        eye.Transform.SetParent(player.Transform, false);
        eye.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        eye.Transform.LocalRotation = MathUtil.Euler(4, 0, 0);
        var cam = eye.AddComponent<Camera>();
        cam.FieldOfView = 75;
        eye.AddComponent<AudioListener>();
        // Sits on the eye because the controls aim along their own Transform.Forward.
        eye.AddComponent<EnemyDemoControls>();
        var managers = new GameObject("Managers");
        managers.Transform.SetParent(player.Transform, false);
        managers.AddComponent<TimeManager>();
        managers.AddComponent<PlayerInput>();

        Canvas canvas = UiFactory.Canvas("PlayerCanvas", 5, new Vector2(1920, 1080));
        var marks = new GameObject("HitMarks");
        marks.Transform.SetParent(canvas.Transform, false);
        marks.AddComponent<RectTransform>();
        marks.AddComponent<AudioSource>();
        var feedback = marks.AddComponent<AttackManager>();
        for (int i = 0; i < 4; i++)
        {
            // The ticks lie on the diagonals at 45, 135, 225 and 315 degrees. For i = 0 the white
            // one lands at about (15.6, 15.6) and the red one further out at (21.2, 21.2). Their
            // alpha starts at 0, so they stay invisible until it is raised.
            float angle = 45f + 90f * i;
            Vector2 dir = new(MathF.Cos(angle * MathUtil.Deg2Rad), MathF.Sin(angle * MathUtil.Deg2Rad));
            feedback.whiteHittedImg.Add(Tick(canvas.Transform, "White" + i, dir * 22f, angle, new Color(1, 1, 1, 0)));
            feedback.redHittedImg.Add(Tick(canvas.Transform, "Red" + i, dir * 30f, angle, new Color(1, 0, 0, 0)));
        }
        // A missing headshot sound leaves this null, while missing kill sounds are left out of
        // their list, which may then hold fewer than three.
        feedback.HeadShotClip = GameSounds.Exists("headshot_ding") ? GameSounds.Get("headshot_ding") : null;
        foreach (string k in new[] { "kill_1", "kill_2", "kill_3" })
            if (GameSounds.Exists(k)) feedback.KillEnemyClips.Add(GameSounds.Get(k));

        Text label = UiFactory.Text(canvas.Transform, "Score", "", 34, TextAnchor.UpperCenter);
        // Anchors and pivot share the top centre, so the position below is an offset from the top
        // edge: the label covers 20 to 70 units beneath it.
        label.RectTransform.AnchorMin = label.RectTransform.AnchorMax = label.RectTransform.Pivot = new Vector2(0.5f, 1f);
        label.RectTransform.AnchoredPosition = new Vector2(0, -20);
        label.RectTransform.SizeDelta = new Vector2(500, 50);
        var score = label.GameObject.AddComponent<ScoreManager>();
        score.AddScoreTextTemplate = world.Scenes.Template(EnemyTemplates.ScoreText);
        RectTransform place = UiFactory.Rect(canvas.Transform, "CreatePlace", new Vector2(400, 40));
        place.AnchorMin = place.AnchorMax = new Vector2(0.5f, 1f);
        place.AnchoredPosition = new Vector2(0, -90);
        score.CreatePlace = place.GameObject;
    }

    static Image Tick(Transform canvas, string name, Vector2 at, float angle, Color color)
    {
        Image img = UiFactory.Image(canvas, name, color, new Vector2(16, 4));
        img.RectTransform.AnchoredPosition = at;
        // Uses the same angle that gave the offset, so the 16 by 4 bar points away from the
        // centre.
        img.RectTransform.Rotation = angle;
        return img;
    }
}
