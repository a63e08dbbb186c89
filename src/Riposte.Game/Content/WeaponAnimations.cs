/*
 * Builds the animator controllers for guns and for the knife, with poses computed from a GunShape
 * instead of loaded clips. ForGun and ForKnife declare parameters, add states with a length and a
 * clip, then link them with transitions and build the result. Clip keys run from 0 to 1 over the
 * state, and the poses in them are offsets from a bone's rest. Several states have no transition
 * leading in, such as Fire, TakeOut and Grenade, so the caller has to play them by name. Clips
 * that follow one another share their end and start poses, so an edit to one usually needs the
 * same edit in its neighbour.
 */
using System.Numerics;
using Riposte.Engine.Animation;
using Riposte.Engine.Core;

namespace Riposte.Game.Content;

/// <summary>
/// The first-person animation controllers and the names the weapon code reads: for a gun the states, tags and parameters the weapon code reads (fire,
/// aim, the three kinds of reload, inspect, draw, walk and run bob, grenade throw, bolt), for the knife its slashes,
/// charge and dash; each state posed by a <see cref="PoseClip"/> of the model's rigid parts.
/// </summary>
public static class WeaponAnimations
{
    /// <summary>
    /// Bone paths in the model. Both arms sit beside the gun under Rig, so a key on Rig carries gun
    /// and hands together, while a hand that must follow a gun part needs keys of its own.
    /// </summary>
    public const string Rig = "Rig", Mag = "Rig/Gun/Mag", Action = "Rig/Gun/Action", Round = "Rig/Gun/Round",
        LeftArm = "Rig/LeftArm", RightArm = "Rig/RightArm";

    /// <summary>
    /// A tag can cover several states: Fire also marks the aimed shot, the bolt pull and the knife
    /// attacks, and Reload marks the insert step of the looped reloads.
    /// </summary>
    public const string ReloadTag = "Reload", FireTag = "Fire", AimTag = "Aim";
    public const string Idle = "idle", Walk = "walk", Run = "run", Climb = "climb", Aim = "aim", Fire = "fire", AimFire = "aim_fire",
        Reload = "reload", ReloadOpen = "reload_open", ReloadInsert = "reload_insert", ReloadClose = "reload_close",
        Grenade = "grenade_throw", Inspect = "inspect_weapon", TakeOut = "take_out_weapon", PullBolt = "pull_bolt";
    /// <summary>
    /// The knife's idle differs from the gun's "idle" by its capital letter alone, so the two
    /// constants are not interchangeable. Walk, run, inspect, draw and grenade names are shared
    /// with the guns.
    /// </summary>
    public const string KnifeIdle = "Idle", Light1 = "LightAttack1", Light2 = "LightAttack2", Accumulate = "Accumulate", DashAttack = "DashAttack";
    public const string RunParam = "Run", WalkParam = "Walk", AimParam = "Aim", ClimbParam = "Climb", ReloadTrigger = "Reload", InspectTrigger = "Inspect";

    const float Fade = 0.15f;

    /// <summary>
    /// An offset from rest: P moves and E turns, in degrees. Adding and scaling work on each number
    /// separately, so two turns are summed per axis and not composed as rotations; this suits small
    /// offsets laid over a base pose.
    /// </summary>
    readonly record struct Pose(Vector3 P, Vector3 E)
    {
        public static readonly Pose Rest = default;
        public static Pose operator +(Pose a, Pose b) => new(a.P + b.P, a.E + b.E);
        public Pose Scaled(float k) => new(P * k, E * k);
    }

    /// <summary>
    /// Brings each angle into the signed half-turn range, so 350 becomes -10. Poses are added and
    /// scaled as plain numbers, and 350 would then count as nearly a full turn.
    /// </summary>
    static Vector3 Signed(Vector3 deg) => new(MathUtil.DeltaAngle(0f, deg.X), MathUtil.DeltaAngle(0f, deg.Y), MathUtil.DeltaAngle(0f, deg.Z));

    /// <summary>
    /// Angles left out are zero, so At(0f, 0.008f, 0f, -3f) is a small lift with pitch alone.
    /// </summary>
    static Pose At(float x, float y, float z, float pitch = 0f, float yaw = 0f, float roll = 0f) => new(new Vector3(x, y, z), new Vector3(pitch, yaw, roll));

    /// <summary>
    /// Splits a Pose for the clip's own four-argument Key and passes its result on, which keeps the
    /// calls chainable.
    /// </summary>
    static PoseClip Key(this PoseClip c, string bone, float t, Pose p) => c.Key(bone, t, p.P, p.E);

    /// <summary>
    /// Two equal keys at the ends keep the bone still for the whole state.
    /// </summary>
    static PoseClip Hold(string name, string bone, Pose p) => new PoseClip(name).Key(bone, 0f, p).Key(bone, 1f, p);

    /// <summary>Four keys a loop: side and down on each step.</summary>
    static PoseClip Bob(string name, Pose basePose, float side, float down, float roll)
    {
        // One loop is two steps. For the gun's walk, the rig is 0.01 to one side and 0.014 down at
        // a quarter, only 0.0021 down at half, and mirrored at three quarters. First and last keys
        // are equal so the loop closes without a jump.
        return new PoseClip(name)
            .Key(Rig, 0f, basePose)
            .Key(Rig, 0.25f, basePose + At(side, -down, 0f, 0f, 0f, -roll))
            .Key(Rig, 0.5f, basePose + At(0f, -down * 0.15f, 0f))
            .Key(Rig, 0.75f, basePose + At(-side, -down, 0f, 0f, 0f, roll))
            .Key(Rig, 1f, basePose);
    }

