/*
 * Turns keys and mouse buttons into weapon choice, animation, sound and camera changes for the
 * preview scene. The scene builder fills the arrays, all indexed by weapon id, then Start makes
 * the muzzle flash and selects weapon 0. Update needs that selection, since it indexes with
 * Current. Each frame it handles selection and view first, then the movement and aim parameters,
 * then the knife's own branch or the gun's firing and reloading. Reload sounds and the insert loop
 * are timed by comparing the animation's progress with that of the previous frame.
 */
using Riposte.Engine.Animation;
using Riposte.Engine.Audio;
using Riposte.Engine.Core;
using Riposte.Engine.Input;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;
using Riposte.Game.Content;

namespace Riposte.Demos;

/// <summary>
/// The weapon preview's keys: 1-9 pick a weapon (knife first), F or the left button fires (slashes), R reloads
/// (a shell or cartridge loop loads three), the right button aims, I inspects, G throws a grenade, W walks, Shift runs,
/// C climbs, Q held charges the knife (released: dash attack), Tab looks at the table.
/// </summary>
public sealed class WeaponPreviewControls : Component
{
    public GameObject?[] Weapons = new GameObject?[WeaponModels.Count];
    public Animator?[] Animators = new Animator?[WeaponModels.Count];
    public Transform?[] Muzzles = new Transform?[WeaponModels.Count];
    public Transform?[] CastPoints = new Transform?[WeaponModels.Count];
    public GameObject?[] Reticles = new GameObject?[WeaponModels.Count];
    public AudioSource? Source;
    public Text? Label;
    /// <summary>
    /// -1 until Start has selected a weapon, so the first Select(0) is not taken for a repeat.
    /// </summary>
    public int Current = -1;
    public bool TableView;

    static string[] Names => WeaponRoster.Names;
    /// <summary>
    /// Divides the field of view while aiming, by weapon id: 4 at id 6 narrows it to a quarter.
    /// </summary>
    static readonly float[] Zoom = [1f, 1.3f, 1.25f, 1.5f, 1.4f, 1.15f, 4f, 3f, 1.2f];
    const string Legend = "1-9 weapon  F fire  R reload  RMB aim  I inspect  G grenade  W walk  Shift run  C climb  Q knife charge  Tab table";

    /// <summary>
    /// lastHash and lastTime hold the animator state and progress seen last frame; inserts counts
    /// the rounds loaded in the current reload.
    /// </summary>
    [NonSerialized] int inserts, combo, lastHash;
    [NonSerialized] float lastTime;
    [NonSerialized] bool climbing, aiming;
    [NonSerialized] ParticleSystem? flash;

    protected override void Start()
    {
        GameObject? template = WeaponModels.MuzzleFlashTemplate();
        // One flash instance serves all weapons; Select moves it from muzzle to muzzle.
        if (template is not null) flash = World.Instantiate(template).GetComponent<ParticleSystem>();
        Select(0);
    }

    Animator? Anim => Current >= 0 ? Animators[Current] : null;

    void Select(int id)
    {
        // Pressing the current weapon's key again does not replay its take-out.
        if (id == Current) return;
        // The model is activated before its animator is told to play.
        for (int i = 0; i < Weapons.Length; i++) Weapons[i]?.SetActive(i == id);
        Current = id;
        inserts = 0;
        Anim?.Play(WeaponAnimations.TakeOut, 0, 0f);
        Play(GameSounds.ForWeapon(id).TakeOutWeaponClip);
        if (Label is not null) Label.Value = $"{id + 1}  {Names[id]}\n{Legend}";
        if (flash is not null && Muzzles[id] is Transform m)
        {
            // The local pose is reset because the previous muzzle's offsets would not fit this
            // one.
            flash.Transform.SetParent(m, worldPositionStays: false);
            flash.Transform.LocalPosition = default;
            flash.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            flash.Transform.LocalScale = System.Numerics.Vector3.One;
        }
    }

    void Play(AudioClip clip) => Source?.PlayOneShot(clip);

