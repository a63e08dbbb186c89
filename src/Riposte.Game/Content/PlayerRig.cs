using System.Numerics;
using Riposte.Engine.Audio;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;
using Riposte.Game.Foundation;
using Riposte.Game.Hud;
using Riposte.Game.Input;
using Riposte.Game.Player;

namespace Riposte.Game.Content;

/// <summary>
/// The player rig template: the root tagged "Player" (body, capsule, locomotion), the feet, step and wall probes, the
/// managers that live with the player, the main camera with the view, the overlay camera and first-person arms, and
/// the debug readout. The root's origin is at the feet.
/// </summary>
public static class PlayerRig
{
    public const string TemplateName = "PlayerRig";

    public const float CapsuleRadius = 0.4f;
    public const float CapsuleHeight = 1.8f;
    public const float EyeHeight = 1.6f;
    public const float FeetHeight = 0.2f;
    public const float StepProbeHeight = 0.7f;
    public const float StepProbeForward = 0.35f;
    public const float ClimbProbeHeight = 1.0f;
    public const float FieldOfView = 90f;
    const float ReadoutLineHeight = 24f;

    public static GameObject Build()
    {
        GameLayers.DefineLayers();
        int playerCol = GameLayers.Layer(GameLayers.PlayerCol);
        int playerMesh = GameLayers.Layer(GameLayers.PlayerMesh);

        var root = new GameObject("Player") { Tag = GameTags.Player, Layer = playerCol };
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 70f;
        body.FreezeRotation = true;
        body.Drag = 0f;
        body.ContinuousDetection = true;
        // The locomotion does its own braking; contact friction would eat hop speed and hold the body on walls.
        body.Friction = 0f;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = CapsuleRadius;
        capsule.Height = CapsuleHeight;
        capsule.Center = new Vector3(0f, CapsuleHeight * 0.5f, 0f);
        root.AddComponent<PlayerMove>();
        root.AddComponent<PlayerHealth>();
        root.AddComponent<PlayerDown>();
        root.AddComponent<ChangePlayerCol>();

        var managers = Child(root, "Managers", Vector3.Zero);
        managers.AddComponent<TimeManager>();
        managers.AddComponent<PlayerInput>();

        // The 0.25 probe reaches 5 cm below the sole: the ground is lost right after a jump, kept on 30° ramps.
        var feet = Child(root, "Feet", new Vector3(0f, FeetHeight, 0f));
        var landSource = feet.AddComponent<AudioSource>();
        landSource.Volume = 0.6f;
        feet.AddComponent(new PlayerFeet { LandClip = GameSounds.Get("land") });

        // Looks straight down, a little ahead of the feet.
        var step = Child(root, "StepProbe", new Vector3(0f, StepProbeHeight, StepProbeForward));
        step.Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        step.AddComponent<StepUp>();

        var climb = Child(root, "ClimbProbe", new Vector3(0f, ClimbProbeHeight, 0f));
        climb.AddComponent<PlayerClimb>();

        var eye = Child(root, "MainCamera", new Vector3(0f, EyeHeight, 0f));
        eye.Tag = GameTags.MainCamera;
        var cam = eye.AddComponent<Camera>();
        cam.FieldOfView = FieldOfView;
        cam.NearClip = 0.05f;
        cam.FarClip = 500f;
        cam.ClearFlags = CameraClearFlags.Skybox;
        eye.AddComponent<AudioListener>();
        eye.AddComponent(new MouseLook { defaultFOV = FieldOfView });

        var overlay = Child(eye, "MeshCamera", Vector3.Zero);
        var meshCam = overlay.AddComponent<Camera>();
        meshCam.FieldOfView = FieldOfView;
        meshCam.NearClip = 0.02f;
        meshCam.FarClip = 10f;
        meshCam.Depth = 1f;
        meshCam.ClearFlags = CameraClearFlags.DepthOnly;
        meshCam.CullingMask = 1 << playerMesh;
        overlay.AddComponent<MeshCamera>();

        BuildArms(eye, playerMesh);
        BuildReadout(root);
        return root;
    }

