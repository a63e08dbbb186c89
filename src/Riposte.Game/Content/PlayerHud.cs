/*
 * Builds the player's whole HUD in code and wires it to the components that drive it. Build
 * creates three data holders, PlayerHealthUI, SkillUI and SumPlayerUI, lets the panel builders
 * fill in their widget references, and attaches them to the canvas once they are complete. The
 * crosshair, hit marks, score and enemy view attach their own components as they are built. Two
 * pieces live outside the canvas: the enemy-view camera under the rig root and the speed streaks
 * under the eye. The UI layer is applied to the canvas tree at the end, so those two are not
 * touched by it.
 */
using System.Numerics;
using Riposte.Engine.Audio;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;
using Riposte.Game.Foundation;
using Riposte.Game.Hud;
using Riposte.Game.Scoring;
using Riposte.Game.Skills;

namespace Riposte.Game.Content;

/// <summary>
/// The player's HUD on the rig's "PlayerCanvas" (1920×1080 reference): health and skill slots bottom left, weapon
/// panel and energy bottom right, the speed dial bottom centre, the crosshair in the middle, FPS top left, the hurt
/// and recovery flashes over the screen edges, and the speed lines in front of the eye. Top centre (score) and top
/// right (the enemy's-eye picture) are left free.
/// </summary>
public static class PlayerHud
{
    public const string CanvasName = "PlayerCanvas";
    /// <summary>The health bar's length for the maximum health.</summary>
    public const float HealthBarLength = 512f;
    public const float SlotSize = 104f;
    public const int SpeedLineCount = 24;
    /// <summary>Radius of the speed lines around the view axis: out of view until they come about 5 m ahead (18 m/s).</summary>
    public const float SpeedLineRadius = 12f;
    /// <summary>
    /// Used both as the picture's size on the canvas and, cast to int, as the render texture's size
    /// in pixels, so the two keep the same 16:9 shape.
    /// </summary>
    public static readonly Vector2 EnemyViewSize = new(320, 180);

    /// <summary>
    /// Expects a current World, because the score looks up its template there. Besides returning
    /// the canvas it writes into the given TimeManager and adds objects under both root and eye.
    /// </summary>
    public static Canvas Build(GameObject root, Transform eye, SkillUser skills, TimeManager time)
    {
        Canvas canvas = UiFactory.Canvas(CanvasName, 0, UiStyle.ReferenceResolution);
        GameObject go = canvas.GameObject;
        go.Transform.SetParent(root.Transform, false);
        Transform c = go.Transform;

        // Only the flashes are set here; HealthPanel fills in the bar and text, and the component
        // is attached further down.
        var healthUI = new PlayerHealthUI
        {
            HurtedImg = Flash(c, "HurtFlash", new Color(0.9f, 0.05f, 0.05f, 1f), 0.8f, 0.5f),
            RecoverImg = Flash(c, "RecoverFlash", new Color(0.2f, 1f, 0.35f, 1f), 0.6f, 0.8f),
        };
        Crosshair(c);
        HitMarks(c);
        Score(c);
        EnemyView(root, c);

        Text fps = UiStyle.Label(c, "Fps", "", UiStyle.SizeSmall, TextAnchor.UpperLeft, new Vector2(240, 32));
        UiStyle.Place(fps.RectTransform, new Vector2(0, 1), new Vector2(24, -18));
        // The label starts empty and is handed to the TimeManager; nothing in this class writes to
        // it again.
        time.fpsText = fps;

        // These two holders are what UI3D receives as its left and right parts. A panel that
        // should move with them must be created under one of them; the speed dial hangs on the
        // canvas itself and is in neither.
        RectTransform left = UiStyle.Place(UiFactory.Rect(c, "LeftHud", new Vector2(640, 420)), Vector2.Zero, Vector2.Zero);
        RectTransform right = UiStyle.Place(UiFactory.Rect(c, "RightHud", new Vector2(640, 420)), new Vector2(1, 0), Vector2.Zero);
        HealthPanel(left.Transform, healthUI);
        var skillUI = SkillSlots(left.Transform, skills);
        // Filled piecemeal by the weapon, energy and dial builders below, so all three must run
        // before it is attached.
        var sum = new SumPlayerUI { propUser = skills };
        WeaponPanel(right.Transform, sum);
        EnergyBar(right.Transform, sum);
        SpeedDial(c, sum);

        // Attached only now, when their references are set, so code that runs on attaching finds
        // the widgets in place.
        go.AddComponent(healthUI);
        go.AddComponent(skillUI);
        go.AddComponent(sum);
        go.AddComponent(new UI3D { leftUI = new GameObject?[] { left.GameObject }, rightUI = new GameObject?[] { right.GameObject },
            speedLine = SpeedLines(eye) });
        // Must come after everything is parented to the canvas: a child added later keeps whatever
        // layer it had.
        SetLayer(go.Transform, GameLayers.UI);
        return canvas;
    }

