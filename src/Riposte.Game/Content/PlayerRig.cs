using System.Numerics;
using Riposte.Engine.Audio;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;
using Riposte.Game.Enemies;
using Riposte.Game.Foundation;
using Riposte.Game.Hud;
using Riposte.Game.Input;
using Riposte.Game.Player;
using Riposte.Game.Skills;
using Riposte.Game.Weapons;

namespace Riposte.Game.Content;

/// <summary>
/// The player rig template: the root tagged "Player" (body, locomotion, health with its hurt sound and view shake),
/// the hit collider "Body", the feet, step and wall probes, the managers that live with the player, the main camera
/// with the view, the interaction ray and the parry box, the overlay camera, the skill holder, the HUD
/// ("PlayerCanvas") and the debug readout (hidden; F3 shows it). The root's origin
/// is at the feet.
/// </summary>
public static class PlayerRig
{
    public const string TemplateName = "PlayerRig";
    /// <summary>Names of the hit collider's child of the root and of the parry box's child of the main camera.</summary>
    public const string BodyName = "Body", CrashColName = "PlayerCrashCol";

    public const float CapsuleRadius = 0.4f;
    public const float CapsuleHeight = 1.8f;
    public const float EyeHeight = 1.6f;
    public const float FeetHeight = 0.2f;
    public const float StepProbeHeight = 0.7f;
    public const float StepProbeForward = 0.35f;
    public const float ClimbProbeHeight = 1.0f;
    public const float FieldOfView = 90f;
    /// <summary>The parry box: its size and how far in front of the eye its centre is.</summary>
    public static readonly Vector3 CrashColSize = new(1.4f, 1.4f, 0.4f);
    public const float CrashColForward = 0.9f;
    const float ReadoutLineHeight = 24f;