    static void BuildArms(GameObject eye, int layer)
    {
        var sleeve = new Material { Name = "Sleeve", Color = new Color(0.27f, 0.34f, 0.44f, 1f) };
        var cuff = new Material { Name = "Cuff", Color = new Color(0.16f, 0.18f, 0.22f, 1f) };
        var skin = new Material { Name = "Skin", Color = new Color(0.88f, 0.68f, 0.54f, 1f) };
        var knuckles = new Material { Name = "Knuckles", Color = new Color(0.8f, 0.6f, 0.47f, 1f) };
        var arms = Child(eye, "Arms", Vector3.Zero);
        arms.Layer = layer;
        arms.AddComponent<ArmSway>();
        for (int side = -1; side <= 1; side += 2)
        {
            // Low in the view, pointing up and in, rolled so the palms turn toward each other a little.
            var arm = Child(arms, side < 0 ? "LeftArm" : "RightArm", new Vector3(0.21f * side, -0.35f, 0.12f));
            arm.Layer = layer;
            arm.Transform.LocalRotation = MathUtil.Euler(-11f, -15f * side, 8f * side);
            // Along the arm's +Z: sleeve, cuff, wrist, a loose fist (back of the hand, curled fingers), the thumb on the inner side.
            Box(arm, "Forearm", new Vector3(0f, 0f, 0f), new Vector3(0.1f, 0.1f, 0.4f), sleeve, layer);
            Box(arm, "Cuff", new Vector3(0f, 0f, 0.21f), new Vector3(0.108f, 0.108f, 0.04f), cuff, layer);
            Box(arm, "Wrist", new Vector3(0f, -0.002f, 0.245f), new Vector3(0.064f, 0.056f, 0.05f), skin, layer);
            Box(arm, "Hand", new Vector3(0f, 0f, 0.3f), new Vector3(0.08f, 0.062f, 0.07f), skin, layer);
            Box(arm, "Fingers", new Vector3(0f, -0.01f, 0.345f), new Vector3(0.078f, 0.044f, 0.032f), knuckles, layer);
            var thumb = Child(arm, "Thumb", new Vector3(-0.042f * side, 0.012f, 0.29f));
            thumb.Layer = layer;
            thumb.Transform.LocalRotation = MathUtil.Euler(0f, -22f * side, 0f);
            Box(thumb, "Box", new Vector3(0f, 0f, 0.022f), new Vector3(0.026f, 0.026f, 0.058f), skin, layer);
        }
    }

    static void BuildReadout(GameObject root)
    {
        var hud = Child(root, "DebugHud", Vector3.Zero);
        hud.Layer = GameLayers.UI;
        var canvas = hud.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortOrder = 10;

        var readout = Child(hud, "Readout", Vector3.Zero);
        readout.Layer = GameLayers.UI;
        var rt = readout.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0f, 1f);
        rt.AnchoredPosition = new Vector2(16f, -14f);
        rt.SizeDelta = new Vector2(520f, 180f);
        var movement = readout.AddComponent<MovementReadout>();
        // One label per line, so a line whose value holds keeps its text.
        for (int i = 0; i < MovementReadout.LineCount; i++)
        {
            var line = Child(readout, "Line" + i, Vector3.Zero);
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

        var fps = Child(hud, "Fps", Vector3.Zero);
        fps.Layer = GameLayers.UI;
        var frt = fps.AddComponent<RectTransform>();
        frt.AnchorMin = frt.AnchorMax = frt.Pivot = new Vector2(1f, 1f);
        frt.AnchoredPosition = new Vector2(-16f, -14f);
        frt.SizeDelta = new Vector2(160f, 30f);
        var fpsText = fps.AddComponent<Text>();
        fpsText.FontSize = 18;
        fpsText.Alignment = TextAnchor.UpperRight;
        fpsText.Color = new Color(0.8f, 1f, 0.8f, 0.9f);
        root.Transform.Find("Managers")!.GameObject.GetComponent<TimeManager>()!.fpsText = fpsText;
    }

    static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    static void Box(GameObject parent, string name, Vector3 localPosition, Vector3 size, Material material, int layer)
    {
        var go = Child(parent, name, localPosition);
        go.Layer = layer;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshFilter>().Mesh = Mesh.Primitive(PrimitiveType.Box);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