    /// <summary>
    /// Creates a full-screen vignette that starts invisible. The alpha argument is not applied to
    /// the image but given to HudFade as its start value, together with the duration: 0.8 and 0.5
    /// for the hurt flash, 0.6 and 0.8 for recovery.
    /// </summary>
    static Image Flash(Transform c, string name, Color color, float alpha, float duration)
    {
        RectTransform rt = UiFactory.Stretched(c, name);
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = UiStyle.Vignette;
        img.Color = color.WithAlpha(0f);
        img.RaycastTarget = false;
        rt.GameObject.AddComponent(new HudFade { startAlpha = alpha, duration = duration });
        return img;
    }

    /// <summary>
    /// AimUI gets the images as a bare array in the order up, down, left, right, dot, so the index
    /// is the only thing telling them apart. No offsets are set here; the arms are all created at
    /// the crosshair's centre.
    /// </summary>
    static void Crosshair(Transform c)
    {
        RectTransform cross = UiFactory.Rect(c, "Crosshair", new Vector2(8, 8));
        var arms = new Image?[5];
        // Paired by index with the names below: tall bars for up and down, wide bars for left and
        // right.
        Vector2[] sizes = { new(3, 16), new(3, 16), new(16, 3), new(16, 3) };
        string[] names = { "Up", "Down", "Left", "Right" };
        for (int i = 0; i < 4; i++)
        {
            Image arm = UiFactory.Image(cross.Transform, names[i], new Color(1f, 1f, 1f, 0.9f), sizes[i]);
            arm.RaycastTarget = false;
            arms[i] = arm;
        }
        Image dot = UiFactory.Image(cross.Transform, "Dot", new Color(1f, 1f, 1f, 0.9f), new Vector2(5, 5), Sprite.Circle);
        dot.RaycastTarget = false;
        arms[4] = dot;
        cross.GameObject.AddComponent(new AimUI { shootPointImgArray = arms });
    }

    /// <summary>The hit-marker ticks around the crosshair: white on a hit, red (further out) on a head shot or kill.</summary>
    static void HitMarks(Transform c)
    {
        RectTransform marks = UiFactory.Rect(c, "HitMarks", Vector2.Zero);
        // Added before AttackManager, so the source is already on the object when that component
        // is attached.
        marks.GameObject.AddComponent<AudioSource>();
        var feedback = marks.GameObject.AddComponent<AttackManager>();
        for (int i = 0; i < 4; i++)
        {
            // Gives the diagonals 45, 135, 225 and 315 degrees. The tick's long side is turned to
            // the same angle, so each one points at the centre; the first white tick sits at about
            // (21.2, 21.2).
            float angle = 45f + 90f * i;
            var dir = new Vector2(MathF.Cos(angle * MathUtil.Deg2Rad), MathF.Sin(angle * MathUtil.Deg2Rad));
            // Both colours start at alpha 0, so no tick shows until its alpha is raised.
            feedback.whiteHittedImg.Add(Tick(marks.Transform, "White" + i, dir * 30f, angle, new Color(1, 1, 1, 0)));
            feedback.redHittedImg.Add(Tick(marks.Transform, "Red" + i, dir * 40f, angle, new Color(1, 0, 0, 0)));
        }
        // A missing sound is tolerated: the head shot clip becomes null, and absent kill clips are
        // left out of the list. The list can therefore be shorter than three, and without "kill_2"
        // the clip "kill_3" moves to index 1.
        feedback.HeadShotClip = GameSounds.Exists("headshot_ding") ? GameSounds.Get("headshot_ding") : null;
        foreach (string k in new[] { "kill_1", "kill_2", "kill_3" })
            if (GameSounds.Exists(k)) feedback.KillEnemyClips.Add(GameSounds.Get(k));
    }

