/*
 * Builds a scene for looking over the weapon models: a lit room, a table with one pickup model per
 * weapon id, and an eye that carries the in-hand models. Register hands Build to the scene manager
 * under the scene's name. Build puts WeaponPreviewControls on the eye and fills its arrays,
 * indexed by weapon id, with what each in-hand rig offers; from then on that component does the
 * switching, animation and sound. The two eye positions are read by it too, since it moves the
 * camera between room and table.
 */
using System.Numerics;
using Riposte.Engine;
using Riposte.Engine.Audio;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;
using Riposte.Game.Content;
using Riposte.Game.Foundation;
using Riposte.Game.Player;

namespace Riposte.Demos;

/// <summary>
/// Every weapon in hand, seen through an overlay camera like the player's, and every pickup model on a table. Keys
/// pick the weapon and play its animations and sounds (see <see cref="WeaponPreviewControls"/>).
/// </summary>
public sealed class WeaponPreview : ISceneSource
{
    public const string SceneName = "WeaponPreview";
    public static readonly Vector3 EyePosition = new(0f, 1.6f, 0f);
    public static readonly Vector3 TableEye = new(0f, 1.55f, 0.75f);

    public void Register(SceneManager scenes) => scenes.Register(SceneName, Build);

    static void Build(Scene scene)
    {
        GameLayers.DefineLayers();
        // This one layer index splits the work of the two cameras below: the main camera masks its
        // bit out and the overlay camera draws nothing else.
        int playerMesh = GameLayers.Layer(GameLayers.PlayerMesh);
        RenderSettings rs = RenderSettings.Of(scene.World);
        rs.AmbientColor = new Color(0.42f, 0.44f, 0.5f, 1f);
        rs.SkyColor = new Color(0.45f, 0.62f, 0.85f, 1f);
        rs.HorizonColor = new Color(0.8f, 0.84f, 0.9f, 1f);

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(50f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.05f;
        light.Color = new Color(1f, 0.96f, 0.9f, 1f);

        Solid("Floor", new Vector3(0f, -0.05f, 3f), new Vector3(14f, 0.1f, 14f), new Color(0.42f, 0.44f, 0.4f, 1f));
        Solid("Backdrop", new Vector3(0f, 2f, 7f), new Vector3(14f, 4f, 0.2f), new Color(0.62f, 0.6f, 0.56f, 1f));
        // The backdrop's front face is at z 6.9, and a stripe spans 6.855 to 6.905, so it stands
        // out slightly instead of sharing a surface.
        for (int k = 0; k < 5; k++)
            Solid("Stripe" + k, new Vector3(-4f + k * 2f, 1.5f, 6.88f), new Vector3(0.3f, 3f, 0.05f), new Color(0.85f, 0.55f, 0.15f, 1f));
        Solid("Table", new Vector3(0f, 0.78f, 1.75f), new Vector3(2.3f, 0.04f, 1.5f), new Color(0.4f, 0.28f, 0.18f, 1f));
        // The legs reach from the floor at y 0 to 0.76, the underside of the table top.
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
                Solid("Leg", new Vector3(1.05f * sx, 0.38f, 1.75f + 0.65f * sz), new Vector3(0.06f, 0.76f, 0.06f), new Color(0.3f, 0.2f, 0.12f, 1f));

        // Pickups in two columns, barrels to the right, in weaponID order from the near left (the small ones in front).
        for (int id = 0; id < WeaponModels.Count; id++)
        {
            var model = new GameObject("Pickup" + id);
            WeaponModels.BuildPickup(id, model);
            var box = model.GetComponent<Riposte.Engine.Physics.BoxCollider>()!;
            // Ids 0 to 3 go left and the rest right, each row 0.36 further back: id 5 lands at x
            // 0.55, z 1.56.
            float x = id < 4 ? -0.55f : 0.55f;
            float z = 1.2f + (id % 4) * 0.36f;
            // The table's surface is at y 0.8, so half the box height is added to rest a centred
            // model on it.
            model.Transform.SetPositionAndRotation(new Vector3(x, 0.8f + box.Size.Y * 0.5f, z), MathUtil.Euler(0f, 90f, 0f));
        }

        var eye = new GameObject("Main Camera") { Tag = GameTags.MainCamera };
        eye.Transform.Position = EyePosition;
        var cam = eye.AddComponent<Camera>();
        cam.FieldOfView = PlayerRig.FieldOfView;
        cam.NearClip = 0.05f;
        cam.CullingMask = ~(1 << playerMesh);
        eye.AddComponent<AudioListener>();
        var overlay = new GameObject("MeshCamera");
        // Keeping the local pose leaves the overlay exactly on the eye, so it follows every move
        // and turn.
        overlay.Transform.SetParent(eye.Transform, worldPositionStays: false);
        var meshCam = overlay.AddComponent<Camera>();
        meshCam.FieldOfView = PlayerRig.FieldOfView;
        meshCam.NearClip = 0.02f;
        meshCam.FarClip = 10f;
        meshCam.Depth = 1f;
        // Drawn after the main camera (depth 1 over the default) with only depth cleared: the room
        // stays visible behind the weapon, but walls cannot cut into it.
        meshCam.ClearFlags = CameraClearFlags.DepthOnly;
        meshCam.CullingMask = 1 << playerMesh;
        overlay.AddComponent<MeshCamera>();

        var controls = eye.AddComponent<WeaponPreviewControls>();
        controls.Source = eye.AddComponent<AudioSource>();
        for (int id = 0; id < WeaponModels.Count; id++)
        {
            var inHand = new GameObject("InHand" + id);
            inHand.Transform.SetParent(eye.Transform, worldPositionStays: false);
            WeaponRig rig = WeaponModels.BuildInHand(id, inHand);
            // Each slot must be filled before the controls' Start runs, because that selects
            // weapon 0.
            controls.Weapons[id] = inHand;
            controls.Animators[id] = rig.Animator;
            controls.Muzzles[id] = rig.Muzzle;
            controls.CastPoints[id] = rig.CastPoint;
            // Stays null for a rig without a scope camera or mask; the controls then skip the
            // reticle.
            controls.Reticles[id] = rig.ScopeCamera?.GetComponent<Riposte.Game.Weapons.LenAimCameraMask>()?.CrossLen;
            // All models start hidden; Select shows the chosen one.
            inHand.SetActive(false);
        }

        Canvas canvas = UiFactory.Canvas("Preview HUD", 5);
        Text label = UiFactory.Text(canvas.Transform, "Label", "", 20, TextAnchor.UpperLeft);
        RectTransform rt = label.GetComponent<RectTransform>()!;
        // Anchors and pivot share the top left corner, so the offset below means 16 right and 12
        // down from it.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0f, 1f);
        rt.AnchoredPosition = new Vector2(16f, -12f);
        rt.SizeDelta = new Vector2(900f, 60f);
        controls.Label = label;
    }

    static GameObject Solid(string name, Vector3 position, Vector3 size, Color color)
    {
        var g = new GameObject(name);
        g.Transform.Position = position;
        g.Transform.LocalScale = size;
        g.AddComponent<MeshFilter>().Mesh = Mesh.Primitive(PrimitiveType.Box);
        // Each solid gets its own material, so colouring one leaves the others alone.
        g.AddComponent<MeshRenderer>().SharedMaterial = new Material { Name = name, Color = color };
        return g;
    }
}