    // ---- guns ----

    internal static AnimatorController ForGun(GunShape s)
    {
        // Square to the view with the sight on the view's centre line.
        Pose aim = new(new Vector3(0f, 0f, s.AimDistance) - s.Sight * s.Scale - s.Hip, Signed(MathUtil.ToEuler(Quaternion.Inverse(MathUtil.Euler(s.HipEuler)))));
        // Start of the draw: the gun is low and tipped, and TakeOut brings it up from here.
        Pose lowered = At(0.04f, -0.28f, -0.08f, 40f, 0f, -25f);
        Pose run = At(-0.02f, -0.05f, -0.05f, 16f, -32f, 18f);
        Pose climb = At(0.06f, -0.14f, -0.06f, 30f, -15f, 25f);
        // Recoil goes backward along negative z and turns the pitch negative, with a quarter of
        // that angle as roll: a KickPitch of 4 gives pitch -4 and roll 1.
        Pose kick = At(0f, 0.004f, -s.Kick, -s.KickPitch, 0f, s.KickPitch * 0.25f);

        var b = AnimatorController.Create(s.Name)
            .Bool(RunParam).Bool(WalkParam).Bool(AimParam).Bool(ClimbParam)
            .Trigger(ReloadTrigger).Trigger(InspectTrigger);

        b.State(Idle, 3f, x => x.Loop().Pose(new PoseClip(Idle)
            .Key(Rig, 0f, Pose.Rest).Key(Rig, 0.5f, At(0f, -0.004f, 0f, 0.6f)).Key(Rig, 1f, Pose.Rest)));
        b.State(Walk, 0.9f, x => x.Loop().Pose(Bob(Walk, Pose.Rest, 0.01f, 0.014f, 1.5f)));
        // The bob swings around the run pose, not around rest, so the gun stays turned aside
        // through the whole loop.
        b.State(Run, 0.6f, x => x.Loop().Pose(Bob(Run, run, 0.02f, 0.03f, 3f)));
        b.State(Climb, 1f, x => x.Loop().Pose(new PoseClip(Climb)
            .Key(Rig, 0f, climb).Key(Rig, 0.5f, climb + At(0f, -0.006f, 0f, 1f)).Key(Rig, 1f, climb)));
        // One short play that holds: the driver reads "aim complete" once it has played through.
        b.State(Aim, 0.2f, x => x.Tag(AimTag).Pose(Hold(Aim, Rig, aim)));
        b.State(Fire, s.FireLength, x => x.Tag(FireTag).Pose(FireClip(Fire, s, Pose.Rest, kick)));
        // The aim pose undoes the hip placement: it takes the hip offset and the scaled sight
        // position from a point AimDistance ahead, and inverts the hip rotation. The shot starts
        // from there with 60 % of the kick, so the sight strays less than from the hip.
        b.State(AimFire, s.FireLength, x => x.Tag(FireTag).Pose(FireClip(AimFire, s, aim, kick.Scaled(0.6f))));
        // Rises slightly past rest at 65 %, then settles, which gives the draw some weight.
        b.State(TakeOut, 0.55f, x => x.Pose(new PoseClip(TakeOut)
            .Key(Rig, 0f, lowered).Key(Rig, 0.65f, At(0f, 0.008f, 0f, -3f)).Key(Rig, 1f, Pose.Rest)));
        b.State(Inspect, 2.4f, x => x.Pose(new PoseClip(Inspect)
            .Key(Rig, 0f, Pose.Rest)
            .Key(Rig, 0.2f, At(-0.07f, 0.05f, 0.03f, -8f, -45f, 30f))
            .Key(Rig, 0.45f, At(-0.06f, 0.055f, 0.03f, -10f, -42f, 32f))
            .Key(Rig, 0.65f, At(-0.02f, 0.03f, 0.02f, 5f, 30f, -40f))
            .Key(Rig, 0.85f, At(0f, 0.01f, 0f, 0f, 5f, -5f))
            .Key(Rig, 1f, Pose.Rest)));
        b.State(Grenade, 0.6f, x => x.Pose(GrenadeClip(s)));

        // The reload kind decides which states exist. Magazine and cylinder play one Reload state,
        // while the two loop kinds are split into open, insert and close so that the middle part
        // can repeat.
        switch (s.Reload)
        {
            case ReloadKind.Magazine:
                b.State(Reload, s.ReloadLength, x => x.Tag(ReloadTag).Pose(MagazineReload(s)));
                // Leaves from any state, so a reload can break off aiming, running or a shot.
                b.AnyState(Reload, t => t.If(ReloadTrigger).Duration(0.1f));
                b.Transition(Reload, Idle, t => t.ExitTime(1f).Duration(0.1f));
                break;
            case ReloadKind.Cylinder:
                b.State(Reload, s.ReloadLength, x => x.Tag(ReloadTag).Pose(CylinderReload(s)));
                b.AnyState(Reload, t => t.If(ReloadTrigger).Duration(0.1f));
                b.Transition(Reload, Idle, t => t.ExitTime(1f).Duration(0.1f));
                break;
            case ReloadKind.ShellLoop or ReloadKind.CartridgeLoop:
                // Both loops share states and transitions; this flag picks just the lengths and
                // clips.
                bool shells = s.Reload == ReloadKind.ShellLoop;
                b.State(ReloadOpen, shells ? 0.4f : 0.5f, x => x.Pose(shells ? ShellOpen(s) : BoltOpen(s)));
                // Of the three steps only this one carries the Reload tag, so code that reads the
                // tag does not see the opening or closing as reloading.
                b.State(ReloadInsert, shells ? 0.55f : 0.6f, x => x.Tag(ReloadTag).Pose(shells ? ShellInsert(s) : CartridgeInsert(s)));
                b.State(ReloadClose, shells ? 0.5f : 0.55f, x => x.Pose(shells ? ShellClose(s) : BoltClose(s)));
                b.AnyState(ReloadOpen, t => t.If(ReloadTrigger).Duration(0.1f));
                // No blend time is set here, so the last keys of the open clip have to equal the
                // first keys of the insert clip, for rig, round, hand and bolt alike.
                b.Transition(ReloadOpen, ReloadInsert, t => t.ExitTime(1f));
                // The driver restarts the insert at 90 % while rounds are missing; otherwise it plays out and closes.
                b.Transition(ReloadInsert, ReloadClose, t => t.ExitTime(1f).Duration(0.05f));
                b.Transition(ReloadClose, Idle, t => t.ExitTime(1f).Duration(0.1f));
                break;
        }

        if (s.PullBolt)
        {
            // Tagged Fire as well, so the shot still reads as firing until the bolt or vent
            // movement has played through.
            b.State(PullBolt, s.BoltByHand ? 0.8f : 0.6f, x => x.Tag(FireTag).Pose(s.BoltByHand ? BoltCycle(s) : VentCycle()));
            b.Transition(Fire, PullBolt, t => t.ExitTime(1f));
            // An aimed shot also goes through the bolt pull and on to Idle. If Aim is still set,
            // the Idle to Aim transition below raises the sight again.
            b.Transition(AimFire, PullBolt, t => t.ExitTime(1f));
            b.Transition(PullBolt, Idle, t => t.ExitTime(1f).Duration(0.1f));
        }
        else
        {
            b.Transition(Fire, Idle, t => t.ExitTime(1f).Duration(0.05f));
            // Without a bolt pull the aimed shot returns straight to Aim, so the sight stays up
            // between shots.
            b.Transition(AimFire, Aim, t => t.ExitTime(1f).Duration(0.05f));
        }

        Locomotion(b, Idle, Inspect);
        // Aim and Climb both leave through Idle, and from there the Walk and Run bools pick the
        // next state.
        b.Transition(Aim, Idle, t => t.IfNot(AimParam).Duration(Fade));
        b.Transition(Climb, Idle, t => t.IfNot(ClimbParam).Duration(0.25f));
        foreach (string from in (ReadOnlySpan<string>)[Idle, Walk, Run])
        {
            b.Transition(from, Aim, t => t.If(AimParam).Duration(Fade));
            b.Transition(from, Climb, t => t.If(ClimbParam).Duration(0.25f));
        }
        b.Transition(TakeOut, Idle, t => t.ExitTime(1f).Duration(0.05f));
        b.Transition(Grenade, Idle, t => t.ExitTime(1f).Duration(0.1f));
        return b.Build();
    }