    /// <summary>
    /// The angle is in degrees and turns the tick about itself; its place on the circle comes only
    /// from the offset passed in.
    /// </summary>
    static Image Tick(Transform parent, string name, Vector2 at, float angle, Color color)
    {
        Image img = UiFactory.Image(parent, name, color, new Vector2(18, 4));
        img.RaycastTarget = false;
        img.RectTransform.AnchoredPosition = at;
        img.RectTransform.Rotation = angle;
        return img;
    }

    /// <summary>The score top centre, the floating award texts just below it.</summary>
    static void Score(Transform c)
    {
        Text label = UiStyle.Label(c, "Score", "", UiStyle.SizeNumber, TextAnchor.UpperCenter, new Vector2(500, 56));
        UiStyle.Place(label.RectTransform, new Vector2(0.5f, 1), new Vector2(0, -84));
        var score = label.GameObject.AddComponent<ScoreManager>();
        World w = World.Current;
        // Without a registered template the field keeps its default, and the score label is still
        // built.
        if (w.Scenes.HasTemplate(EnemyTemplates.ScoreText)) score.AddScoreTextTemplate = w.Scenes.Template(EnemyTemplates.ScoreText);
        RectTransform place = UiFactory.Rect(c, "CreatePlace", new Vector2(400, 40));
        UiStyle.Place(place, new Vector2(0.5f, 1), new Vector2(0, -150));
        // Spawn point for the award texts. The label's top is at 84 and it is 56 high, so 150
        // leaves 10 units between them.
        score.CreatePlace = place.GameObject;
    }

    /// <summary>The nearest enemy's view, top right, in a frame shown only while that camera runs.</summary>
    static void EnemyView(GameObject root, Transform c)
    {
        // The extra 12 units leave a border of 6 on every side of the picture.
        Image frame = UiStyle.Panel(c, "EnemyView", new Vector2(EnemyViewSize.X + 12, EnemyViewSize.Y + 12));
        UiStyle.Place(frame.RectTransform, new Vector2(1, 1), new Vector2(-24, -24));
        RectTransform rt = UiFactory.Rect(frame.Transform, "敌人视角", EnemyViewSize);
        var picture = rt.GameObject.AddComponent<RawImage>();
        picture.RaycastTarget = false;
        // The camera below renders into this texture and the RawImage shows it; the two are linked
        // only through this object.
        var target = new RenderTexture((int)EnemyViewSize.X, (int)EnemyViewSize.Y) { Name = "Enemy View" };
        picture.Texture = target;

        // Parented to the rig root rather than the canvas, so the final SetLayer pass does not
        // reach it.
        var camObj = new GameObject("TPSCamera");
        camObj.Transform.SetParent(root.Transform, false);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 70f;
        // Past the enemy's own visor, lens or sensor, which sit inside this distance of its head.
        cam.NearClip = 0.4f;
        cam.FarClip = 200f;
        cam.TargetTexture = target;
        cam.Depth = -1f;
        // Clears one bit and leaves the other layers as they were. The speed streaks are on this
        // layer too, so they stay out of the enemy's picture.
        cam.CullingMask &= ~(1 << GameLayers.Layer(GameLayers.PlayerMesh));
        // Starts off, and the frame follows this flag through CameraFrame.
        cam.Enabled = false;
        camObj.AddComponent<TPSCamera>();
        frame.GameObject.AddComponent(new CameraFrame { source = cam });
    }

