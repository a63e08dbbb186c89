/*
 * Turns a weapon id into a model by hanging primitive parts on the GameObject the caller passes
 * in, and returns a GunShape with the numbers that go with it. Build picks one builder; that
 * builder makes its materials, adds fixed parts straight to the gun and puts moving parts under
 * their own node, so that posing the node carries its parts along. The GunShape is filled in next,
 * in the gun's coordinates, and Markers then copies three of its points into child nodes; the
 * knife adds its single marker itself. Geometry and GunShape repeat many of the same positions as
 * separate literals, so a part that moves usually needs its matching point moved too. No builder
 * clears the gun first, so it should arrive empty.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using static Riposte.Game.Content.WeaponParts;

namespace Riposte.Game.Content;

/// <summary>
/// The nine weapons of the roster built of primitives under a "Gun" object (origin at the right fist on the grip,
/// +Z along the bore). Moving parts are named children the animations pose: "Mag", "Action" (pump, bolt, charging
/// handle, cylinder or vents), "Round" (a shell or cartridge hidden in the action until a hand brings it), and the
/// empty markers "Muzzle", "CastPoint" and "Sight".
/// </summary>
internal static class GunModels
{
    /// <summary>
    /// Ids run from 0 to 8. Build does not read this number: id 7 has no arm of its own and reaches
    /// the laser rifle through the default arm, as does any id outside the range. A new weapon
    /// therefore needs both a higher count and its own arm.
    /// </summary>
    public const int Count = 9;

    /// <param name="lensCamera">The scope gets its live lens camera (in hand); a lying gun's lens is plain glass.</param>
    public static GunShape Build(int weaponId, GameObject gun, bool lensCamera) => weaponId switch
    {
        0 => Knife(gun),
        1 => AssaultRifle(gun),
        2 => Smg(gun),
        3 => PumpRifle(gun),
        4 => Revolver(gun),
        5 => Shotgun(gun),
        6 => BoltSniper(gun, lensCamera),
        8 => LauncherModel.Build(gun),
        _ => LaserRifle(gun, lensCamera),
    };

    /// <summary>
    /// The shared tones are used by several builders, so a change here recolours more than one
    /// weapon. This one goes into the assault rifle, the SMG and the sniper; the shotgun and the
    /// laser rifle mix their own dark shades.
    /// </summary>
    static readonly Color Black = new(0.09f, 0.09f, 0.1f, 1f);
    /// <summary>
    /// Used by the assault rifle, SMG, shotgun, sniper and the knife's fittings.
    /// </summary>
    static readonly Color Gunmetal = new(0.2f, 0.21f, 0.23f, 1f);
    /// <summary>
    /// Only the revolver takes this one; the knife's blade has a brighter steel of its own.
    /// </summary>
    static readonly Color Steel = new(0.6f, 0.62f, 0.66f, 1f);
    /// <summary>
    /// Colours the pump rifle's fittings as well as the shell bases and the sniper's cartridge.
    /// </summary>
    static readonly Color Brass = new(0.82f, 0.63f, 0.26f, 1f);

    /// <summary>
    /// Call this after the GunShape is filled in, because the nodes are placed from its values at
    /// that moment; editing the shape afterwards leaves them behind. ejectEuler is passed per
    /// weapon since GunShape is given a position for the ejection point but no direction.
    /// </summary>
    static void Markers(GameObject gun, GunShape s, Vector3 ejectEuler)
    {
        Node(gun, "Muzzle", s.Muzzle);
        // The names differ on the two sides: the Eject point of the shape becomes the node called
        // "CastPoint", and it is the only marker given a rotation.
        Node(gun, "CastPoint", s.Eject, ejectEuler);
        Node(gun, "Sight", s.Sight);
    }

    /// <summary>A square frame of four bars round an opening of <paramref name="size"/>, facing along Z.</summary>
    static void Window(GameObject gun, string name, Vector3 centre, float size, float bar, float depth, Material m)
    {
        // Distance from the centre of the opening to the centre line of a bar: half the opening
        // plus half a bar. With size 0.032 and bar 0.005 it is 0.0185, so the inner faces lie at
        // 0.016 and the opening stays exactly 0.032 wide.
        float h = (size + bar) * 0.5f;
        // The top and bottom bars run two bar widths longer than the opening (0.042 for the optic)
        // to fill the corners.
        Box(gun, name + "Top", centre + new Vector3(0f, h, 0f), new Vector3(size + bar * 2f, bar, depth), m);
        Box(gun, name + "Bottom", centre + new Vector3(0f, -h, 0f), new Vector3(size + bar * 2f, bar, depth), m);
        // The side bars are only as tall as the opening, so they meet the top and bottom bars
        // without overlapping them.
        Box(gun, name + "Left", centre + new Vector3(-h, 0f, 0f), new Vector3(bar, size, depth), m);
        Box(gun, name + "Right", centre + new Vector3(h, 0f, 0f), new Vector3(bar, size, depth), m);
    }

    /// <summary>
    /// The sight line is set by the optic: both windows, the glass, the dot and the Sight point
    /// share the height 0.122. Raise or lower them together, or the dot will no longer sit in the
    /// middle of the view when aiming.
    /// </summary>
    static GunShape AssaultRifle(GameObject gun)
    {
        var black = Mat("Rifle Black", Black);
        var tan = Mat("Rifle Tan", new Color(0.64f, 0.54f, 0.37f, 1f));
        var metal = Mat("Rifle Metal", Gunmetal);
        var dot = Glow("Red Dot", new Color(1f, 0.1f, 0.08f, 1f));
        Box(gun, "Upper", new Vector3(0f, 0.065f, 0.04f), new Vector3(0.045f, 0.05f, 0.26f), black);
        Box(gun, "Lower", new Vector3(0f, 0.03f, 0.03f), new Vector3(0.04f, 0.035f, 0.19f), tan);
        Box(gun, "Handguard", new Vector3(0f, 0.062f, 0.27f), new Vector3(0.054f, 0.054f, 0.22f), tan);
        Box(gun, "Rail", new Vector3(0f, 0.093f, 0.17f), new Vector3(0.024f, 0.008f, 0.4f), black);
        Tube(gun, "Barrel", new Vector3(0f, 0.062f, 0.46f), 0.018f, 0.2f, metal);
        Tube(gun, "FlashHider", new Vector3(0f, 0.062f, 0.575f), 0.027f, 0.05f, black);
        Box(gun, "FrontPost", new Vector3(0f, 0.11f, 0.36f), new Vector3(0.008f, 0.03f, 0.012f), black);
        // A red-dot sight: an open window framed front and back, the dot glowing on the front glass.
        Box(gun, "OpticBase", new Vector3(0f, 0.1f, 0.035f), new Vector3(0.036f, 0.008f, 0.07f), black);
        Window(gun, "OpticRear", new Vector3(0f, 0.122f, 0.002f), 0.032f, 0.005f, 0.006f, black);
        Window(gun, "OpticFront", new Vector3(0f, 0.122f, 0.068f), 0.032f, 0.005f, 0.006f, black);
        Box(gun, "OpticHood", new Vector3(0f, 0.142f, 0.035f), new Vector3(0.03f, 0.005f, 0.07f), metal);
        // This material is made directly with the transparent shader instead of through Mat, and
        // its alpha of 0.18 lets the target show through. The pane is slightly smaller than the
        // 0.032 opening, leaving a thin gap inside the frame.
        Box(gun, "Glass", new Vector3(0f, 0.122f, 0.066f), new Vector3(0.026f, 0.026f, 0.001f),
            new Material(Shader.Transparent) { Name = "Optic Glass", Color = new Color(0.55f, 0.75f, 0.9f, 0.18f) });
        // The dot lies just behind the glass as the shooter sees it: it spans z 0.0645 to 0.0655
        // and the pane starts at 0.0655, so the two touch without sharing space.
        Box(gun, "Dot", new Vector3(0f, 0.122f, 0.065f), new Vector3(0.0016f, 0.0016f, 0.001f), dot);
        // Positions under this node are relative to it, while MagGrab below is in gun coordinates.
        // The lower box, centred at -0.115 here, is at about -0.103 on the gun, and the grab
        // height of -0.06 falls between the two boxes.
        var mag = Node(gun, "Mag", new Vector3(0f, 0.012f, 0.1f));
        Box(mag, "Top", new Vector3(0f, -0.045f, 0.004f), new Vector3(0.03f, 0.09f, 0.062f), black, new Vector3(-10f, 0f, 0f));
        // The curve is suggested by two straight boxes: the lower one is tilted further (-24
        // against -10) and stepped forward by 0.02.
        Box(mag, "Curve", new Vector3(0f, -0.115f, 0.024f), new Vector3(0.03f, 0.06f, 0.06f), black, new Vector3(-24f, 0f, 0f));
        Box(gun, "Grip", new Vector3(0f, -0.012f, -0.02f), new Vector3(0.03f, 0.085f, 0.04f), black, new Vector3(18f, 0f, 0f));
        Box(gun, "Guard", new Vector3(0f, 0.005f, 0.04f), new Vector3(0.01f, 0.006f, 0.06f), black);
        Tube(gun, "BufferTube", new Vector3(0f, 0.062f, -0.15f), 0.03f, 0.14f, black);
        Box(gun, "Stock", new Vector3(0f, 0.048f, -0.25f), new Vector3(0.042f, 0.078f, 0.13f), tan);
        Box(gun, "ButtPad", new Vector3(0f, 0.048f, -0.318f), new Vector3(0.044f, 0.082f, 0.01f), black);
        var action = Node(gun, "Action", new Vector3(0f, 0.093f, -0.075f));
        Box(action, "ChargingHandle", Vector3.Zero, new Vector3(0.034f, 0.008f, 0.022f), metal);
        // Members left out of the initialiser, such as Hip and Reload here, keep whatever GunShape
        // gives them. The muzzle at z 0.6 is the front face of the flash hider, 0.575 plus half of
        // 0.05.
        var s = new GunShape
        {
            Name = "突击步枪",
            Support = new Vector3(-0.005f, 0.02f, 0.28f),
            Sight = new Vector3(0f, 0.122f, 0.002f),
            AimDistance = 0.2f,
            Muzzle = new Vector3(0f, 0.062f, 0.6f),
            Eject = new Vector3(0.028f, 0.068f, 0.05f),
            MagGrab = new Vector3(0f, -0.06f, 0.11f),
            ActionGrab = new Vector3(0f, 0.1f, -0.075f),
            Kick = 0.022f, KickPitch = 2.5f, FireLength = 0.12f, ReloadLength = 2f,
        };
        Markers(gun, s, new Vector3(-20f, 80f, 0f));
        return s;
    }

    /// <summary>
    /// The suppressor is the front of the weapon, so the muzzle follows from it: the cap ends at
    /// 0.383 + 0.004 = 0.387 and the Muzzle point stands just ahead at 0.39.
    /// </summary>
    static GunShape Smg(GameObject gun)
    {
        var olive = Mat("SMG Olive", new Color(0.36f, 0.4f, 0.26f, 1f));
        var black = Mat("SMG Black", Black);
        var metal = Mat("SMG Metal", Gunmetal);
        Box(gun, "Body", new Vector3(0f, 0.055f, 0.06f), new Vector3(0.046f, 0.065f, 0.24f), olive);
        Box(gun, "TopCover", new Vector3(0f, 0.092f, 0.05f), new Vector3(0.04f, 0.012f, 0.2f), black);
        Tube(gun, "Suppressor", new Vector3(0f, 0.058f, 0.28f), 0.042f, 0.2f, black);
        Tube(gun, "SuppressorCap", new Vector3(0f, 0.058f, 0.383f), 0.03f, 0.008f, metal);
        var mag = Node(gun, "Mag", new Vector3(0f, 0.025f, 0.125f));
        Box(mag, "Stick", new Vector3(0f, -0.09f, 0f), new Vector3(0.026f, 0.18f, 0.04f), black);
        // The base plate reaches up to -0.178 while the stick ends at -0.18, so the small overlap
        // leaves no visible seam.
        Box(mag, "Base", new Vector3(0f, -0.183f, 0f), new Vector3(0.032f, 0.01f, 0.046f), metal);
        Box(gun, "Grip", new Vector3(0f, -0.012f, -0.012f), new Vector3(0.03f, 0.085f, 0.04f), black, new Vector3(14f, 0f, 0f));
        Box(gun, "Foregrip", new Vector3(0f, 0.0f, 0.205f), new Vector3(0.024f, 0.07f, 0.026f), black);
        Box(gun, "Guard", new Vector3(0f, 0.01f, 0.035f), new Vector3(0.01f, 0.006f, 0.05f), black);
        // Runs twice, with side -1 and then 1, and mirrors each part across the centre plane;
        // negative X is the left. The rear posts leave a gap of 0.016 between their inner faces,
        // wide enough to frame the 0.006 front post.
        for (int side = -1; side <= 1; side += 2)
        {
            Box(gun, side < 0 ? "StockRodL" : "StockRodR", new Vector3(0.018f * side, 0.045f, -0.14f), new Vector3(0.006f, 0.006f, 0.2f), metal);
            Box(gun, side < 0 ? "RearPostL" : "RearPostR", new Vector3(0.011f * side, 0.107f, -0.03f), new Vector3(0.006f, 0.018f, 0.01f), black);
        }
        Box(gun, "ButtPlate", new Vector3(0f, 0.035f, -0.245f), new Vector3(0.046f, 0.072f, 0.012f), black);
        Box(gun, "FrontPost", new Vector3(0f, 0.106f, 0.165f), new Vector3(0.006f, 0.022f, 0.008f), black);
        // The knob sits on the left, just outside the body, whose side is at -0.023. ActionGrab
        // repeats this spot a little further out, so the two have to move together.
        var action = Node(gun, "Action", new Vector3(-0.028f, 0.07f, 0.12f));
        Box(action, "Knob", Vector3.Zero, new Vector3(0.016f, 0.012f, 0.014f), metal);
        // The Sight point lies at the z of the rear posts, midway between them, and level with the
        // middle of the front post at y 0.106.
        var s = new GunShape
        {
            Name = "冲锋枪",
            Hip = new Vector3(0.14f, -0.19f, 0.38f),
            Support = new Vector3(-0.004f, -0.012f, 0.205f),
            LeftElbow = new Vector3(-0.15f, -0.24f, -0.25f),
            Sight = new Vector3(0f, 0.106f, -0.03f),
            AimDistance = 0.15f,
            Muzzle = new Vector3(0f, 0.058f, 0.39f),
            Eject = new Vector3(0.026f, 0.062f, 0.07f),
            MagGrab = new Vector3(0f, -0.1f, 0.125f),
            ActionGrab = new Vector3(-0.03f, 0.07f, 0.12f),
            Kick = 0.016f, KickPitch = 1.8f, FireLength = 0.1f, ReloadLength = 1.7f,
        };
        Markers(gun, s, new Vector3(-25f, 85f, 0f));
        return s;
    }

    /// <summary>
    /// This weapon has both a sliding pump under "Action" and a box magazine under "Mag", so shots
    /// and reloads have separate parts to move.
    /// </summary>
    static GunShape PumpRifle(GameObject gun)
    {
        var blued = Mat("Blued Steel", new Color(0.19f, 0.21f, 0.27f, 1f));
        var walnut = Mat("Walnut", new Color(0.46f, 0.26f, 0.13f, 1f));
        var grooves = Mat("Walnut Grooves", new Color(0.3f, 0.16f, 0.08f, 1f));
        var brass = Mat("Brass", Brass);
        Box(gun, "Receiver", new Vector3(0f, 0.06f, 0.04f), new Vector3(0.04f, 0.056f, 0.2f), blued);
        Tube(gun, "Barrel", new Vector3(0f, 0.072f, 0.4f), 0.02f, 0.52f, blued);
        Tube(gun, "Tube", new Vector3(0f, 0.047f, 0.36f), 0.018f, 0.4f, blued);
        var action = Node(gun, "Action", new Vector3(0f, 0.047f, 0.3f));
        Box(action, "Pump", Vector3.Zero, new Vector3(0.046f, 0.042f, 0.15f), walnut);
        // k runs from -1 to 1 to centre the three grooves on the pump, at z -0.04, 0 and 0.04, and
        // the + 1 gives the names Groove0 to Groove2. As children of the action they slide with
        // the pump.
        for (int k = -1; k <= 1; k++)
            Box(action, "Groove" + (k + 1), new Vector3(0f, -0.006f, k * 0.04f), new Vector3(0.048f, 0.03f, 0.008f), grooves);
        var mag = Node(gun, "Mag", new Vector3(0f, 0.032f, 0.07f));
        Box(mag, "Box", new Vector3(0f, -0.03f, 0f), new Vector3(0.028f, 0.06f, 0.055f), blued);
        Box(mag, "Base", new Vector3(0f, -0.062f, 0f), new Vector3(0.032f, 0.006f, 0.06f), brass);
        Box(gun, "Wrist", new Vector3(0f, 0.008f, -0.045f), new Vector3(0.032f, 0.07f, 0.065f), walnut, new Vector3(25f, 0f, 0f));
        Box(gun, "Stock", new Vector3(0f, 0.03f, -0.21f), new Vector3(0.04f, 0.075f, 0.24f), walnut, new Vector3(7f, 0f, 0f));
        Box(gun, "ButtPlate", new Vector3(0f, 0.015f, -0.33f), new Vector3(0.042f, 0.08f, 0.01f), brass, new Vector3(7f, 0f, 0f));
        Box(gun, "Trigger", new Vector3(0f, 0.016f, 0.03f), new Vector3(0.006f, 0.02f, 0.006f), brass);
        Box(gun, "Guard", new Vector3(0f, 0.004f, 0.035f), new Vector3(0.01f, 0.005f, 0.06f), brass);
        // A peep sight: a ring of four bars round the eye's line.
        Vector3 peep = new(0f, 0.104f, -0.01f);
        // The ring is written out by hand instead of using Window, with bars that overlap at the
        // corners. Its inner faces are 0.011 - 0.0025 = 0.0085 from the centre, an opening of
        // 0.017.
        Box(gun, "PeepTop", peep + new Vector3(0f, 0.011f, 0f), new Vector3(0.024f, 0.005f, 0.006f), brass);
        Box(gun, "PeepBottom", peep + new Vector3(0f, -0.011f, 0f), new Vector3(0.024f, 0.005f, 0.006f), brass);
        Box(gun, "PeepLeft", peep + new Vector3(-0.011f, 0f, 0f), new Vector3(0.005f, 0.024f, 0.006f), brass);
        Box(gun, "PeepRight", peep + new Vector3(0.011f, 0f, 0f), new Vector3(0.005f, 0.024f, 0.006f), brass);
        Box(gun, "PeepStem", new Vector3(0f, 0.09f, -0.01f), new Vector3(0.006f, 0.012f, 0.006f), blued);
        Box(gun, "FrontPost", new Vector3(0f, 0.092f, 0.64f), new Vector3(0.005f, 0.022f, 0.008f), blued);
        // The bead has the same height as the peep, 0.104, which makes the aiming line parallel to
        // the bore. That height is a literal here, so changing peep alone would tilt the line.
        Ball(gun, "FrontBead", new Vector3(0f, 0.104f, 0.64f), 0.007f, brass);
        // Support and ActionGrab are the same point on the pump, so the supporting position is
        // already where the action is worked. Both must stay on the "Action" node's z of 0.3.
        var s = new GunShape
        {
            Name = "推拉步枪",
            Support = new Vector3(0f, 0.03f, 0.3f),
            Sight = peep,
            AimDistance = 0.2f,
            Muzzle = new Vector3(0f, 0.072f, 0.665f),
            Eject = new Vector3(0.024f, 0.066f, 0.06f),
            MagGrab = new Vector3(0f, -0.02f, 0.07f),
            ActionGrab = new Vector3(0f, 0.03f, 0.3f),
            Pump = true,
            Kick = 0.04f, KickPitch = 5f, FireLength = 0.7f, ReloadLength = 2.1f,
        };
        Markers(gun, s, new Vector3(-30f, 80f, 0f));
        return s;
    }

    /// <summary>
    /// The cylinder takes the place of a magazine: there is a node "Action" but none called "Mag",
    /// although MagGrab is still set, to a point left of the cylinder where rounds are brought.
    /// </summary>
    static GunShape Revolver(GameObject gun)
    {
        var steel = Mat("Revolver Steel", Steel);
        var dark = Mat("Revolver Dark", new Color(0.32f, 0.33f, 0.36f, 1f));
        var wood = Mat("Revolver Grip", new Color(0.42f, 0.22f, 0.1f, 1f));
        var insert = Glow("Sight Insert", new Color(1f, 0.45f, 0.05f, 1f));
        Box(gun, "Frame", new Vector3(0f, 0.052f, 0.03f), new Vector3(0.03f, 0.052f, 0.085f), steel);
        Box(gun, "TopStrap", new Vector3(0f, 0.083f, 0.02f), new Vector3(0.02f, 0.01f, 0.07f), steel);
        // The node is on the cylinder's own axis, so turning it about Z spins the cylinder in
        // place. The hammer hangs on the gun instead and does not turn with it.
        var cylinder = Node(gun, "Action", new Vector3(0f, 0.055f, 0.035f));
        Tube(cylinder, "Cylinder", Vector3.Zero, 0.048f, 0.056f, dark);
        // Three bars through the centre at 0, 60 and 120 degrees show six ridges, since both ends
        // of each bar reach the surface. The pattern repeats every 60 degrees.
        for (int k = 0; k < 3; k++)
            Box(cylinder, "Flute" + k, Vector3.Zero, new Vector3(0.05f, 0.006f, 0.044f), steel, new Vector3(0f, 0f, k * 60f));
        Tube(gun, "Barrel", new Vector3(0f, 0.066f, 0.16f), 0.02f, 0.19f, steel);
        Box(gun, "Rib", new Vector3(0f, 0.079f, 0.16f), new Vector3(0.01f, 0.008f, 0.19f), steel);
        Tube(gun, "EjectorHousing", new Vector3(0f, 0.047f, 0.13f), 0.014f, 0.11f, steel);
        Box(gun, "Hammer", new Vector3(0f, 0.085f, -0.012f), new Vector3(0.008f, 0.022f, 0.012f), dark, new Vector3(-30f, 0f, 0f));
        Box(gun, "Grip", new Vector3(0f, -0.02f, -0.016f), new Vector3(0.032f, 0.09f, 0.036f), wood, new Vector3(14f, 0f, 0f));
        Box(gun, "Guard", new Vector3(0f, 0.01f, 0.03f), new Vector3(0.008f, 0.006f, 0.045f), steel);
        Box(gun, "RearL", new Vector3(-0.006f, 0.091f, 0.0f), new Vector3(0.004f, 0.008f, 0.008f), steel);
        Box(gun, "RearR", new Vector3(0.006f, 0.091f, 0.0f), new Vector3(0.004f, 0.008f, 0.008f), steel);
        Box(gun, "FrontBlade", new Vector3(0f, 0.09f, 0.248f), new Vector3(0.005f, 0.016f, 0.012f), steel);
        // The blade's rear face is at 0.248 - 0.006 = 0.242, and the insert is centred there, so
        // half its depth stands out towards the shooter. It is also a hair wider than the blade,
        // which keeps their sides from coinciding.
        Box(gun, "FrontInsert", new Vector3(0f, 0.093f, 0.242f), new Vector3(0.0055f, 0.005f, 0.002f), insert);
        // ActionGrab points at the hammer, not at the "Action" node, which is the cylinder. The
        // Sight point is centred in the notch between the two rear posts.
        var s = new GunShape
        {
            Name = "左轮手枪",
            Hip = new Vector3(0.11f, -0.17f, 0.44f),
            RightElbow = new Vector3(0.08f, -0.16f, -0.36f),
            Support = new Vector3(-0.035f, -0.02f, 0.01f),
            LeftElbow = new Vector3(-0.2f, -0.16f, -0.3f),
            Sight = new Vector3(0f, 0.091f, 0f),
            AimDistance = 0.4f,
            Muzzle = new Vector3(0f, 0.066f, 0.26f),
            Eject = new Vector3(0.026f, 0.055f, 0.035f),
            MagGrab = new Vector3(-0.045f, 0.05f, 0.035f),
            ActionGrab = new Vector3(0f, 0.09f, -0.012f),
            Reload = ReloadKind.Cylinder,
            Kick = 0.05f, KickPitch = 14f, FireLength = 0.4f, ReloadLength = 2.4f,
        };
        Markers(gun, s, new Vector3(-60f, 70f, 0f));
        return s;
    }

    /// <summary>
    /// Shells are loaded one at a time, so there is no "Mag" node; the "Round" node holds the shell
    /// that is moved, and the shells in the saddle are fixed decoration on the gun.
    /// </summary>
    static GunShape Shotgun(GameObject gun)
    {
        var black = Mat("Shotgun Black", new Color(0.12f, 0.12f, 0.13f, 1f));
        var metal = Mat("Shotgun Metal", Gunmetal);
        var red = Mat("Shell Red", new Color(0.72f, 0.1f, 0.08f, 1f));
        var brass = Mat("Shell Brass", Brass);
        var bead = Glow("Bead", new Color(1f, 0.55f, 0.1f, 1f));
        Box(gun, "Receiver", new Vector3(0f, 0.055f, 0.04f), new Vector3(0.05f, 0.066f, 0.22f), black);
        Tube(gun, "Barrel", new Vector3(0f, 0.076f, 0.37f), 0.032f, 0.48f, metal);
        Tube(gun, "Tube", new Vector3(0f, 0.04f, 0.34f), 0.028f, 0.42f, black);
        Tube(gun, "TubeCap", new Vector3(0f, 0.04f, 0.556f), 0.032f, 0.016f, metal);
        var action = Node(gun, "Action", new Vector3(0f, 0.04f, 0.25f));
        Box(action, "Pump", Vector3.Zero, new Vector3(0.056f, 0.05f, 0.16f), black);
        // Five ribs centred on the pump, from z -0.056 to 0.056, named Rib0 to Rib4.
        for (int k = -2; k <= 2; k++)
            Box(action, "Rib" + (k + 2), new Vector3(0f, -0.004f, k * 0.028f), new Vector3(0.058f, 0.034f, 0.008f), metal);
        // Spare shells in a saddle on the left of the receiver.
        for (int k = 0; k < 4; k++)
        {
            // The shells stand upright at z -0.025, -0.001, 0.023 and 0.047. The step of 0.024 is
            // larger than their 0.019 thickness, so they do not touch. The brass base below
            // overlaps the foot of each one slightly.
            Post(gun, "Saddle" + k, new Vector3(-0.031f, 0.062f, -0.025f + k * 0.024f), 0.019f, 0.045f, red);
            Post(gun, "SaddleBase" + k, new Vector3(-0.031f, 0.037f, -0.025f + k * 0.024f), 0.02f, 0.008f, brass);
        }
        // At rest the shell lies wholly within the receiver box, which is what hides it; nothing
        // here switches it off. Moving or shrinking the receiver could expose it.
        var round = Node(gun, "Round", new Vector3(0f, 0.045f, 0.07f));
        Tube(round, "Shell", Vector3.Zero, 0.02f, 0.06f, red);
        Tube(round, "Base", new Vector3(0f, 0f, -0.033f), 0.021f, 0.01f, brass);
        Box(gun, "Grip", new Vector3(0f, -0.012f, -0.022f), new Vector3(0.034f, 0.085f, 0.045f), black, new Vector3(18f, 0f, 0f));
        Box(gun, "Stock", new Vector3(0f, 0.035f, -0.2f), new Vector3(0.046f, 0.075f, 0.22f), black, new Vector3(6f, 0f, 0f));
        Box(gun, "ButtPad", new Vector3(0f, 0.028f, -0.314f), new Vector3(0.048f, 0.08f, 0.02f), metal, new Vector3(6f, 0f, 0f));
        Box(gun, "Guard", new Vector3(0f, 0.005f, 0.04f), new Vector3(0.01f, 0.006f, 0.06f), black);
        Box(gun, "RibTop", new Vector3(0f, 0.094f, 0.37f), new Vector3(0.008f, 0.004f, 0.46f), black);
        Ball(gun, "Bead", new Vector3(0f, 0.098f, 0.6f), 0.009f, bead);
        // MagGrab has the z of the "Round" node but lies below the receiver's underside at 0.022,
        // where a shell is pushed in. Support and ActionGrab coincide on the pump. ReloadLength is
        // not set, so GunShape's own value stands.
        var s = new GunShape
        {
            Name = "霰弹枪",
            Hip = new Vector3(0.15f, -0.2f, 0.37f),
            Support = new Vector3(0f, 0.022f, 0.25f),
            Sight = new Vector3(0f, 0.1f, 0.02f),
            AimDistance = 0.2f,
            Muzzle = new Vector3(0f, 0.076f, 0.615f),
            Eject = new Vector3(0.03f, 0.062f, 0.06f),
            MagGrab = new Vector3(0f, 0.0f, 0.07f),
            ActionGrab = new Vector3(0f, 0.022f, 0.25f),
            Reload = ReloadKind.ShellLoop,
            Pump = true,
            Kick = 0.06f, KickPitch = 9f, FireLength = 0.75f,
        };
        Markers(gun, s, new Vector3(-30f, 80f, 0f));
        return s;
    }

    /// <summary>
    /// lensCamera is only passed on to the scope; the rest of the rifle is the same either way.
    /// </summary>
    static GunShape BoltSniper(GameObject gun, bool lensCamera)
    {
        var olive = Mat("Sniper Stock", new Color(0.3f, 0.34f, 0.24f, 1f));
        var black = Mat("Sniper Black", Black);
        var metal = Mat("Sniper Metal", Gunmetal);
        var brass = Mat("Cartridge Brass", Brass);
        Box(gun, "Stock", new Vector3(0f, 0.035f, -0.12f), new Vector3(0.046f, 0.072f, 0.42f), olive);
        Box(gun, "Forend", new Vector3(0f, 0.048f, 0.25f), new Vector3(0.044f, 0.05f, 0.24f), olive);
        Box(gun, "Cheek", new Vector3(0f, 0.08f, -0.22f), new Vector3(0.04f, 0.022f, 0.13f), olive);
        Box(gun, "ButtPad", new Vector3(0f, 0.035f, -0.335f), new Vector3(0.048f, 0.078f, 0.016f), black);
        Box(gun, "Grip", new Vector3(0f, -0.012f, -0.02f), new Vector3(0.032f, 0.08f, 0.045f), olive, new Vector3(16f, 0f, 0f));
        Tube(gun, "Receiver", new Vector3(0f, 0.077f, 0.03f), 0.034f, 0.22f, metal);
        Tube(gun, "Barrel", new Vector3(0f, 0.077f, 0.47f), 0.022f, 0.62f, black);
        Box(gun, "Brake", new Vector3(0f, 0.077f, 0.8f), new Vector3(0.036f, 0.03f, 0.05f), metal);
        var mag = Node(gun, "Mag", new Vector3(0f, 0.035f, 0.07f));
        Box(mag, "Box", new Vector3(0f, -0.018f, 0f), new Vector3(0.03f, 0.036f, 0.075f), black);
        for (int side = -1; side <= 1; side += 2)
            Box(gun, side < 0 ? "BipodL" : "BipodR", new Vector3(0.013f * side, 0.017f, 0.3f), new Vector3(0.007f, 0.007f, 0.15f), metal);
        // The bolt's node is off to the right of the bore, and the handle and knob hang from it.
        // ActionGrab is that node plus the knob's offset: x 0.018 + 0.042 = 0.06, and y 0.077 -
        // 0.01 = 0.067, rounded up slightly.
        var bolt = Node(gun, "Action", new Vector3(0.018f, 0.077f, -0.045f));
        Box(bolt, "Handle", new Vector3(0.02f, -0.004f, 0f), new Vector3(0.04f, 0.008f, 0.009f), metal, new Vector3(0f, 0f, -15f));
        Ball(bolt, "Knob", new Vector3(0.042f, -0.01f, 0f), 0.02f, black);
        // The cartridge lies on the bore line at y 0.077, inside the receiver tube, which runs
        // from z -0.08 to 0.14 and so covers both case and bullet until the node is moved.
        var round = Node(gun, "Round", new Vector3(0f, 0.077f, 0.05f));
        Tube(round, "Case", Vector3.Zero, 0.013f, 0.06f, brass);
        Tube(round, "Bullet", new Vector3(0f, 0f, 0.04f), 0.008f, 0.022f, metal);
        Box(gun, "TriggerGuard", new Vector3(0f, 0.004f, 0.04f), new Vector3(0.01f, 0.006f, 0.06f), metal);
        // Both PullBolt and BoltByHand are set, unlike the laser rifle, which sets only the first.
        // Each cartridge is loaded singly, and ReloadLength is again left to GunShape.
        var s = new GunShape
        {
            Name = "栓动狙击枪",
            Hip = new Vector3(0.16f, -0.21f, 0.36f),
            Support = new Vector3(0f, 0.02f, 0.26f),
            Sight = new Vector3(0f, ScopeHeight, -0.15f),
            AimDistance = 0.1f,
            Muzzle = new Vector3(0f, 0.077f, 0.83f),
            Eject = new Vector3(0.024f, 0.085f, 0.03f),
            MagGrab = new Vector3(0f, 0f, 0.07f),
            ActionGrab = new Vector3(0.06f, 0.068f, -0.045f),
            Reload = ReloadKind.CartridgeLoop,
            PullBolt = true,
            BoltByHand = true,
            Scope = true,
            Kick = 0.07f, KickPitch = 8f, FireLength = 0.3f,
        };
        // The rear value of -0.15 must equal the z of Sight above, and both use ScopeHeight, so
        // that the aiming point sits at the eyepiece. The named arguments have to stay in the
        // order of the parameters, because a positional one follows them.
        WeaponScope.Build(gun, "Scope", black, metal, ScopeHeight, rear: -0.15f, front: 0.23f, tube: 0.034f, bell: 0.052f, lensCamera);
        Markers(gun, s, new Vector3(-40f, 75f, 0f));
        return s;
    }

    /// <summary>
    /// Height of the scope's axis above the gun's origin. Each constant feeds both the scope model
    /// and the Sight point of its rifle, so changing it moves the two together.
    /// </summary>
    const float ScopeHeight = 0.137f;
    const float LaserScopeHeight = 0.128f;

    /// <summary>
    /// Also serves as the default model in Build. It has no barrel in the usual sense: the muzzle
    /// point at 0.38 is just ahead of the tip, which ends at 0.378.
    /// </summary>
    static GunShape LaserRifle(GameObject gun, bool lensCamera)
    {
        var white = Mat("Laser White", new Color(0.86f, 0.88f, 0.9f, 1f));
        var grey = Mat("Laser Grey", new Color(0.3f, 0.32f, 0.36f, 1f));
        var dark = Mat("Laser Dark", new Color(0.12f, 0.13f, 0.15f, 1f));
        var glow = Glow("Laser Glow", new Color(0.25f, 0.95f, 1f, 1f));
        Box(gun, "Body", new Vector3(0f, 0.06f, 0.06f), new Vector3(0.056f, 0.08f, 0.34f), white);
        for (int side = -1; side <= 1; side += 2)
        {
            // The layers are stacked outward so that no faces coincide: the body's side is at
            // 0.028, the panel reaches 0.0305 and the glowing strip 0.032, each one sunk a little
            // into the layer beneath.
            Box(gun, side < 0 ? "PanelL" : "PanelR", new Vector3(0.0285f * side, 0.058f, 0.05f), new Vector3(0.004f, 0.05f, 0.26f), grey);
            Box(gun, side < 0 ? "StripL" : "StripR", new Vector3(0.031f * side, 0.058f, 0.07f), new Vector3(0.002f, 0.012f, 0.22f), glow);
        }
        Tube(gun, "Emitter", new Vector3(0f, 0.06f, 0.3f), 0.03f, 0.14f, dark);
        // The coils sit at z 0.27, 0.3 and 0.33, thicker than the emitter they surround, so they
        // show as glowing rings.
        for (int k = 0; k < 3; k++)
            Tube(gun, "Coil" + k, new Vector3(0f, 0.06f, 0.27f + k * 0.03f), 0.044f, 0.012f, glow);
        Tube(gun, "Tip", new Vector3(0f, 0.06f, 0.372f), 0.036f, 0.012f, white);
        var mag = Node(gun, "Mag", new Vector3(0f, 0.02f, 0.14f));
        Box(mag, "Cell", new Vector3(0f, -0.035f, 0f), new Vector3(0.03f, 0.07f, 0.05f), grey);
        Box(mag, "Window", new Vector3(0.0155f, -0.035f, 0f), new Vector3(0.002f, 0.05f, 0.03f), glow);
        Box(gun, "Grip", new Vector3(0f, -0.012f, -0.012f), new Vector3(0.03f, 0.085f, 0.04f), grey, new Vector3(12f, 0f, 0f));
        Box(gun, "Stock", new Vector3(0f, 0.05f, -0.19f), new Vector3(0.046f, 0.082f, 0.16f), white);
        Box(gun, "StockTop", new Vector3(0f, 0.092f, -0.15f), new Vector3(0.03f, 0.014f, 0.14f), grey);
        Box(gun, "Guard", new Vector3(0f, 0.012f, 0.035f), new Vector3(0.01f, 0.006f, 0.05f), grey);
        // Here the action is a pair of cooling fins rather than a bolt. Both hang from one node
        // level with the top of the body, so they rise and fall together, and ActionGrab is the
        // same point.
        var vents = Node(gun, "Action", new Vector3(0f, 0.1f, 0.14f));
        for (int side = -1; side <= 1; side += 2)
            Box(vents, side < 0 ? "FinL" : "FinR", new Vector3(0.022f * side, 0f, 0f), new Vector3(0.008f, 0.012f, 0.1f), grey);
        var s = new GunShape
        {
            Name = "激光步枪",
            Support = new Vector3(0f, 0.02f, 0.22f),
            Sight = new Vector3(0f, LaserScopeHeight, -0.04f),
            AimDistance = 0.11f,
            Muzzle = new Vector3(0f, 0.06f, 0.38f),
            Eject = new Vector3(0.032f, 0.06f, 0.02f),
            MagGrab = new Vector3(0f, -0.05f, 0.14f),
            ActionGrab = new Vector3(0f, 0.1f, 0.14f),
            PullBolt = true,
            Scope = true,
            Kick = 0.025f, KickPitch = 3f, FireLength = 0.3f, ReloadLength = 2.2f,
        };
        // As on the sniper, rear matches the z of Sight, here -0.04. This call also hands over the
        // glow material as a last argument, which the sniper's call omits.
        WeaponScope.Build(gun, "Scope", dark, grey, LaserScopeHeight, rear: -0.04f, front: 0.12f, tube: 0.03f, bell: 0.036f, lensCamera, glow);
        Markers(gun, s, new Vector3(-20f, 90f, 0f));
        return s;
    }

    /// <summary>
    /// The handle is centred on the origin, so the fist closes round its middle. Only a "Sight"
    /// node is created: a knife has no "Mag", "Action", "Round", "Muzzle" or "CastPoint" child, and
    /// Markers is not called.
    /// </summary>
    static GunShape Knife(GameObject gun)
    {
        var steel = Mat("Blade", new Color(0.72f, 0.74f, 0.78f, 1f));
        var edge = Mat("Edge", new Color(0.92f, 0.93f, 0.95f, 1f));
        var rubber = Mat("Handle", new Color(0.1f, 0.1f, 0.1f, 1f));
        var metal = Mat("Guard", Gunmetal);
        Box(gun, "Handle", new Vector3(0f, 0f, 0.0f), new Vector3(0.026f, 0.032f, 0.11f), rubber);
        Box(gun, "Pommel", new Vector3(0f, 0f, -0.062f), new Vector3(0.03f, 0.036f, 0.016f), metal);
        Box(gun, "Guard", new Vector3(0f, 0.002f, 0.062f), new Vector3(0.03f, 0.052f, 0.012f), metal);
        Box(gun, "Blade", new Vector3(0f, 0.006f, 0.145f), new Vector3(0.006f, 0.034f, 0.155f), steel);
        Box(gun, "EdgeBevel", new Vector3(0f, -0.012f, 0.14f), new Vector3(0.0045f, 0.006f, 0.15f), edge);
        Box(gun, "Spine", new Vector3(0f, 0.022f, 0.13f), new Vector3(0.007f, 0.004f, 0.12f), metal);
        // A square of 0.024 turned by 45 degrees becomes a diamond about 0.034 from corner to
        // corner, the height of the blade. Its rear half is buried in the blade and its front
        // corner makes the point, at about z 0.239. It is slightly thinner than the blade so that
        // their sides do not coincide.
        Box(gun, "Tip", new Vector3(0f, 0.004f, 0.222f), new Vector3(0.0058f, 0.024f, 0.024f), steel, new Vector3(45f, 0f, 0f));
        Node(gun, "Sight", new Vector3(0f, 0f, 0.2f));
        // HipEuler and Scale are given outright instead of leaving GunShape's values, and
        // ReloadKind.None marks that there is nothing to reload. The Sight literal repeats the
        // node above, so change both.
        return new GunShape
        {
            Name = "战术匕首",
            Hip = new Vector3(0.2f, -0.21f, 0.38f),
            HipEuler = Vector3.Zero,
            Scale = 1f,
            Sight = new Vector3(0f, 0f, 0.2f),
            Reload = ReloadKind.None,
        };
    }
}