    /// <summary>Idle, walk and run by the "Walk" and "Run" bools; the "Inspect" trigger from any of them.</summary>
    static void Locomotion(AnimatorControllerBuilder b, string idle, string inspect)
    {
        // The idle name is a parameter because guns and knife spell it differently; Walk and Run
        // are shared, so both callers must have added those states and the bools.
        b.Transition(idle, Run, t => t.If(RunParam).Duration(0.2f));
        b.Transition(idle, Walk, t => t.If(WalkParam).Duration(0.2f));
        b.Transition(Walk, Run, t => t.If(RunParam).Duration(0.2f));
        b.Transition(Walk, idle, t => t.IfNot(WalkParam).Duration(0.2f));
        // Both ways out of Run need Run to be false, and Walk then selects the target, so the two
        // conditions can't hold together.
        b.Transition(Run, Walk, t => t.IfNot(RunParam).If(WalkParam).Duration(0.2f));
        b.Transition(Run, idle, t => t.IfNot(RunParam).IfNot(WalkParam).Duration(0.2f));
        foreach (string from in (ReadOnlySpan<string>)[idle, Walk, Run])
            b.Transition(from, inspect, t => t.If(InspectTrigger).Duration(0.15f));
        // Inspect plays to its end before idle; Locomotion gives it no early way out for walking
        // or running.
        b.Transition(inspect, idle, t => t.ExitTime(1f).Duration(0.15f));
    }

    /// <summary>
    /// Starts at full kick, has 35 % of it left at 0.35 of the return time, and ends on the base
    /// pose. A pump gun is back by 0.3 of the clip, with the middle key at 0.105, which leaves the
    /// rest for racking. AimFire passes a kick already scaled to 0.6, so its middle key holds 0.21
    /// of the full one.
    /// </summary>
    static PoseClip FireClip(string name, GunShape s, Pose basePose, Pose kick)
    {
        // The kick is there from the first frame (a shot restarts the state) and eases back.
        float back = s.Pump ? 0.3f : 1f;
        var c = new PoseClip(name)
            .Key(Rig, 0f, basePose + kick)
            .Key(Rig, back * 0.35f, basePose + kick.Scaled(0.35f))
            .Key(Rig, back, basePose);
        if (!s.Pump) return c;
        // Then the fore-end is racked back and forward by the left hand.
        Pose stroke = At(0f, 0f, -0.075f);
        // Pins the rig to the base pose until the end, so only the fore-end and hand move after
        // the recoil.
        c.Key(Rig, 1f, basePose);
        c.Key(Action, 0f, Pose.Rest).Key(Action, 0.35f, Pose.Rest).Key(Action, 0.52f, stroke).Key(Action, 0.72f, Pose.Rest).Key(Action, 1f, Pose.Rest);
        // Same times and stroke as the Action keys above. The arm is not a child of the fore-end,
        // so changing one row alone would pull the hand off it.
        c.Key(LeftArm, 0f, Pose.Rest).Key(LeftArm, 0.35f, Pose.Rest).Key(LeftArm, 0.52f, stroke).Key(LeftArm, 0.72f, Pose.Rest).Key(LeftArm, 1f, Pose.Rest);
        return c;
    }