    /// <summary>
    /// The panel is 56 wider than the bar, which leaves 28 on each side; change the bar's length
    /// and the panel follows.
    /// </summary>
    static void HealthPanel(Transform left, PlayerHealthUI ui)
    {
        Image panel = UiStyle.Panel(left, "HealthPanel", new Vector2(HealthBarLength + 56, 124));
        UiStyle.Place(panel.RectTransform, Vector2.Zero, new Vector2(40, 40));
        Text caption = UiStyle.Label(panel.Transform, "Caption", "生命", UiStyle.SizeSmall, TextAnchor.MiddleLeft, new Vector2(80, 30), UiStyle.TextDim);
        UiStyle.Place(caption.RectTransform, new Vector2(0, 1), new Vector2(28, -12));
        Text readout = UiStyle.Label(panel.Transform, "HealthText", "", UiStyle.SizeNumber, TextAnchor.MiddleLeft, new Vector2(440, 56));
        UiStyle.Place(readout.RectTransform, new Vector2(0, 1), new Vector2(96, -2));
        readout.RichText = true;

        Image frame = UiFactory.Image(panel.Transform, "HealthBar", UiStyle.Track, new Vector2(HealthBarLength, 18));
        frame.RaycastTarget = false;
        UiStyle.Place(frame.RectTransform, Vector2.Zero, new Vector2(28, 22));
        // The yellow fill is created before the white one, which places it beneath in sibling
        // order. Both share the track as parent and so cover the same stretch.
        ui.YellowHealthImg = UiStyle.FillImage(frame.Transform, "YellowHealth", UiStyle.Active);
        ui.HealthImg = UiStyle.FillImage(frame.Transform, "Health", Color.White);
        // Despite the name this is the track's RectTransform, not an Image.
        ui.HealthBarImg = frame.RectTransform;
        ui.HealthText = readout;
    }

    /// <summary>
    /// The slot order is fixed: first skill on Q, second on Shift. The key names are plain labels,
    /// not read from the bindings.
    /// </summary>
    static SkillUI SkillSlots(Transform left, SkillUser user)
    {
        var ui = new SkillUI { SU = user };
        (ui.FirstImgUI, ui.FirstCDUI) = Slot(left, "SkillSlot0", "Q", 0);
        (ui.secondImgUI, ui.secondCDUI) = Slot(left, "SkillSlot1", "Shift", 1);
        return ui;
    }

    static (Image, Text) Slot(Transform left, string name, string key, int index)
    {
        Image frame = UiStyle.Panel(left, name, new Vector2(SlotSize, SlotSize));
        // Slots are 120 apart: index 0 sits at x = 40 and index 1 at x = 160. The health panel
        // ends at 40 + 124 = 164, so y = 184 leaves 20 above it.
        UiStyle.Place(frame.RectTransform, Vector2.Zero, new Vector2(40 + index * (SlotSize + 16), 184));
        // Fully transparent at first, so an empty slot shows only its frame and key.
        Image icon = UiFactory.Image(frame.Transform, "Icon", new Color(1, 1, 1, 0), new Vector2(76, 76));
        // Filled mode lets the icon be drawn in part from a fill amount, along the vertical.
        icon.Type = ImageType.Filled;
        icon.FillMethod = FillMethod.Vertical;
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        Text cd = UiStyle.Label(frame.Transform, "CD", "", UiStyle.SizeNumber, TextAnchor.MiddleCenter, new Vector2(SlotSize, 56));
        // Switched off rather than merely empty; whoever shows the cooldown has to enable it as
        // well as set its text.
        cd.Enabled = false;
        Text hint = UiStyle.Label(frame.Transform, "Key", key, UiStyle.SizeSmall, TextAnchor.LowerCenter, new Vector2(SlotSize, 28), UiStyle.TextDim);
        UiStyle.Place(hint.RectTransform, new Vector2(0.5f, 0), new Vector2(0, 4));
        return (icon, cd);
    }