    protected override void Update()
    {
        InputDevices input = World.Input;
        for (int i = 0; i < WeaponModels.Count; i++)
            if (input.IsKeyPressed(Key.Digit1 + i)) Select(i);
        if (input.IsKeyPressed(Key.Tab)) TableView = !TableView;
        Transform.Position = TableView ? WeaponPreview.TableEye : WeaponPreview.EyePosition;
        Transform.LocalRotation = MathUtil.Euler(TableView ? 40f : 4f, 0f, 0f);
        // Set each frame, after selection, so a weapon picked while looking at the table stays
        // hidden until the view returns.
        Weapons[Current]?.SetActive(!TableView);

        Animator? anim = Anim;
        if (anim is null) return;
        WeaponSounds sounds = GameSounds.ForWeapon(Current);
        bool knife = Current == WeaponModels.KnifeId;
        bool run = input.IsKeyDown(Key.LeftShift) && input.IsKeyDown(Key.W);
        anim.SetBool(WeaponAnimations.RunParam, run);
        // Walk is off while running, so the two parameters are never both true.
        anim.SetBool(WeaponAnimations.WalkParam, !run && input.IsKeyDown(Key.W));
        if (input.IsKeyPressed(Key.C)) climbing = !climbing;
        anim.SetBool(WeaponAnimations.ClimbParam, climbing);
        aiming = !knife && Current != WeaponModels.ShotgunId && input.IsButtonDown(MouseButton.Right);
        if (!knife) anim.SetBool(WeaponAnimations.AimParam, aiming);
        if (Reticles[Current] is GameObject reticle) reticle.SetActive(aiming);
        // Recomputed each frame, so releasing the button or changing weapon restores the normal
        // view by itself.
        if (Camera.Main is Camera main) main.FieldOfView = PlayerRig.FieldOfView / (aiming ? Zoom[Current] : 1f);
        if (input.IsKeyPressed(Key.I)) anim.SetTrigger(WeaponAnimations.InspectTrigger);

        bool fire = input.IsKeyPressed(Key.F) || input.IsButtonPressed(MouseButton.Left);
        if (knife)
        {
            if (input.IsKeyPressed(Key.Q)) anim.Play(WeaponAnimations.Accumulate, 0, 0f);
            if (input.IsKeyReleased(Key.Q))
            {
                anim.Play(WeaponAnimations.DashAttack, 0, 0f);
                Play(sounds.FireClip);
            }
            if (fire)
            {
                // The counter alternates the two slashes: 0 plays Light1, 1 plays Light2, 2 plays
                // Light1 again.
                anim.Play(combo++ % 2 == 0 ? WeaponAnimations.Light1 : WeaponAnimations.Light2, 0, 0f);
                Play(sounds.FireClip);
            }
            // The knife has no reload or casing, so the timing below is for the other weapons
            // only.
            return;
        }

        AnimatorStateInfo state = anim.GetCurrentStateInfo(0);
        // A new state starts from zero progress; otherwise the old state's time could hide its
        // early marks.
        if (state.FullPathHash != lastHash) { lastHash = state.FullPathHash; lastTime = 0f; }
        float now = state.NormalizedTime;
        // True only in the frame that crosses x: for 0.6, going from 0.58 to 0.62 passes, and the
        // next frame, starting at 0.62, does not.
        bool Passes(float x) => lastTime < x && now >= x;
        if (fire && !state.IsTag(WeaponAnimations.ReloadTag))
        {
            anim.Play(aiming ? WeaponAnimations.AimFire : WeaponAnimations.Fire, 0, 0f);
            Play(sounds.FireClip);
            flash?.Play();
            // Each ejected casing is removed after 4 seconds, so long firing does not pile them
            // up.
            if (CastPoints[Current] is Transform port && WeaponModels.CasingTemplate(Current) is GameObject casing)
                World.Destroy(World.Instantiate(casing, port.Position, port.Rotation), 4f);
        }
        if (input.IsKeyPressed(Key.R))
        {
            inserts = 0;
            anim.SetTrigger(WeaponAnimations.ReloadTrigger);
            Play(sounds.ReloadOutOfAmmoClip);
        }
        if (state.IsName(WeaponAnimations.ReloadInsert))
        {
            if (Passes(0.05f)) Play(sounds.ReloadInsertClip);
            if (Passes(0.6f)) inserts++;
            // Replaying the same state leaves its hash unchanged, so now is zeroed by hand to let
            // the marks fire again. Inserts reach 1 and 2 and loop; at 3 the clip runs on to its
            // end.
            if (Passes(0.9f) && inserts < 3) { anim.Play(WeaponAnimations.ReloadInsert, 0, 0f); now = 0f; }
        }
        if (state.IsName(WeaponAnimations.ReloadClose) && Passes(0.05f)) Play(sounds.ReloadCloseClip);
        if (state.IsName(WeaponAnimations.PullBolt) && Passes(0.05f)) Play(sounds.PullBoltClip);
        if (input.IsKeyPressed(Key.G)) anim.PlayInFixedTime(WeaponAnimations.Grenade, 0, 0f);
        // Stored last, since every Passes check above compares with the previous frame.
        lastTime = now;
    }
}