    /// <summary>The gun drops away while the left hand winds up and throws.</summary>
    static PoseClip GrenadeClip(GunShape s)
    {
        // Held from 15 % to 75 % while the arm throws. The arm hangs under Rig and sinks with it,
        // so its 0.75 rise at 35 % has to make up for this drop of 0.22.
        Pose down = At(0.05f, -0.22f, -0.06f, 35f, 10f, -10f);
        return new PoseClip(Grenade)
            .Key(Rig, 0f, Pose.Rest).Key(Rig, 0.15f, down).Key(Rig, 0.75f, down).Key(Rig, 1f, Pose.Rest)
            .Key(LeftArm, 0f, Pose.Rest)
            .Key(LeftArm, 0.15f, At(-0.05f, -0.05f, -0.2f))
            .Key(LeftArm, 0.35f, At(-0.02f, 0.75f, -0.12f, -40f))
            .Key(LeftArm, 0.5f, At(0.12f, 0.62f, 0.45f, 10f))
            .Key(LeftArm, 0.75f, At(0f, -0.1f, 0f))
            .Key(LeftArm, 1f, Pose.Rest);
    }

    /// <summary>The left fist moved to <paramref name="target"/> (gun frame), as an offset from its rest on the support.</summary>
    static Pose Hand(GunShape s, Vector3 target, float pitch = 0f) => new(target - s.Support, new Vector3(pitch, 0f, 0f));

    /// <summary>
    /// Tilts the gun, swaps the magazine and ends in one of three ways. The shared part stops the
    /// left hand at 66 %, so each branch below has to bring it back to rest and add the Action
    /// keys.
    /// </summary>
    static PoseClip MagazineReload(GunShape s)
    {
        Pose tilt = At(-0.03f, 0.03f, 0.02f, -5f, -10f, -28f);
        Vector3 grab = s.MagGrab;
        // Used for both the magazine and the hand's targets, so the hand goes down with the empty
        // one at 32 % and is back at the same depth for the full one at 45 %.
        Vector3 drop = new(0f, -0.32f, 0.02f);
        var c = new PoseClip(Reload)
            .Key(Rig, 0f, Pose.Rest).Key(Rig, 0.1f, tilt).Key(Rig, 0.55f, tilt)
            .Key(Rig, 0.62f, tilt + At(0f, 0.012f, 0f, -3f)).Key(Rig, 0.7f, tilt)
            .Key(Rig, 0.86f, At(-0.01f, 0.01f, 0f, 0f, -5f, -10f)).Key(Rig, 1f, Pose.Rest)
            // The empty magazine falls away, a full one comes up from below and seats at 60 %.
            .Key(Mag, 0f, Pose.Rest).Key(Mag, 0.18f, Pose.Rest).Key(Mag, 0.32f, new Pose(drop, new Vector3(18f, 0f, 0f)))
            .Key(Mag, 0.44f, new Pose(drop, new Vector3(10f, 0f, 0f))).Key(Mag, 0.55f, At(0f, -0.03f, 0f, 3f)).Key(Mag, 0.6f, Pose.Rest)
            .Key(Mag, 1f, Pose.Rest)
            .Key(LeftArm, 0f, Pose.Rest).Key(LeftArm, 0.12f, Hand(s, grab)).Key(LeftArm, 0.18f, Hand(s, grab))
            .Key(LeftArm, 0.32f, Hand(s, grab + drop)).Key(LeftArm, 0.4f, Hand(s, grab + new Vector3(-0.06f, -0.36f, -0.06f)))
            .Key(LeftArm, 0.45f, Hand(s, grab + drop)).Key(LeftArm, 0.55f, Hand(s, grab + new Vector3(0f, -0.03f, 0f)))
            .Key(LeftArm, 0.6f, Hand(s, grab)).Key(LeftArm, 0.66f, Hand(s, grab + new Vector3(0f, -0.03f, 0f)));
        if (s.Pump)
        {
            // The fore-end racked to chamber the first round.
            Pose stroke = At(0f, 0f, -0.075f);
            // The hand is on the fore-end by 72 %, then both make the same stroke at 79 % and
            // return at 86 %.
            c.Key(LeftArm, 0.72f, Pose.Rest).Key(LeftArm, 0.79f, stroke).Key(LeftArm, 0.86f, Pose.Rest).Key(LeftArm, 1f, Pose.Rest);
            c.Key(Action, 0f, Pose.Rest).Key(Action, 0.72f, Pose.Rest).Key(Action, 0.79f, stroke).Key(Action, 0.86f, Pose.Rest);
        }
        else if (s.PullBolt)
        {
            // The vents blow off the heat of the spent cell.
            c.Key(LeftArm, 0.75f, Pose.Rest).Key(LeftArm, 1f, Pose.Rest);
            // Opens just after the magazine seats at 60 %, and closes while the hand is already
            // resting on the support.
            c.Key(Action, 0f, Pose.Rest).Key(Action, 0.62f, Pose.Rest).Key(Action, 0.68f, At(0f, 0.012f, 0f)).Key(Action, 0.85f, Pose.Rest);
        }
        else
        {
            // The charging handle pulled and let go.
            c.Key(LeftArm, 0.72f, Hand(s, s.ActionGrab + new Vector3(0f, 0.01f, 0f)))
                .Key(LeftArm, 0.77f, Hand(s, s.ActionGrab + new Vector3(0f, 0.01f, -0.06f)))
                .Key(LeftArm, 0.8f, Hand(s, s.ActionGrab + new Vector3(-0.02f, 0.03f, -0.07f)))
                .Key(LeftArm, 0.92f, Pose.Rest).Key(LeftArm, 1f, Pose.Rest);
            // The handle moves back 0.06 together with the hand, then snaps home in 2 % of the
            // clip while the hand carries on backward, so it looks released and not pushed.
            c.Key(Action, 0f, Pose.Rest).Key(Action, 0.73f, Pose.Rest).Key(Action, 0.77f, At(0f, 0f, -0.06f)).Key(Action, 0.79f, Pose.Rest);
        }
        return c;
    }