    /// <summary>
    /// The panel covers heights 40 to 172, and the energy panel starts at 186; making this one more
    /// than 14 taller would run into it.
    /// </summary>
    static void WeaponPanel(Transform right, SumPlayerUI ui)
    {
        Image panel = UiStyle.Panel(right, "WeaponPanel", new Vector2(520, 132));
        UiStyle.Place(panel.RectTransform, new Vector2(1, 0), new Vector2(-40, 40));
        Text name = UiStyle.Label(panel.Transform, "WeaponName", "", UiStyle.SizeLabel, TextAnchor.MiddleLeft, new Vector2(300, 36));
        UiStyle.Place(name.RectTransform, new Vector2(0, 1), new Vector2(24, -10));
        Image icon = UiFactory.Image(panel.Transform, "WeaponIcon", Color.White, new Vector2(220, 66));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        UiStyle.Place(icon.RectTransform, Vector2.Zero, new Vector2(24, 14));
        Text ammo = UiStyle.Label(panel.Transform, "Ammo", "", UiStyle.SizeTitle, TextAnchor.MiddleRight, new Vector2(260, 90));
        UiStyle.Place(ammo.RectTransform, new Vector2(1, 0), new Vector2(-24, 10));
        ui.WeaponBarUI = name;
        ui.GunImageUI = icon;
        ui.AmmoTextUI = ammo;
    }

    static void EnergyBar(Transform right, SumPlayerUI ui)
    {
        Image panel = UiStyle.Panel(right, "EnergyPanel", new Vector2(520, 64));
        UiStyle.Place(panel.RectTransform, new Vector2(1, 0), new Vector2(-40, 186));
        Text caption = UiStyle.Label(panel.Transform, "Caption", "能量", UiStyle.SizeSmall, TextAnchor.MiddleLeft, new Vector2(80, 30), UiStyle.TextDim);
        UiStyle.Place(caption.RectTransform, new Vector2(0, 1), new Vector2(24, -6));
        Text value = UiStyle.Label(panel.Transform, "EnergyText", "", UiStyle.SizeLabel, TextAnchor.MiddleRight, new Vector2(120, 34), UiStyle.Energy);
        UiStyle.Place(value.RectTransform, new Vector2(1, 1), new Vector2(-24, -2));
        Image fill = UiStyle.Bar(panel.Transform, "EnergyBar", new Vector2(472, 10), UiStyle.Energy);
        // Bar returns the fill image, whose parent is the track, so the parent is what has to be
        // placed. A width of 472 centred in 520 leaves 24 at each end.
        UiStyle.Place(fill.Transform.Parent!.GameObject.GetComponent<RectTransform>()!, new Vector2(0.5f, 0), new Vector2(0, 12));
        ui.EnergyUI = fill;
        ui.EnergyTextUI = value;
    }

    /// <summary>
    /// One scale of 3 degrees per km/h is repeated in the arc, the ticks and the needle's rest
    /// angle. Change one and the others must follow, as must the code that turns the needle.
    /// </summary>
    static void SpeedDial(Transform c, SumPlayerUI ui)
    {
        const float size = 232, radius = 96;
        Image dial = UiFactory.Image(c, "SpeedDial", UiStyle.PanelFill, new Vector2(size, size), Sprite.Circle);
        dial.RaycastTarget = false;
        UiStyle.Place(dial.RectTransform, new Vector2(0.5f, 0), new Vector2(0, 20));
        Image rim = UiFactory.Image(dial.Transform, "Rim", UiStyle.PanelBorder, new Vector2(size, size), UiStyle.ThinRing);
        rim.RaycastTarget = false;
        // The scale: from 135° (at rest) clockwise over the top to -180° (105 km/h).
        Image arc = UiFactory.Image(dial.Transform, "Scale", new Color(1f, 1f, 1f, 0.45f), new Vector2(radius * 2, radius * 2), UiStyle.ThinRing);
        arc.Type = ImageType.Filled;
        arc.FillMethod = FillMethod.Radial360;
        arc.FillAmount = 315f / 360f;
        arc.RaycastTarget = false;
        arc.Transform.LocalEulerAngles = new Vector3(0, 0, 135);
        for (int kmh = 0; kmh <= 105; kmh += 15)
        {
            RectTransform holder = UiFactory.Rect(dial.Transform, "Tick" + kmh, Vector2.Zero);
            // Each tick hangs on a zero-size holder that is turned about the centre: 0 km/h points
            // to 135 degrees, 45 straight up at 0, and 105 to -180. Marks from 75 up are in the
            // danger colour.
            holder.Transform.LocalEulerAngles = new Vector3(0, 0, 135 - 3 * kmh);
            Image tick = UiFactory.Image(holder.Transform, "Mark", kmh >= 75 ? UiStyle.Danger : Color.White, new Vector2(3, 14));
            tick.RaycastTarget = false;
            // The 14 long mark is centred at 82 and so spans 75 to 89, just inside the ring at 96.
            tick.RectTransform.AnchoredPosition = new Vector2(0, radius - 14);
        }
        // The needle turns about the centre but is drawn only on the outer half, clear of the readout.
        RectTransform needle = UiFactory.Rect(dial.Transform, "Needle", Vector2.Zero);
        needle.Transform.LocalEulerAngles = new Vector3(0, 0, 135);
        Image bar = UiFactory.Image(needle.Transform, "Bar", UiStyle.Active, new Vector2(6, radius * 0.55f));
        // With the pivot on its lower edge, the bar starts at 0.42 * 96 = 40.3 from the centre and
        // ends at about 93.1, short of the ring.
        bar.RectTransform.Pivot = new Vector2(0.5f, 0);
        bar.RectTransform.AnchoredPosition = new Vector2(0, radius * 0.42f);
        bar.RaycastTarget = false;
        Text speed = UiStyle.Label(dial.Transform, "Speed", "", UiStyle.SizeNumber, TextAnchor.MiddleCenter, new Vector2(160, 50));
        speed.RectTransform.AnchoredPosition = new Vector2(0, -44);
        Text unit = UiStyle.Label(dial.Transform, "Unit", "km/h", UiStyle.SizeSmall, TextAnchor.MiddleCenter, new Vector2(120, 28), UiStyle.TextDim);
        unit.RectTransform.AnchoredPosition = new Vector2(0, -80);
        // SumPlayerUI gets the zero-size parent, not the bar: rotating the parent swings the bar
        // around the dial's centre.
        ui.PanelPointerUI = needle.GameObject;
        ui.MoveSpeedUI = speed;
    }

