using System.Numerics;

namespace Riposte.Game.Content;

/// <summary>How a weapon's rounds go in: the animation states its reload uses.</summary>
internal enum ReloadKind { None, Magazine, Cylinder, ShellLoop, CartridgeLoop }

/// <summary>
/// The layout of one in-hand model, in the gun's own frame (origin at the right fist on the grip, +Z along the bore):
/// where the hands hold it, the sight line, the moving parts' grips, and the feel of its animations.
/// </summary>
internal sealed class GunShape
{
    public required string Name;
    /// <summary>Where the right fist sits in the view at the hip (camera space).</summary>
    public Vector3 Hip = new(0.19f, -0.24f, 0.42f);
    /// <summary>The view is wide: the model in hand is drawn smaller than life so it does not fill the corner.</summary>
    public float Scale = 0.8f;
    /// <summary>The hip turn (Euler degrees): the muzzle in toward the crosshair, so the gun shows its side.</summary>
    public Vector3 HipEuler = new(-4f, -16f, 0f);
    public Vector3 RightElbow = new(0.1f, -0.2f, -0.32f);
    public Vector3 Support;
    public Vector3 LeftElbow = new(-0.16f, -0.22f, -0.28f);
    /// <summary>The eye's point on the sight line (rear sight, red dot or eyepiece).</summary>
    public Vector3 Sight;
    /// <summary>How far in front of the eye <see cref="Sight"/> sits while aiming.</summary>
    public float AimDistance = 0.16f;
    public Vector3 Muzzle;
    public Vector3 Eject;
    /// <summary>Where the left hand takes the magazine, the cylinder or the loading port.</summary>
    public Vector3 MagGrab;
    /// <summary>Where a hand works the action: the pump (left), the bolt handle or the charging handle.</summary>
    public Vector3 ActionGrab;
    public ReloadKind Reload = ReloadKind.Magazine;
    /// <summary>Each shot racks the pump (left hand and "Action" back and forward).</summary>
    public bool Pump;
    /// <summary>A "pull_bolt" state follows each shot.</summary>
    public bool PullBolt;
    /// <summary>The bolt is worked by the right hand (sniper); otherwise "pull_bolt" opens the vents.</summary>
    public bool BoltByHand;
    public bool Scope;
    /// <summary>Metres the gun jumps back, and degrees its muzzle climbs, on a shot.</summary>
    public float Kick = 0.03f, KickPitch = 4f;
    public float FireLength = 0.15f;
    public float ReloadLength = 2f;
}