    /// <summary>
    /// The cylinder swings out, the hand pushes forward while the muzzle is up, drops out of the
    /// way, and comes back to load with the muzzle down. The cylinder stays open from 18 % to 72 %,
    /// and the loading keys must remain inside that span.
    /// </summary>
    static PoseClip CylinderReload(GunShape s)
    {
        Pose open = At(-0.045f, -0.012f, 0f, 0f, 0f, 40f);
        // Where the grab point lies once the cylinder is out: a grab at x 0 moves to -0.045. The
        // hand's keys near the open cylinder build on this, so they follow a change to the swing's
        // offset, though not to its roll.
        Vector3 swung = s.MagGrab + open.P;
        return new PoseClip(Reload)
            .Key(Rig, 0f, Pose.Rest)
            .Key(Rig, 0.08f, At(-0.04f, 0.02f, 0.02f, -5f, -10f, -35f))
            .Key(Rig, 0.18f, At(-0.04f, 0.03f, 0.02f, -10f, -10f, -30f))
            // Muzzle up to knock the empties out, down to load.
            .Key(Rig, 0.26f, At(-0.03f, 0.06f, 0f, -50f, -10f, -20f)).Key(Rig, 0.35f, At(-0.03f, 0.065f, 0f, -52f, -10f, -20f))
            .Key(Rig, 0.44f, At(-0.04f, 0f, 0.02f, 28f, -10f, -30f)).Key(Rig, 0.7f, At(-0.04f, 0f, 0.02f, 30f, -10f, -30f))
            .Key(Rig, 0.8f, At(-0.03f, 0.02f, 0.02f, -5f, -10f, -30f)).Key(Rig, 1f, Pose.Rest)
            .Key(Action, 0f, Pose.Rest).Key(Action, 0.1f, Pose.Rest).Key(Action, 0.18f, open).Key(Action, 0.72f, open).Key(Action, 0.78f, Pose.Rest)
            .Key(LeftArm, 0f, Pose.Rest).Key(LeftArm, 0.12f, Hand(s, s.MagGrab)).Key(LeftArm, 0.2f, Hand(s, swung))
            .Key(LeftArm, 0.28f, Hand(s, swung + new Vector3(0f, 0f, 0.035f))).Key(LeftArm, 0.36f, Hand(s, swung + new Vector3(0f, 0f, 0.035f)))
            .Key(LeftArm, 0.46f, Hand(s, new Vector3(-0.1f, -0.3f, -0.05f))).Key(LeftArm, 0.52f, Hand(s, new Vector3(-0.1f, -0.3f, -0.05f)))
            .Key(LeftArm, 0.6f, Hand(s, swung + new Vector3(0f, 0f, -0.04f))).Key(LeftArm, 0.7f, Hand(s, swung + new Vector3(0f, 0f, -0.035f)))
            .Key(LeftArm, 0.77f, Hand(s, s.MagGrab)).Key(LeftArm, 0.88f, Pose.Rest).Key(LeftArm, 1f, Pose.Rest);
    }

    // Shell loop: the gun rolled to show its loading port, the left hand bringing one shell after another from below.
    static readonly Pose ShellLoad = At(-0.03f, 0.02f, 0.02f, -5f, -8f, -38f);

    /// <summary>
    /// Waiting place of the next shell, 0.17 below the grab point. The open clip ends here, and the
    /// insert clip starts here.
    /// </summary>
    static Vector3 ShellInHand(GunShape s) => s.MagGrab + new Vector3(-0.02f, -0.17f, -0.03f);

    /// <summary>
    /// Turns a place in the gun frame into an offset from where the round rests in the model; a
    /// target equal to the rest gives no movement.
    /// </summary>
    static Pose RoundAt(Vector3 target, Vector3 rest) => new(target - rest, Vector3.Zero);

    /// <summary>
    /// Has to match the resting place of the model's Round part, or the shell would sit beside the
    /// fist by the difference.
    /// </summary>
    static readonly Vector3 ShellRest = new(0f, 0.045f, 0.07f);
    /// <summary>
    /// Added to the round's targets to get the fist's, which keeps the hand just below the shell
    /// while both move.
    /// </summary>
    static readonly Vector3 FistUnderRound = new(0f, -0.035f, -0.01f);

    /// <summary>
    /// The round stays at rest until 90 % and goes to the hand in the last tenth, ready for the
    /// insert clip's first key.
    /// </summary>
    static PoseClip ShellOpen(GunShape s) => new PoseClip(ReloadOpen)
        .Key(Rig, 0f, Pose.Rest).Key(Rig, 1f, ShellLoad)
        .Key(LeftArm, 0f, Pose.Rest).Key(LeftArm, 0.45f, Hand(s, s.MagGrab + new Vector3(0f, -0.08f, 0.03f)))
        .Key(LeftArm, 1f, Hand(s, ShellInHand(s) + FistUnderRound))
        .Key(Round, 0f, Pose.Rest).Key(Round, 0.9f, Pose.Rest).Key(Round, 1f, RoundAt(ShellInHand(s), ShellRest));