    /// <summary>Streaks around the view axis; <see cref="UI3D"/> slides them forward into view with speed.</summary>
    static Transform SpeedLines(Transform eye)
    {
        var holder = new GameObject("SpeedLine");
        holder.Transform.SetParent(eye, false);
        // Drawn by the overlay camera, over the world: streaks below the eye would otherwise sink into the floor.
        int layer = GameLayers.Layer(GameLayers.PlayerMesh);
        holder.Layer = layer;
        var mat = new Material(Shader.Unlit) { Name = "SpeedLine", Color = new Color(1f, 1f, 1f, 0.28f) };
        // Needed for the colour's alpha of 0.28 to show as transparency.
        mat.SetFadeMode();
        Mesh box = Mesh.Primitive(PrimitiveType.Box);
        // The fixed seed gives the same streaks on every run. Each streak draws four numbers in
        // turn, so an extra draw in the loop would shift all that follow.
        var random = new Random(12);
        for (int i = 0; i < SpeedLineCount; i++)
        {
            // Streaks are a fifteenth of a turn short of even spacing at no point: the step is
            // about 0.262 radians and the jitter stays below 0.2, so neighbours never swap places.
            float a = i * MathF.Tau / SpeedLineCount + (float)random.NextDouble() * 0.2f;
            // Varies the radius by 8 percent either way, from 11.04 to just under 12.96.
            float r = SpeedLineRadius * (0.92f + (float)random.NextDouble() * 0.16f);
            var line = new GameObject("Streak" + i) { Layer = layer };
            line.Transform.SetParent(holder.Transform, false);
            // The far ends stay within 1.5 m of the holder, so the lines show only once it is well ahead.
            line.Transform.LocalPosition = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r * 0.62f, -(float)random.NextDouble());
            line.Transform.LocalScale = new Vector3(0.04f, 0.04f, 2f + (float)random.NextDouble());
            line.AddComponent<MeshFilter>().Mesh = box;
            line.AddComponent<MeshRenderer>().Material = mat;
        }
        // The holder is returned so that UI3D can move all streaks by moving one transform.
        return holder.Transform;
    }

    /// <summary>
    /// Sets the object itself and then recurses through its children, overwriting any layer set
    /// earlier in the tree.
    /// </summary>
    static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }
}
