/*
 * Runs a looping timetable of explosions over props it places itself. SetOut lays out barrels,
 * crates and walls and zeroes the clock; Update then advances the clock, releases the rockets
 * listed in Shots, throws one grenade and calls SetOut again once ResetEvery has passed. Rockets
 * get their target from First, which searches the props list that Add fills, so only objects
 * placed here can be aimed at.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Input;
using Riposte.Game.Content;
using Riposte.Game.Foundation;
using Riposte.Game.Projectiles;

namespace Riposte.Demos;

/// <summary>Sets out the props, fires the demo's rockets on time (and on R), tosses a grenade at 6 s and resets the
/// yard every 12 s.</summary>
public sealed class BlastDemoControls : Component
{
    public float ResetEvery = 12f;
    static readonly Vector3 Muzzle = new(-10f, 1.2f, -6f);
    static readonly float[] Shots = { 0.5f, 3f, 3.6f };
    const float GrenadeAt = 6f;

    readonly List<GameObject> props = new();
    float clock;
    int nextShot;
    bool grenadeThrown;

    protected override void Start() => SetOut();

    protected override void Update()
    {
        clock += Time.DeltaTime;
        // Sends at most one scheduled rocket per frame: after a long frame from 2.9 s to 3.7 s,
        // the 3 s shot goes now and the 3.6 s shot on the next frame.
        if (nextShot < Shots.Length && clock >= Shots[nextShot])
        {
            nextShot++;
            FireAtFirstStanding();
        }
        if (World.Input.IsKeyPressed(Key.R)) FireAtFirstStanding();
        if (!grenadeThrown && clock >= GrenadeAt) ThrowGrenade();
        // SetOut zeroes the clock instead of subtracting ResetEvery, so any overshoot is dropped.
        // A ResetEvery below GrenadeAt would normally restart the round before the grenade is due.
        if (clock >= ResetEvery) SetOut();
    }

    void SetOut()
    {
        foreach (GameObject p in props) GameObject.Destroy(p);
        props.Clear();
        clock = 0f;
        nextShot = 0;
        grenadeThrown = false;
        for (int i = 0; i < 5; i++) Add(PropTemplates.BarrelName, "Barrel_" + (i + 1), new Vector3(2f * i - 4f, 0f, 4f));
        for (int i = 0; i < 3; i++) Add(PropTemplates.CrateName, "Crate_" + (i + 1), new Vector3(3f * i - 3f, 0f, 7f), 20f * i);
        Add(PropTemplates.WallName, "Wall_1", new Vector3(-2f, 0f, 12f));
        Add(PropTemplates.WallName, "Wall_2", new Vector3(6f, 0f, 11f), -30f);
    }

    void Add(string template, string name, Vector3 at, float yaw = 0f)
    {
        if (PropTemplates.Place(template, name, at, yaw) is { } p) props.Add(p);
    }

    void FireAtFirstStanding()
    {
        GameObject? target = First("Barrel") ?? First("Wall") ?? First("");
        if (target is null || !World.Scenes.HasTemplate(RocketTemplates.RocketName)) return;
        Vector3 aim = target.Transform.Position + new Vector3(0f, 0.6f, 0f);
        GameObject rocket = World.Instantiate(World.Scenes.Template(RocketTemplates.RocketName)!, Muzzle, MathUtil.LookRotation(aim - Muzzle));
        rocket.GetComponent<ExplodeBullet>()!.SetBulletData(new AmmoData(100f, 40f, 25f), null, Muzzle);
    }

    /// <summary>A grenade tossed onto the open floor in front of the view; its 3 s fuse shows as its ring.</summary>
    void ThrowGrenade()
    {
        grenadeThrown = true;
        if (!World.Scenes.HasTemplate(ThrowableTemplates.GrenadeName)) return;
        GameObject g = World.Instantiate(World.Scenes.Template(ThrowableTemplates.GrenadeName)!, new Vector3(-3f, 2.5f, -2f), Quaternion.Identity);
        if (g.GetComponent<Riposte.Engine.Physics.Rigidbody>() is { } body) body.Velocity = new Vector3(2f, 2f, 3f);
    }

    /// <summary>The first prop still standing whose name starts so.</summary>
    GameObject? First(string prefix)
    {
        // Props are searched in the order they were placed, so Barrel_1 is chosen before Barrel_2;
        // one already marked for destruction is passed over.
        foreach (GameObject p in props)
            if (p.Alive() && !p.DestroyPending && p.Name.StartsWith(prefix, StringComparison.Ordinal)) return p;
        return null;
    }
}