    /// <summary>
    /// Rig and hand end where they began, so the state can be restarted for another shell. The
    /// round ends seated at rest, and a restart puts it back in the hand as the next one.
    /// </summary>
    static PoseClip ShellInsert(GunShape s)
    {
        // With a grab height of 0, the shell goes from -0.17 up to -0.045 at 38 %, then slides to
        // its rest by 60 %. The hand turns back down after that.
        Vector3 port = s.MagGrab + new Vector3(0f, -0.01f, 0f);
        return new PoseClip(ReloadInsert)
            .Key(Rig, 0f, ShellLoad).Key(Rig, 0.6f, ShellLoad + At(0f, 0.004f, 0f, -1.5f)).Key(Rig, 1f, ShellLoad)
            .Key(Round, 0f, RoundAt(ShellInHand(s), ShellRest))
            .Key(Round, 0.38f, RoundAt(port + new Vector3(0f, -0.035f, 0f), ShellRest))
            .Key(Round, 0.6f, Pose.Rest).Key(Round, 1f, Pose.Rest)
            .Key(LeftArm, 0f, Hand(s, ShellInHand(s) + FistUnderRound))
            .Key(LeftArm, 0.38f, Hand(s, port + new Vector3(0f, -0.035f, 0f) + FistUnderRound))
            .Key(LeftArm, 0.6f, Hand(s, port + new Vector3(0f, -0.01f, 0f) + FistUnderRound))
            .Key(LeftArm, 0.75f, Hand(s, port + new Vector3(-0.01f, -0.09f, -0.02f) + FistUnderRound))
            .Key(LeftArm, 1f, Hand(s, ShellInHand(s) + FistUnderRound));
    }

    /// <summary>
    /// Begins on the insert clip's last poses. The hand is back on the fore-end at 40 %, and both
    /// then rack once to 58 % and forward to 75 %.
    /// </summary>
    static PoseClip ShellClose(GunShape s)
    {
        Pose stroke = At(0f, 0f, -0.075f);
        return new PoseClip(ReloadClose)
            .Key(Rig, 0f, ShellLoad).Key(Rig, 0.45f, At(-0.01f, 0.01f, 0f, 0f, -3f, -10f)).Key(Rig, 1f, Pose.Rest)
            .Key(Round, 0f, Pose.Rest)
            .Key(LeftArm, 0f, Hand(s, ShellInHand(s) + FistUnderRound)).Key(LeftArm, 0.4f, Pose.Rest)
            .Key(LeftArm, 0.58f, stroke).Key(LeftArm, 0.75f, Pose.Rest).Key(LeftArm, 1f, Pose.Rest)
            .Key(Action, 0f, Pose.Rest).Key(Action, 0.4f, Pose.Rest).Key(Action, 0.58f, stroke).Key(Action, 0.75f, Pose.Rest);
    }

    // Bolt: the right hand leaves the grip, lifts the handle and draws it back; rounds are pressed in from above.
    static readonly Pose BoltLifted = At(0f, 0f, 0f, 0f, 0f, 65f);
    /// <summary>
    /// Keeps the lifted roll of 65 degrees, so the handle travels back while raised. Clips pass
    /// through BoltLifted both ways; skipping it would mix the turn with the slide.
    /// </summary>
    static readonly Pose BoltBack = At(0f, 0f, -0.075f, 0f, 0f, 65f);
    static readonly Pose BoltLoad = At(-0.02f, 0.02f, 0.02f, -3f, -6f, -18f);
    /// <summary>
    /// Plays the same part for the cartridge as ShellRest does for the shell, and must match the
    /// model's Round in the same way.
    /// </summary>
    static readonly Vector3 CartridgeRest = new(0f, 0.077f, 0.05f);

    /// <summary>
    /// Unlike Hand, nothing is subtracted: the target itself is the offset, so right-hand points
    /// are measured from where that arm rests.
    /// </summary>
    static Pose RightHand(Vector3 target) => new(target, Vector3.Zero);

    /// <summary>
    /// Three grip points for the fist: handle down, lifted and drawn back. They have to follow the
    /// bolt's own poses.
    /// </summary>
    static Vector3 Knob(GunShape s) => s.ActionGrab + new Vector3(0.03f, 0f, -0.02f);
    static Vector3 KnobLifted(GunShape s) => s.ActionGrab + new Vector3(0.0f, 0.045f, -0.02f);
    /// <summary>
    /// The -0.075 equals the slide in BoltBack; change both together or the hand loses the handle.
    /// </summary>
    static Vector3 KnobBack(GunShape s) => KnobLifted(s) + new Vector3(0f, 0f, -0.075f);
    static readonly Vector3 CartridgeInHand = new(0.06f, 0.15f, -0.0f);
    static readonly Vector3 FistOverRound = new(0.02f, 0.03f, -0.03f);