    public static GameObject Build()
    {
        GameLayers.DefineLayers();
        int playerCol = GameLayers.Layer(GameLayers.PlayerCol);
        int playerMesh = GameLayers.Layer(GameLayers.PlayerMesh);

        var root = new GameObject("Player") { Tag = GameTags.Player, Layer = playerCol };
        var body = root.AddComponent<Rigidbody>();
        // The locomotion sets velocities and does not care; a mass of 1 lets blasts and bullets push the player as
        // they push props (a grenade at the feet launches about 17 m/s).
        body.Mass = 1f;
        body.FreezeRotation = true;
        body.Drag = 0f;
        body.ContinuousDetection = true;
        // The locomotion does its own braking; contact friction would eat hop speed and hold the body on walls.
        body.Friction = 0f;
        root.AddComponent<PlayerMove>();
        var hurtSource = root.AddComponent<AudioSource>();
        hurtSource.Volume = 0.8f;
        var shake = root.AddComponent<ImpulseSource>();
        shake.Duration = 0.25f;
        root.AddComponent(new PlayerHealth { HurtClip = GameSounds.Get("player_hurt"), HurtSource = hurtSource, ShakeSource = shake });
        root.AddComponent<PlayerDown>();
        root.AddComponent<ChangePlayerCol>();

        // The one collider that takes the player's hits (blood, enemy sight and hazards look for its tag); it encloses
        // the eye and the point enemies aim at.
        var hitBody = root.AddChild(BodyName, Vector3.Zero);
        hitBody.Tag = GameTags.PlayerBody;
        hitBody.Layer = GameLayers.Layer(GameLayers.PlayerBody);
        var capsule = hitBody.AddComponent<CapsuleCollider>();
        capsule.Radius = CapsuleRadius;
        capsule.Height = CapsuleHeight;
        capsule.Center = new Vector3(0f, CapsuleHeight * 0.5f, 0f);

        var managers = root.AddChild("Managers", Vector3.Zero);
        managers.AddComponent<TimeManager>();
        managers.AddComponent<PlayerInput>();
        managers.AddComponent<EnemyManager>();
        managers.AddComponent<DiificultyManager>();

        // The 0.25 probe reaches 5 cm below the sole: the ground is lost right after a jump, kept on 30° ramps.
        var feet = root.AddChild("Feet", new Vector3(0f, FeetHeight, 0f));
        var landSource = feet.AddComponent<AudioSource>();
        landSource.Volume = 0.6f;
        feet.AddComponent(new PlayerFeet { LandClip = GameSounds.Get("land") });

        // Looks straight down, a little ahead of the feet.
        var step = root.AddChild("StepProbe", new Vector3(0f, StepProbeHeight, StepProbeForward));
        step.Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        step.AddComponent<StepUp>();

        var climb = root.AddChild("ClimbProbe", new Vector3(0f, ClimbProbeHeight, 0f));
        climb.AddComponent<PlayerClimb>();

        var eye = root.AddChild("MainCamera", new Vector3(0f, EyeHeight, 0f));
        eye.Tag = GameTags.MainCamera;
        var cam = eye.AddComponent<Camera>();
        cam.FieldOfView = FieldOfView;
        cam.NearClip = 0.05f;
        cam.FarClip = 500f;
        cam.ClearFlags = CameraClearFlags.Skybox;
        eye.AddComponent<AudioListener>();
        eye.AddComponent(new MouseLook { defaultFOV = FieldOfView });
        eye.AddComponent<ImpulseListener>();
        eye.AddComponent(new PlayerSign { SingalTemplate = World.Current.Scenes.Template(SignalMarker.TemplateName) });

        // Part of the player's body but on a layer that makes no contacts: it only catches bullets while open.
        var crash = eye.AddChild(CrashColName, new Vector3(0f, 0f, CrashColForward));
        crash.Layer = GameLayers.Layer(GameLayers.PlayerCrashCol);
        crash.AddComponent<BoxCollider>().Size = CrashColSize;
        crash.AddComponent<PlayerCrashCol>();

        // The weapons' own hands and models go under the overlay camera's layer; the overlay shakes with the view.
        var overlay = eye.AddChild("MeshCamera", Vector3.Zero);
        var meshCam = overlay.AddComponent<Camera>();
        meshCam.FieldOfView = FieldOfView;
        meshCam.NearClip = 0.02f;
        meshCam.FarClip = 10f;
        meshCam.Depth = 1f;
        meshCam.ClearFlags = CameraClearFlags.DepthOnly;
        meshCam.CullingMask = 1 << playerMesh;
        overlay.AddComponent<MeshCamera>();
        overlay.AddComponent<ImpulseListener>();

        // The skill pool: slots empty until skills are given; each skill goes on its own child.
        var skillHolder = root.AddChild("SkillHolder", Vector3.Zero);
        skillHolder.AddComponent<AudioSource>();
        var skills = skillHolder.AddComponent(new SkillUser { currentSkillList = { null, null } });
        // Thrown items leave from just ahead of and below the eye.
        eye.AddChild("ThrowGrenadePoint", new Vector3(0f, -0.2f, 0.5f));
        ThrowSkills.Add(skillHolder, skills);

        WeaponTemplates.BuildSumWeapon(eye);
        BuildReadout(root);
        Canvas hud = PlayerHud.Build(root, eye.Transform, skills, managers.GetComponent<TimeManager>()!);
        ThrowSkills.AddFlashImage(hud);
        root.GetComponent<PlayerHealth>()!.HealthUI = hud.GameObject.GetComponent<PlayerHealthUI>();
        MenuScreens.Build(root.Transform);
        return root;
    }

    static void BuildReadout(GameObject root)
    {
        var hud = root.AddChild("DebugHud", Vector3.Zero);
        hud.Layer = GameLayers.UI;
        var canvas = hud.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortOrder = 10;

        var readout = hud.AddChild("Readout", Vector3.Zero);
        readout.Layer = GameLayers.UI;
        var rt = readout.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0f, 1f);
        rt.AnchoredPosition = new Vector2(16f, -56f);
        rt.SizeDelta = new Vector2(520f, ReadoutLineHeight * MovementReadout.LineCount);
        var movement = readout.AddComponent<MovementReadout>();
        // One label per line, so a line whose value holds keeps its text.
        for (int i = 0; i < MovementReadout.LineCount; i++)
        {
            var line = readout.AddChild("Line" + i, Vector3.Zero);
            line.Layer = GameLayers.UI;
            var lrt = line.AddComponent<RectTransform>();
            lrt.AnchorMin = lrt.AnchorMax = lrt.Pivot = new Vector2(0f, 1f);
            lrt.AnchoredPosition = new Vector2(0f, -ReadoutLineHeight * i);
            lrt.SizeDelta = new Vector2(520f, ReadoutLineHeight);
            var text = line.AddComponent<Text>();
            text.FontSize = 20;
            text.Color = new Color(1f, 1f, 1f, 0.95f);
            movement.lines[i] = text;
        }

        hud.AddComponent(new DebugHudToggle { readout = readout });
        readout.SetActive(false);
    }
}
