using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using static Riposte.Game.Content.WeaponParts;

namespace Riposte.Game.Content;

/// <summary>
/// The rocket launcher "火箭筒" (weaponID 8) built of primitives in the guns' frame (origin at the right fist on the
/// rear grip, +Z along the bore): an olive tube over the shoulder, a flared rear cone, two grips and a box sight. Its
/// "Mag" is the warhead showing at the muzzle, which the reload lowers away and brings back as a fresh rocket.
/// </summary>
internal static class LauncherModel
{
    const float TubeY = 0.1f, TubeD = 0.095f;

    public static GunShape Build(GameObject gun)
    {
        var olive = Mat("Launcher Olive", new Color(0.34f, 0.38f, 0.22f, 1f));
        var darkOlive = Mat("Launcher Band", new Color(0.22f, 0.25f, 0.14f, 1f));
        var black = Mat("Launcher Black", new Color(0.09f, 0.09f, 0.1f, 1f));
        var metal = Mat("Launcher Metal", new Color(0.2f, 0.21f, 0.23f, 1f));
        var warhead = Mat("Warhead", new Color(0.3f, 0.34f, 0.2f, 1f));
        var tip = Mat("Warhead Tip", new Color(0.62f, 0.6f, 0.55f, 1f));

        Tube(gun, "Tube", new Vector3(0f, TubeY, 0.05f), TubeD, 0.9f, olive);
        Tube(gun, "BandFront", new Vector3(0f, TubeY, 0.44f), TubeD + 0.012f, 0.06f, darkOlive);
        Tube(gun, "BandRear", new Vector3(0f, TubeY, -0.3f), TubeD + 0.012f, 0.05f, darkOlive);
        // The flare: wider rings stepping out to the back blast opening.
        for (int k = 0; k < 4; k++)
            Tube(gun, "Cone" + k, new Vector3(0f, TubeY, -0.42f - 0.035f * k), TubeD + 0.02f + 0.025f * k, 0.035f, k == 3 ? black : olive);
        Box(gun, "Grip", new Vector3(0f, 0.0f, 0.0f), new Vector3(0.032f, 0.09f, 0.042f), black, new Vector3(12f, 0f, 0f));
        Box(gun, "GripMount", new Vector3(0f, 0.05f, 0.01f), new Vector3(0.03f, 0.02f, 0.08f), metal);
        Box(gun, "Trigger", new Vector3(0f, 0.025f, 0.045f), new Vector3(0.006f, 0.02f, 0.006f), metal);
        Box(gun, "Guard", new Vector3(0f, 0.012f, 0.05f), new Vector3(0.01f, 0.005f, 0.05f), black);
        Box(gun, "Foregrip", new Vector3(0f, 0.0f, 0.28f), new Vector3(0.03f, 0.08f, 0.036f), black);
        Box(gun, "ForegripMount", new Vector3(0f, 0.045f, 0.28f), new Vector3(0.028f, 0.02f, 0.06f), metal);
        Box(gun, "ShoulderPad", new Vector3(0f, TubeY - TubeD * 0.5f - 0.01f, -0.12f), new Vector3(0.05f, 0.02f, 0.16f), black);
        // A box sight on a short mount on top, open front and back.
        Vector3 sight = new(0f, TubeY + TubeD * 0.5f + 0.045f, 0.04f);
        Box(gun, "SightMount", new Vector3(0f, TubeY + TubeD * 0.5f + 0.01f, 0.04f), new Vector3(0.02f, 0.02f, 0.05f), metal);
        Box(gun, "SightTop", sight + new Vector3(0f, 0.022f, 0f), new Vector3(0.05f, 0.006f, 0.07f), black);
        Box(gun, "SightBottom", sight + new Vector3(0f, -0.022f, 0f), new Vector3(0.05f, 0.006f, 0.07f), black);
        Box(gun, "SightLeft", sight + new Vector3(-0.022f, 0f, 0f), new Vector3(0.006f, 0.05f, 0.07f), black);
        Box(gun, "SightRight", sight + new Vector3(0.022f, 0f, 0f), new Vector3(0.006f, 0.05f, 0.07f), black);
        Box(gun, "SightPost", sight + new Vector3(0f, -0.012f, 0.033f), new Vector3(0.003f, 0.016f, 0.003f),
            Glow("Sight Post", new Color(1f, 0.55f, 0.1f, 1f)));

        var mag = Node(gun, "Mag", new Vector3(0f, TubeY, 0.52f));
        Tube(mag, "Warhead", new Vector3(0f, 0f, 0.04f), TubeD * 0.85f, 0.1f, warhead);
        Ball(mag, "Nose", new Vector3(0f, 0f, 0.1f), TubeD * 0.8f, tip);
        // The reload's hand goes to the warhead; nothing works an action.
        Node(gun, "Action", new Vector3(0f, TubeY, -0.2f));

        var s = new GunShape
        {
            Name = "火箭筒",
            // A shoulder weapon in a 90° view: smaller, lower and further right than the rifles, so the tube leaves
            // the middle of the screen clear.
            Hip = new Vector3(0.25f, -0.3f, 0.42f),
            HipEuler = new Vector3(-2f, -6f, 0f),
            Scale = 0.65f,
            Support = new Vector3(0f, -0.01f, 0.28f),
            Sight = sight + new Vector3(0f, 0f, -0.035f),
            AimDistance = 0.22f,
            Muzzle = new Vector3(0f, TubeY, 0.62f),
            Eject = new Vector3(0f, TubeY, -0.5f),
            MagGrab = new Vector3(0f, TubeY - 0.03f, 0.56f),
            ActionGrab = new Vector3(0f, TubeY, -0.2f),
            Kick = 0.05f, KickPitch = 6f, FireLength = 0.45f, ReloadLength = 2f,
        };
        Node(gun, "Muzzle", s.Muzzle);
        Node(gun, "CastPoint", s.Eject);
        Node(gun, "Sight", s.Sight);
        return s;
    }
}