    /// <summary>
    /// The hand reaches the knob at 35 % before the bolt stirs, and both then share the keys at 55
    /// % and 85 %. The bolt stays back while the hand goes for a cartridge.
    /// </summary>
    static PoseClip BoltOpen(GunShape s) => new PoseClip(ReloadOpen)
        .Key(Rig, 0f, Pose.Rest).Key(Rig, 1f, BoltLoad)
        .Key(Action, 0f, Pose.Rest).Key(Action, 0.35f, Pose.Rest).Key(Action, 0.55f, BoltLifted).Key(Action, 0.85f, BoltBack).Key(Action, 1f, BoltBack)
        .Key(RightArm, 0f, Pose.Rest).Key(RightArm, 0.35f, RightHand(Knob(s))).Key(RightArm, 0.55f, RightHand(KnobLifted(s)))
        .Key(RightArm, 0.85f, RightHand(KnobBack(s))).Key(RightArm, 1f, RightHand(CartridgeInHand + FistOverRound))
        .Key(Round, 0f, Pose.Rest).Key(Round, 0.9f, Pose.Rest).Key(Round, 1f, RoundAt(CartridgeInHand, CartridgeRest));

    /// <summary>
    /// Holds the bolt open at both ends and returns rig and hand to their first poses, so the step
    /// can repeat like the shell version.
    /// </summary>
    static PoseClip CartridgeInsert(GunShape s)
    {
        // A point just above the resting round. The cartridge comes down from 0.15 to 0.105 at 40
        // %, and is pressed to 0.077 by 60 %.
        Vector3 port = CartridgeRest + new Vector3(0.004f, 0.028f, -0.005f);
        return new PoseClip(ReloadInsert)
            .Key(Rig, 0f, BoltLoad).Key(Rig, 0.6f, BoltLoad + At(0f, -0.004f, 0f, 1.5f)).Key(Rig, 1f, BoltLoad)
            .Key(Action, 0f, BoltBack).Key(Action, 1f, BoltBack)
            .Key(Round, 0f, RoundAt(CartridgeInHand, CartridgeRest)).Key(Round, 0.4f, RoundAt(port, CartridgeRest))
            .Key(Round, 0.6f, Pose.Rest).Key(Round, 1f, Pose.Rest)
            .Key(RightArm, 0f, RightHand(CartridgeInHand + FistOverRound)).Key(RightArm, 0.4f, RightHand(port + FistOverRound))
            .Key(RightArm, 0.6f, RightHand(CartridgeRest + FistOverRound)).Key(RightArm, 0.8f, RightHand(CartridgeInHand + FistOverRound + new Vector3(0.02f, 0.02f, 0f)))
            .Key(RightArm, 1f, RightHand(CartridgeInHand + FistOverRound));
    }

    /// <summary>
    /// Undoes BoltOpen in reverse: the hand takes the drawn-back knob by 25 %, slides it forward,
    /// turns it down by 60 %, and then returns to the grip.
    /// </summary>
    static PoseClip BoltClose(GunShape s) => new PoseClip(ReloadClose)
        .Key(Rig, 0f, BoltLoad).Key(Rig, 0.6f, BoltLoad).Key(Rig, 1f, Pose.Rest)
        .Key(Round, 0f, Pose.Rest)
        .Key(Action, 0f, BoltBack).Key(Action, 0.25f, BoltBack).Key(Action, 0.45f, BoltLifted).Key(Action, 0.6f, Pose.Rest)
        .Key(RightArm, 0f, RightHand(CartridgeInHand + FistOverRound)).Key(RightArm, 0.25f, RightHand(KnobBack(s)))
        .Key(RightArm, 0.45f, RightHand(KnobLifted(s))).Key(RightArm, 0.6f, RightHand(Knob(s))).Key(RightArm, 0.9f, Pose.Rest)
        .Key(RightArm, 1f, Pose.Rest);

    /// <summary>
    /// One full open and close after a shot, with no round shown. Hand and bolt share their key
    /// times from 15 % to 70 %, so retiming one row means retiming the other.
    /// </summary>
    static PoseClip BoltCycle(GunShape s) => new PoseClip(PullBolt)
        .Key(Rig, 0f, Pose.Rest).Key(Rig, 0.35f, At(0f, 0f, 0f, -2f, 0f, -8f)).Key(Rig, 0.8f, Pose.Rest).Key(Rig, 1f, Pose.Rest)
        .Key(Action, 0f, Pose.Rest).Key(Action, 0.15f, Pose.Rest).Key(Action, 0.27f, BoltLifted).Key(Action, 0.45f, BoltBack)
        .Key(Action, 0.6f, BoltLifted).Key(Action, 0.7f, Pose.Rest)
        .Key(RightArm, 0f, Pose.Rest).Key(RightArm, 0.15f, RightHand(Knob(s))).Key(RightArm, 0.27f, RightHand(KnobLifted(s)))
        .Key(RightArm, 0.45f, RightHand(KnobBack(s))).Key(RightArm, 0.6f, RightHand(KnobLifted(s))).Key(RightArm, 0.7f, RightHand(Knob(s)))
        .Key(RightArm, 0.9f, Pose.Rest).Key(RightArm, 1f, Pose.Rest);

    /// <summary>
    /// The same 0.012 lift of the Action part as in the magazine reload, held open from 15 % to 75
    /// %. Neither hand moves.
    /// </summary>
    static PoseClip VentCycle() => new PoseClip(PullBolt)
        .Key(Rig, 0f, Pose.Rest).Key(Rig, 0.5f, At(0f, -0.005f, 0f, 1f)).Key(Rig, 1f, Pose.Rest)
        .Key(Action, 0f, Pose.Rest).Key(Action, 0.15f, At(0f, 0.012f, 0f)).Key(Action, 0.75f, At(0f, 0.012f, 0f)).Key(Action, 1f, Pose.Rest);

    // ---- the knife ----

    internal static AnimatorController ForKnife(GunShape s)
    {
        // No Reload trigger and no reload states, so code that drives both controllers can't count
        // on them here.
        var b = AnimatorController.Create(s.Name)
            .Bool(RunParam).Bool(WalkParam).Bool(AimParam).Bool(ClimbParam)
            .Trigger(InspectTrigger);
        Pose run = At(0.02f, -0.04f, -0.04f, 15f, 0f, -10f);
        b.State(KnifeIdle, 3f, x => x.Loop().Pose(new PoseClip(KnifeIdle)
            .Key(Rig, 0f, Pose.Rest).Key(Rig, 0.5f, At(0f, -0.005f, 0f, 1f, 0f, -1f)).Key(Rig, 1f, Pose.Rest)));
        b.State(Walk, 0.9f, x => x.Loop().Pose(Bob(Walk, Pose.Rest, 0.012f, 0.016f, 2f)));
        b.State(Run, 0.6f, x => x.Loop().Pose(Bob(Run, run, 0.025f, 0.035f, 4f)));
        // A slash from the upper right across to the lower left, and the backhand back up.
        b.State(Light1, 0.4f, x => x.Tag(FireTag).Pose(new PoseClip(Light1)
            .Key(Rig, 0f, At(0.03f, 0.07f, -0.03f, -25f, 25f, -30f))
            .Key(Rig, 0.22f, At(-0.12f, 0.0f, 0.13f, 10f, -50f, -20f))
            .Key(Rig, 0.42f, At(-0.27f, -0.09f, 0.05f, 30f, -80f, -10f))
            .Key(Rig, 1f, Pose.Rest)));
        // Starts close to where the first slash reaches its far point, so the two join up when
        // played in a row.
        b.State(Light2, 0.42f, x => x.Tag(FireTag).Pose(new PoseClip(Light2)
            .Key(Rig, 0f, At(-0.22f, -0.07f, 0.02f, 20f, -70f, 20f))
            .Key(Rig, 0.25f, At(-0.06f, 0.05f, 0.14f, -10f, -10f, 40f))
            .Key(Rig, 0.45f, At(0.07f, 0.09f, 0.04f, -28f, 40f, 60f))
            .Key(Rig, 1f, Pose.Rest)));
        // Drawn back to the shoulder, trembling with the held charge.
        Pose charged = At(0.05f, 0.09f, -0.12f, -35f, 12f, -20f);
        // Loops, and no transition here leaves it, so the caller has to play the next state when
        // the charge ends.
        b.State(Accumulate, 0.25f, x => x.Loop().Pose(new PoseClip(Accumulate)
            .Key(Rig, 0f, charged).Key(Rig, 0.5f, charged + At(0.003f, 0.002f, 0f, 0f, 0f, 1.5f)).Key(Rig, 1f, charged)));
        // Opens on the charged pose, so a release from Accumulate carries on without a jump. The
        // lunge is out at 22 % and held almost still until 60 %.
        b.State(DashAttack, 0.45f, x => x.Tag(FireTag).Pose(new PoseClip(DashAttack)
            .Key(Rig, 0f, charged)
            .Key(Rig, 0.22f, At(-0.1f, 0.03f, 0.3f, 0f, -15f, -90f))
            .Key(Rig, 0.6f, At(-0.1f, 0.03f, 0.28f, 0f, -15f, -90f))
            .Key(Rig, 1f, Pose.Rest)));
        // A roll of -360 looks the same as 0 but makes the knife spin once on its way up, done by
        // 70 %. Wrapping the angle would remove the spin.
        b.State(TakeOut, 0.45f, x => x.Pose(new PoseClip(TakeOut)
            .Key(Rig, 0f, At(0.04f, -0.26f, -0.05f, 50f, 0f, -360f))
            .Key(Rig, 0.7f, At(0f, 0.01f, 0f, -5f))
            .Key(Rig, 1f, Pose.Rest)));
        // The roll swings from 62 to -120 between 42 % and 60 %, which turns the other side of the
        // blade to the view.
        b.State(Inspect, 2.2f, x => x.Pose(new PoseClip(Inspect)
            .Key(Rig, 0f, Pose.Rest)
            .Key(Rig, 0.2f, At(-0.1f, 0.08f, 0.02f, -20f, -50f, 60f))
            .Key(Rig, 0.42f, At(-0.1f, 0.085f, 0.02f, -22f, -50f, 62f))
            .Key(Rig, 0.6f, At(-0.08f, 0.08f, 0.02f, -20f, -50f, -120f))
            .Key(Rig, 0.8f, At(-0.08f, 0.075f, 0.02f, -18f, -50f, -118f))
            .Key(Rig, 1f, Pose.Rest)));

        // One hand holds the knife: it dips out of the way for the throw.
        Pose dipped = At(0.06f, -0.24f, -0.08f, 40f, 10f, -20f);
        // Length and dip times match the gun's grenade state, so the throw takes equally long with
        // either; the left arm gets no keys.
        b.State(Grenade, 0.6f, x => x.Pose(new PoseClip(Grenade)
            .Key(Rig, 0f, Pose.Rest).Key(Rig, 0.15f, dipped).Key(Rig, 0.75f, dipped).Key(Rig, 1f, Pose.Rest)));
        b.Transition(Grenade, KnifeIdle, t => t.ExitTime(1f).Duration(0.1f));

        Locomotion(b, KnifeIdle, Inspect);
        // Accumulate is left out because it is held, while these three play once and fall back to
        // idle.
        foreach (string attack in (ReadOnlySpan<string>)[Light1, Light2, DashAttack])
            b.Transition(attack, KnifeIdle, t => t.ExitTime(1f).Duration(0.05f));
        b.Transition(TakeOut, KnifeIdle, t => t.ExitTime(1f).Duration(0.05f));
        return b.Build();
    }
}
