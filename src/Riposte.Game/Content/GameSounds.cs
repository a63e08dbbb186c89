/*
 * Synthesises the game's sound clips as sample arrays and hands them out by name, one shared
 * instance per name. A request goes from Get to the cache, then on a miss to Generate, which looks
 * up the recipe in Makers and calls it with the clip's own name. A recipe layers clicks, rings,
 * sweeps and filtered noise on a ClipSynth and ends with Finish, which yields the samples, so
 * layers must be added before it. Compound sounds build smaller clips under suffixed names and mix
 * them in at an offset. ForWeapon is a separate table lookup that returns clip names grouped per
 * weapon and synthesises nothing.
 */
using Riposte.Engine.Audio;
using Riposte.Engine.Core;

namespace Riposte.Game.Content;

/// <summary>
/// The game's sounds, made in code from the engine's synthesiser, so no sound files are needed. Every clip is
/// deterministic (its noise is seeded from its name); <see cref="Get"/> caches one instance per name.
/// <see cref="ForWeapon"/> lists the clips of each weapon of the roster.
/// </summary>
public static class GameSounds
{
    /// <summary>
    /// The hand-written oscillators advance their phase by frequency / Rate per sample, and
    /// Generate labels its clips with the same rate. The two must agree with ClipSynth, or tones
    /// would play at the wrong pitch and speed.
    /// </summary>
    const int Rate = ClipSynth.SampleRate;

    /// <summary>
    /// Guards Cache and nothing else; Makers and Weapons are filled during type initialisation and
    /// only read afterwards.
    /// </summary>
    static readonly object Gate = new();
    static readonly Dictionary<string, AudioClip> Cache = new();

    /// <summary>
    /// Each value is a recipe, not a clip, so filling this table costs no synthesis. The recipe
    /// receives the requested name as its noise seed, which is why variants such as "footstep_1"
    /// and "footstep_2" can share a method and differ in both pitch and noise. A new entry is
    /// picked up by Names and Exists without further changes.
    /// </summary>
    static readonly Dictionary<string, Func<string, float[]>> Makers = new()
    {
        // shots
        ["shot_pistol"] = n => Shot(n, 0.35f, crack: 0.9f, decay: 0.045f, bright: 5200f, thumpHz: 170f, thump: 0.7f, echo: 0f).Finish(0.95f),
        ["shot_revolver"] = ShotRevolver,
        ["shot_rifle"] = n => Shot(n, 0.5f, crack: 1f, decay: 0.07f, bright: 6500f, thumpHz: 110f, thump: 1.5f, echo: 0.2f).Finish(0.95f),
        ["shot_smg"] = n => Shot(n, 0.25f, crack: 0.8f, decay: 0.035f, bright: 5800f, thumpHz: 125f, thump: 1.9f, echo: 0f).Finish(0.95f),
        ["shot_pump"] = ShotPump,
        ["shot_shotgun"] = ShotShotgun,
        ["shot_sniper"] = n => Shot(n, 1.1f, crack: 1.2f, decay: 0.09f, bright: 8000f, thumpHz: 90f, thump: 1.5f, echo: 0.5f).Finish(0.95f),
        ["shot_laser"] = Laser,
        // reloads, each as long as its animation
        ["reload_rifle"] = n => MagReload(n, 1.9f, outAt: 0.2f, inAt: 1.05f, chargeAt: 1.45f, pitch: 1f),
        ["reload_smg"] = n => MagReload(n, 1.6f, outAt: 0.15f, inAt: 0.85f, chargeAt: 1.2f, pitch: 1.15f),
        ["reload_pump_rifle"] = n => MagReload(n, 2.0f, outAt: 0.25f, inAt: 1.1f, chargeAt: -1f, pitch: 0.92f, rackAt: 1.55f),
        ["reload_revolver"] = ReloadRevolver,
        ["reload_laser"] = ReloadLaser,
        ["reload_rocket"] = n => MagReload(n, 2.0f, outAt: 0.3f, inAt: 1.1f, chargeAt: 1.6f, pitch: 0.75f),
        ["reload_mag_out"] = n => MagOut(n).Finish(0.7f),
        ["reload_mag_in"] = n => MagIn(n).Finish(0.8f),
        ["reload_charge"] = n => Charge(n).Finish(0.8f),
        ["reload_bolt"] = Bolt,
        ["reload_bolt_open"] = BoltOpen,
        ["reload_bolt_close"] = BoltClose,
        ["reload_cartridge_insert"] = CartridgeInsert,
        ["reload_shell_open"] = ShellOpen,
        ["reload_shell_insert"] = ShellInsert,
        ["reload_shell_close"] = n => RackClip(n, 0.5f, 0.26f, 0.09f, 0.85f, 1f),
        ["pump_rack"] = n => RackClip(n, 0.4f, 0.02f, 0.16f, 1.15f, 0.8f),
        ["revolver_cock"] = RevolverCock,
        ["revolver_close"] = RevolverClose,
        ["laser_vent"] = LaserVent,
        ["laser_power_up"] = LaserPowerUp,
        // handling
        ["weapon_aim"] = n => Rustle(n, 0.22f, 1800f, 0.5f),
        ["scope_aim"] = ScopeAim,
        ["weapon_draw"] = Draw,
        ["knife_draw"] = KnifeDraw,
        ["knife_swing"] = n => Whoosh(n, 0.3f, 900f, 3200f, 0.8f).Finish(0.7f),
        // feedback
        ["player_hurt"] = Hurt,
        ["player_death"] = Death,
        ["hit_tick"] = HitTick,
        ["headshot_ding"] = HeadshotDing,
        ["kill_1"] = n => Kill(n, 1f),
        ["kill_2"] = n => Kill(n, 1.19f),
        ["kill_3"] = n => Kill(n, 0.84f),
        ["parry_1"] = n => Clang(n, 1f),
        ["parry_2"] = n => Clang(n, 1.23f),
        ["explosion"] = n => Explosion(n, 1.8f, 1f),
        ["explosion_small"] = n => Explosion(n, 0.9f, 1.6f),
        ["rocket_launch"] = RocketLaunch,
        ["crumble"] = Crumble,
        ["throw_whoosh"] = n => Whoosh(n, 0.35f, 400f, 2600f, 0.9f).Finish(0.7f),
        ["flashbang_bang"] = FlashBang,
        ["flash_ringing"] = FlashRinging,
        // the player's body
        ["footstep_1"] = n => Footstep(n, 1f),
        ["footstep_2"] = n => Footstep(n, 0.9f),
        ["footstep_3"] = n => Footstep(n, 1.12f),
        ["footstep_4"] = n => Footstep(n, 0.8f),
        ["footsteps_walk"] = n => StepLoop(n, 1f, 2),
        ["footsteps_run"] = n => StepLoop(n, 0.6f, 2),
        ["land"] = Land,
        ["jump"] = n => Jump(n, false),
        ["jump_air"] = n => Jump(n, true),
        ["dash"] = n => Whoosh(n, 0.4f, 500f, 4000f, 1f).Finish(0.7f),
        ["jetpack_loop"] = JetLoop,
        // menus and props
        ["ui_click"] = n => Blip(n, 0.06f, 1400f, 0.6f),
        ["ui_hover"] = n => Blip(n, 0.045f, 950f, 0.3f),
        ["ui_error"] = ErrorBuzz,
        ["pickup"] = Pickup,
    };

    // weaponID order of the roster: knife, assault rifle, SMG, pump rifle, revolver, shotgun, bolt sniper, laser rifle, rocket launcher.
    static readonly WeaponSounds[] Weapons =
    [
        new("knife_swing", "knife_draw", "weapon_aim", "knife_draw", "knife_swing", "knife_draw", "knife_draw"),
        new("shot_rifle", "reload_rifle", "weapon_aim", "weapon_draw", "reload_mag_in", "reload_charge", "reload_charge"),
        new("shot_smg", "reload_smg", "weapon_aim", "weapon_draw", "reload_mag_in", "reload_charge", "reload_charge"),
        new("shot_pump", "reload_pump_rifle", "weapon_aim", "weapon_draw", "reload_mag_in", "pump_rack", "pump_rack"),
        new("shot_revolver", "reload_revolver", "weapon_aim", "weapon_draw", "reload_cartridge_insert", "revolver_close", "revolver_cock"),
        new("shot_shotgun", "reload_shell_open", "weapon_aim", "weapon_draw", "reload_shell_insert", "reload_shell_close", "reload_shell_close"),
        new("shot_sniper", "reload_bolt_open", "scope_aim", "weapon_draw", "reload_cartridge_insert", "reload_bolt_close", "reload_bolt"),
        new("shot_laser", "reload_laser", "scope_aim", "laser_power_up", "reload_mag_in", "laser_power_up", "laser_vent"),
        new("rocket_launch", "reload_rocket", "weapon_aim", "weapon_draw", "reload_mag_in", "reload_charge", "reload_charge"),
    ];

    /// <summary>
    /// Must stay below Makers: static initialisers run in textual order, so above it Makers would
    /// still be null and initialising the type would throw.
    /// </summary>
    static readonly string[] AllNames = [.. Makers.Keys];

    /// <summary>Every clip name <see cref="Get"/> knows, in a fixed order.</summary>
    public static IReadOnlyList<string> Names => AllNames;

    /// <summary>Weapons with a sound table: weaponID 0 up to this count less one.</summary>
    public static int WeaponCount => Weapons.Length;

    /// <summary>
    /// Checks the recipe table only, so it neither synthesises nor logs; null gives false.
    /// </summary>
    public static bool Exists(string name) => name is not null && Makers.ContainsKey(name);

    /// <summary>The shared clip of that name. An unknown name logs one warning and gets a short silent clip.</summary>
    public static AudioClip Get(string name)
    {
        // A dictionary lookup throws on a null key, so null is turned into an empty name and takes
        // the ordinary path from there.
        name ??= "";
        // The lock is released before synthesis, so a slow recipe does not hold up callers asking
        // for clips that are already cached.
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out AudioClip? c)) return c;
        }
        // An unknown name yields a silent clip that is cached like a real one, so later requests
        // for it return from the cache without warning again.
        AudioClip made = Generate(name) ?? Fallback(name);
        // Two threads may have missed the cache and synthesised the same clip at once.
        lock (Gate)
        {
            // The first to store wins and the later one drops its own copy, so both callers end up
            // with the same instance. Without this second look the later write would replace a
            // clip already handed out.
            if (Cache.TryGetValue(name, out AudioClip? c)) return c;
            Cache[name] = made;
            return made;
        }
    }

    /// <summary>A fresh, uncached copy of a named clip, or null when the name is unknown.</summary>
    public static AudioClip? Generate(string name)
    {
        if (name is null || !Makers.TryGetValue(name, out Func<string, float[]>? make)) return null;
        // The name is both the clip's label and the recipe's seed, so repeated calls give equal
        // samples in separate arrays.
        return new AudioClip(name, make(name), Rate);
    }

    /// <summary>The sounds of a weapon by its weaponID. An unknown id logs a warning and gets the assault rifle's.</summary>
    public static WeaponSounds ForWeapon(int weaponId)
    {
        // The cast folds both bounds into one test: -1 becomes 4294967295, which is past the end
        // just as 9 is with nine weapons.
        if ((uint)weaponId < (uint)Weapons.Length) return Weapons[weaponId];
        Log.Warning($"GameSounds: no weapon sounds for weaponID {weaponId}; the assault rifle's stand in.");
        return Weapons[1];
    }

    /// <summary>
    /// Keeps the requested name on the silent clip, so the label still shows what was asked for.
    /// </summary>
    static AudioClip Fallback(string name)
    {
        Log.Warning($"GameSounds: no sound named '{name}'; a silent clip stands in.");
        return AudioClip.Silent(name, 0.1f, Rate);
    }

    /// <summary>
    /// Shortens the envelope calls in the recipes; tau is the decay time in seconds.
    /// </summary>
    static float Exp(float t, float tau) => ClipSynth.Exp(t, tau);

    // ---- shots ----

    static ClipSynth Shot(string name, float seconds, float crack, float decay, float bright, float thumpHz, float thump, float echo)
    {
        // Builds the common gunshot from a noise body, a sharp snap, a low thump and an optional
        // echo. It returns the synth unfinished so that a caller can add layers, as ShotRevolver
        // does with its rings, before calling Finish.
        var s = new ClipSynth(name, seconds);
        var lp = new OnePole(bright);
        var hp = new OnePole(200f);
        for (int i = 0; i < s.Count; i++)
        {
            float t = s.T(i);
            // The body grows duller as it fades. For the rifle (bright 6500, decay 0.07) the
            // cutoff starts at 6800 Hz and is near 2690 Hz after 0.175 s; the added 300 Hz keeps
            // it from closing completely.
            lp.SetCutoff(bright * MathF.Exp(-t / (decay * 2.5f)) + 300f);
            // One noise sample feeds both filters. Drawing a second one would change the seeded
            // sequence and so the sound of each shot.
            float n = s.Noise();
            float body = lp.Low(n) * Exp(t, decay);
            // The high-passed part has a time constant of only 6 ms, so crack shapes the very
            // start of the shot and leaves the body alone.
            float snap = hp.High(n) * Exp(t, 0.006f) * crack;
            s.Add(i, body + snap);
        }
        // The thump falls from 1.8 times to half of thumpHz: 198 Hz down to 55 Hz for the rifle's
        // 110.
        s.SineSweep(0f, 0.25f, thumpHz * 1.8f, thumpHz * 0.5f, thump, 0.055f);
        // Comes after the noise and the thump so that both are repeated, 0.11 s later; zero skips
        // the step.
        if (echo > 0f) s.Echo(0.11f, echo);
        return s;
    }

    static float[] ShotRevolver(string name)
    {
        // A magnum: a deep boom with a long tail and the ring of the frame.
        ClipSynth s = Shot(name, 0.95f, crack: 1.3f, decay: 0.085f, bright: 7000f, thumpHz: 78f, thump: 1.5f, echo: 0.38f);
        // Two rings at unrelated pitches read as struck metal. They are added after Shot has
        // applied its echo, so they are not repeated by it.
        s.Ring(0.0f, 0.5f, 2870f, 0.06f, 0.09f);
        s.Ring(0.0f, 0.4f, 4410f, 0.04f, 0.06f);
        return s.Finish(0.97f);
    }

    static float[] ShotPump(string name)
    {
        // A rifle crack, then the fore-end racked back and forward for the next round.
        var s = new ClipSynth(name, 0.85f);
        // The shot is finished to full level on its own before mixing, so the rack's gain of 0.32
        // is relative to a known shot level. The "/shot" suffix gives its noise a seed of its own.
        s.Mix(Shot(name + "/shot", 0.5f, crack: 1.1f, decay: 0.06f, bright: 7200f, thumpHz: 115f, thump: 1.6f, echo: 0.25f).Finish(1f), 0f, 1f);
        Rack(s, 0.36f, 0.14f, 1.15f, 0.32f);   // the fire state racks back at 0.36 s, forward at 0.5 s
        return s.Finish(0.95f);
    }

    static float[] ShotShotgun(string name)
    {
        // Darker and longer than any rifle, then the heavy pump.
        var s = new ClipSynth(name, 1.05f);
        // The low bright value of 2600 and the long decay of 0.12 make this darker than the other
        // shots; the clip runs to 1.05 s to leave room for the pump.
        s.Mix(Shot(name + "/shot", 0.75f, crack: 0.8f, decay: 0.12f, bright: 2600f, thumpHz: 85f, thump: 1.2f, echo: 0.25f).Finish(1f), 0f, 1f);
        Rack(s, 0.39f, 0.15f, 0.85f, 0.35f);   // back at 0.39 s, forward at 0.54 s
        return s.Finish(0.97f);
    }

    static float[] Laser(string name)
    {
        // A falling sawtooth mixed with a sine at the same pitch, over a low hum, with a click to
        // mark the start.
        var s = new ClipSynth(name, 0.5f);
        // Phases count cycles, not radians, and are doubles so that adding many small steps does
        // not lose precision.
        double phase = 0, sub = 0;
        for (int i = 0; i < s.Count; i++)
        {
            float t = s.T(i);
            // The pitch drops from 2140 Hz towards 240 Hz, passing about 1012 Hz at 0.1 s.
            float f = 1900f * MathF.Exp(-t * 9f) + 240f;
            // Because the frequency changes with each sample, the phase is summed step by step;
            // computing it as f * t would bend the pitch wrongly.
            phase += f / Rate;
            // The hum runs at a quarter of the main frequency, two octaves down, and needs its own
            // phase to stay continuous.
            sub += f * 0.25f / Rate;
            // The fractional part of the phase, stretched from 0..1 to -1..1, is the sawtooth.
            float saw = (float)(2 * (phase - Math.Floor(phase)) - 1);
            float body = saw * 0.6f + MathF.Sin((float)(phase * 2 * Math.PI)) * 0.4f;
            // A sub-octave hum gives the beam its weight.
            float hum = MathF.Sin((float)(sub * 2 * Math.PI)) * 0.5f * Exp(t, 0.2f);
            // The 2 ms attack keeps the tone from starting with a jump; the deliberate click is
            // added separately below.
            s.Add(i, (body * Exp(t, 0.12f) + hum) * ClipSynth.Attack(t, 0.002f));
        }
        s.Click(0f, 0.5f, 6000f);
        return s.Finish(0.8f);
    }

    // ---- reloads ----

    static float[] MagReload(string name, float seconds, float outAt, float inAt, float chargeAt, float pitch, float rackAt = -1f)
    {
        // Lays out a magazine reload on a timeline given in seconds from the clip's start. Pitch
        // scales the frequencies but not the timings, so a heavier weapon sounds lower and still
        // matches its animation.
        var s = new ClipSynth(name, seconds);
        // The parts have different suffixes so that their noise differs; each is finished first,
        // which sets its level before the whole is finished again.
        s.Mix(MagOut(name + "/out", pitch).Finish(0.7f), outAt, 1f);
        // The hand fetching the new magazine.
        s.NoiseBand(outAt + 0.25f, 0.35f, 250f, 1500f, 0.05f);
        // inAt is when the magazine starts sliding in; it seats 0.1 s later. For the rifle, 1.05
        // gives the seating click at 1.15 s.
        s.Mix(MagIn(name + "/in", pitch).Finish(0.8f), inAt, 1f);
        // A negative time leaves the step out. "reload_pump_rifle" passes -1 here and racks
        // instead, at 1.55 s and, with the gap of 0.14, at 1.69 s.
        if (chargeAt >= 0f) s.Mix(Charge(name + "/charge", pitch).Finish(0.8f), chargeAt, 1f);
        if (rackAt >= 0f) Rack(s, rackAt, 0.14f, pitch * 1.1f, 0.8f);
        return s.Finish(0.8f);
    }

    static ClipSynth MagOut(string name, float pitch = 1f)
    {
        // The catch clicks at once, the magazine slides for 0.09 s and drops free at 0.11 s.
        // Returned unfinished because the standalone clip and MagReload both set the level
        // themselves.
        var s = new ClipSynth(name, 0.28f);
        s.Click(0.0f, 0.7f, 4200f * pitch);
        s.NoiseBand(0.02f, 0.09f, 900f * pitch, 3500f * pitch, 0.15f);
        s.Click(0.11f, 0.5f, 2600f * pitch);
        s.Ring(0.11f, 0.12f, 1850f * pitch, 0.15f, 0.03f);
        return s;
    }

    static ClipSynth MagIn(string name, float pitch = 1f)
    {
        // The slide comes first and the seating is at 0.1 s, where click, low thud and ring share
        // one start time so that they are heard as a single impact.
        var s = new ClipSynth(name, 0.32f);
        s.NoiseBand(0.0f, 0.1f, 700f * pitch, 3000f * pitch, 0.12f);
        s.Click(0.1f, 1f, 3800f * pitch);
        s.SineSweep(0.1f, 0.08f, 220f * pitch, 120f * pitch, 0.5f, 0.02f);
        s.Ring(0.1f, 0.2f, 2300f * pitch, 0.2f, 0.04f);
        return s;
    }

    static ClipSynth Charge(string name, float pitch = 1f)
    {
        // The charging handle pulled back and let fly home.
        var s = new ClipSynth(name, 0.45f);
        // The pull is the lighter half; the handle slams home at 0.2 s with a louder click, a low
        // thud and a longer ring. A chargeAt of 1.45 therefore lands the slam at 1.65 s.
        s.Click(0.0f, 0.6f, 3500f * pitch);
        s.NoiseBand(0.01f, 0.12f, 1100f * pitch, 4200f * pitch, 0.1f);
        s.Ring(0.0f, 0.1f, 2650f * pitch, 0.12f, 0.02f);
        s.Click(0.2f, 1f, 2800f * pitch);
        s.SineSweep(0.2f, 0.09f, 260f * pitch, 120f * pitch, 0.55f, 0.022f);
        s.Ring(0.2f, 0.22f, 1950f * pitch, 0.22f, 0.045f);
        return s;
    }

    /// <summary>A pump's fore-end going back (a slide and a catch) and forward (a heavier lock).</summary>
    static void Rack(ClipSynth s, float at, float gap, float pitch, float gain)
    {
        // Adds to the caller's synth and does not finish it, so shots, reloads and RackClip can
        // all use it. gap is measured from at, and gain scales each layer alike, which keeps their
        // balance.
        s.Click(at, 0.8f * gain, 3000f * pitch);
        s.NoiseBand(at, 0.08f, 900f * pitch, 3500f * pitch, 0.14f * gain);
        s.Ring(at + 0.01f, 0.08f, 1900f * pitch, 0.14f * gain, 0.02f);
        // The forward stroke is louder and has the only low thud, which makes it the heavier of
        // the two.
        s.Click(at + gap, 1f * gain, 2600f * pitch);
        s.SineSweep(at + gap, 0.07f, 240f * pitch, 120f * pitch, 0.5f * gain, 0.022f);
        s.Ring(at + gap, 0.14f, 2300f * pitch, 0.17f * gain, 0.03f);
    }

    static float[] RackClip(string name, float seconds, float at, float gap, float pitch, float gain)
    {
        // Wraps Rack as a clip of its own. "pump_rack" has its strokes at 0.02 s and 0.18 s,
        // "reload_shell_close" at 0.26 s and 0.35 s.
        var s = new ClipSynth(name, seconds);
        Rack(s, at, gap, pitch, gain);
        return s.Finish(0.8f);
    }

    static float[] Bolt(string name)
    {
        // Played 0.04 s into the bolt cycle; its handle lifts at 0.22 s, is back at 0.36, home at 0.48, down at 0.56.
        var s = new ClipSynth(name, 0.65f);
        // Event times here are animation times less the 0.04 s start delay: the bolt is back at
        // 0.36 - 0.04 = 0.32 s, home at 0.44 s and down at 0.52 s. Changing the delay means
        // shifting them all.
        s.Click(0.17f, 0.9f, 3300f);
        s.Ring(0.17f, 0.15f, 2450f, 0.25f, 0.03f);
        s.NoiseBand(0.2f, 0.12f, 1200f, 4000f, 0.1f);
        s.Click(0.32f, 0.7f, 3600f);
        s.NoiseBand(0.36f, 0.08f, 1200f, 4000f, 0.08f);
        s.Click(0.44f, 1f, 3000f);
        s.SineSweep(0.44f, 0.08f, 260f, 140f, 0.4f, 0.02f);
        s.Click(0.52f, 0.8f, 2800f);
        s.Ring(0.52f, 0.12f, 2050f, 0.3f, 0.04f);
        return s.Finish(0.8f);
    }

    static float[] BoltOpen(string name)
    {
        // Handle lifted (a click), bolt drawn back along its raceway: 0.28 s and 0.42 s into the opening.
        var s = new ClipSynth(name, 0.55f);
        // The lift and the end of travel are clicks with rings; the noise between them, from 0.3 s
        // to 0.41 s, is the bolt sliding and must end before the second click.
        s.Click(0.27f, 0.8f, 3600f);
        s.Ring(0.27f, 0.1f, 2800f, 0.2f, 0.025f);
        s.NoiseBand(0.3f, 0.11f, 1300f, 4500f, 0.12f);
        s.Click(0.42f, 0.7f, 3000f);
        s.Ring(0.42f, 0.12f, 2150f, 0.2f, 0.03f);
        return s.Finish(0.75f);
    }

    static float[] BoltClose(string name)
    {
        // Pushed home, then turned down into its lugs (played 0.03 s into the closing, which locks at 0.33 s).
        var s = new ClipSynth(name, 0.48f);
        // The slide ends at 0.21 s, exactly where the bolt hits home. The handle's click at 0.3 s
        // is the animation's 0.33 s less the 0.03 s start delay.
        s.NoiseBand(0.1f, 0.11f, 1200f, 4000f, 0.1f);
        s.Click(0.21f, 1f, 2900f);
        s.SineSweep(0.21f, 0.08f, 250f, 130f, 0.5f, 0.02f);
        s.Click(0.3f, 0.7f, 3800f);
        s.Ring(0.3f, 0.15f, 2500f, 0.22f, 0.035f);
        return s.Finish(0.8f);
    }

    static float[] CartridgeInsert(string name)
    {
        // The round is pressed in 0.36 s into the insert; the sound starts 0.03 s in.
        var s = new ClipSynth(name, 0.48f);
        // The slide leads into the press at 0.33 s, which is 0.36 s less the 0.03 s start delay;
        // click, ring and thud share that moment.
        s.NoiseBand(0.26f, 0.07f, 900f, 3500f, 0.1f);
        s.Click(0.33f, 0.9f, 3400f);
        s.Ring(0.33f, 0.12f, 3150f, 0.18f, 0.025f);
        s.SineSweep(0.33f, 0.06f, 340f, 200f, 0.35f, 0.015f);
        return s.Finish(0.7f);
    }

    static float[] ShellOpen(string name)
    {
        // The loading gate pressed and the action unlatched.
        var s = new ClipSynth(name, 0.32f);
        // Two steps: the lighter click at 0 and the heavier unlatching at 0.12 s, the only one
        // with a low thud and a ring.
        s.Click(0.0f, 0.7f, 2400f);
        s.NoiseBand(0.01f, 0.08f, 500f, 2200f, 0.12f);
        s.Click(0.12f, 0.9f, 2000f);
        s.SineSweep(0.12f, 0.07f, 200f, 110f, 0.45f, 0.02f);
        s.Ring(0.12f, 0.12f, 1650f, 0.15f, 0.03f);
        return s.Finish(0.75f);
    }

    static float[] ShellInsert(string name)
    {
        // The shell is thumbed in 0.33 s into the insert; the sound starts 0.03 s in.
        var s = new ClipSynth(name, 0.44f);
        // The scrape ends at 0.3 s, where the shell goes in (0.33 s less the 0.03 s start delay).
        // There is no ring, so it sounds duller than the metal cartridge.
        s.NoiseBand(0.22f, 0.08f, 600f, 2500f, 0.12f);
        s.Click(0.3f, 0.8f, 2200f);
        s.SineSweep(0.3f, 0.07f, 300f, 160f, 0.5f, 0.018f);
        return s.Finish(0.7f);
    }

    static float[] ReloadRevolver(string name)
    {
        // One timeline for the whole reload: cylinder out at 0.1 s, cases from 0.45 s, loader
        // seated at 1.3 s, cylinder closed at 1.82 s.
        var s = new ClipSynth(name, 2.3f);
        // Cylinder swung out.
        s.Click(0.1f, 0.8f, 3400f);
        s.Ring(0.1f, 0.15f, 3050f, 0.18f, 0.03f);
        // Empties knocked out: brass tinkling down.
        for (int k = 0; k < 6; k++)
        {
            // The odd cases are delayed by 0.02 s to break up the rhythm: 0.45, 0.525, 0.56,
            // 0.635, 0.67 and 0.745 s.
            float at = 0.45f + k * 0.055f + (k % 2) * 0.02f;
            // Multiplying by 5 modulo 6 visits 0, 5, 4, 3, 2, 1, so each of the six cases gets a
            // different pitch, the second jumping to 6350 Hz.
            s.Ring(at, 0.12f, 4200f + 430f * ((k * 5) % 6), 0.12f, 0.018f);
            s.Click(at, 0.25f, 6000f);
        }
        // The speed-loader seated, twisted free, the cylinder closed.
        s.NoiseBand(1.2f, 0.1f, 700f, 3000f, 0.1f);
        s.Click(1.3f, 0.9f, 3200f);
        s.SineSweep(1.3f, 0.06f, 300f, 170f, 0.4f, 0.018f);
        s.NoiseBand(1.45f, 0.12f, 1500f, 4500f, 0.06f);
        s.Click(1.82f, 1f, 2900f);
        s.Ring(1.82f, 0.25f, 2400f, 0.25f, 0.05f);
        s.SineSweep(1.82f, 0.08f, 230f, 120f, 0.5f, 0.02f);
        return s.Finish(0.8f);
    }

    static float[] RevolverCock(string name)
    {
        // Two metallic clicks 0.08 s apart, the second louder and ringing longer as the hammer
        // catches.
        var s = new ClipSynth(name, 0.24f);
        s.Click(0.0f, 0.7f, 4000f);
        s.Ring(0.0f, 0.06f, 3600f, 0.15f, 0.012f);
        s.Click(0.08f, 1f, 3600f);
        s.Ring(0.08f, 0.1f, 3300f, 0.2f, 0.018f);
        return s.Finish(0.7f);
    }

    static float[] RevolverClose(string name)
    {
        // Shares its closing click, ring and thud with the end of ReloadRevolver, moved from 1.82
        // s to 0.06 s.
        var s = new ClipSynth(name, 0.3f);
        s.NoiseBand(0.0f, 0.06f, 900f, 3000f, 0.08f);
        s.Click(0.06f, 1f, 2900f);
        s.Ring(0.06f, 0.22f, 2400f, 0.25f, 0.05f);
        s.SineSweep(0.06f, 0.08f, 230f, 120f, 0.5f, 0.02f);
        return s.Finish(0.8f);
    }

    static float[] ReloadLaser(string name)
    {
        // The charge starts at 1.35 s and lasts 0.6 s, so it ends at 1.95 s, where the final ring
        // takes over.
        var s = new ClipSynth(name, 2.1f);
        // Cell unlatched with a hiss of pressure, a fresh one clicked in, then the charge climbing.
        s.Click(0.15f, 0.8f, 3800f);
        s.NoiseBand(0.18f, 0.4f, 2000f, 8000f, 0.12f);
        s.Click(1.2f, 1f, 3300f);
        s.SineSweep(1.2f, 0.07f, 280f, 160f, 0.45f, 0.02f);
        Charging(s, 1.35f, 0.6f, 300f, 2400f, 0.35f);
        s.Ring(1.95f, 0.12f, 2640f, 0.25f, 0.04f);
        return s.Finish(0.75f);
    }

    /// <summary>A tone rising in pitch and loudness: capacitors filling.</summary>
    static void Charging(ClipSynth s, float at, float seconds, float fromHz, float toHz, float gain)
    {
        // The end is clamped to the clip's length so the loop cannot write past it. If nothing is
        // left the loop does not run, and the division by b - a below is not reached.
        int a = (int)(at * Rate), b = Math.Min(s.Count, (int)((at + seconds) * Rate));
        double phase = 0;
        for (int i = a; i < b; i++)
        {
            float u = (i - a) / (float)(b - a);
            // Pitch rises by equal ratios rather than equal steps in hertz, so the climb sounds
            // even: 300 to 2400 Hz is three octaves, with about 849 Hz at the halfway point. Both
            // frequencies must be positive.
            float f = fromHz * MathF.Pow(toHz / fromHz, u);
            phase += f / Rate;
            // Loudness wavers by a quarter either way, roughly nine and a half times over the
            // whole charge whatever its length.
            float wobble = 1f + 0.25f * MathF.Sin(u * 60f);
            // Multiplying by u starts the tone from silence. The last factor brings it down over
            // the final 10 ms, since it is at its loudest there and would otherwise stop with a
            // click.
            s.Add(i, MathF.Sin((float)(phase * 2 * Math.PI)) * gain * u * wobble * MathF.Min(1f, (b - i) / (Rate * 0.01f)));
        }
    }

    static float[] LaserVent(string name)
    {
        // Escaping gas: noise kept between the two filters' cutoffs, with a tone sinking from 1400
        // to 380 Hz under it.
        var s = new ClipSynth(name, 0.58f);
        s.Click(0.0f, 0.6f, 3000f);
        var lp = new OnePole(7000f);
        var hp = new OnePole(1500f);
        for (int i = 0; i < s.Count; i++)
        {
            float t = s.T(i);
            s.Add(i, hp.High(lp.Low(s.Noise())) * 0.5f * Exp(t, 0.18f) * ClipSynth.Attack(t, 0.01f));
        }
        s.SineSweep(0.0f, 0.45f, 1400f, 380f, 0.3f, 0.15f);
        return s.Finish(0.7f);
    }

    static float[] LaserPowerUp(string name)
    {
        // The charge climbs to 1800 Hz by 0.4 s and the first ring picks up at that same pitch,
        // with a second one a fifth above it.
        var s = new ClipSynth(name, 0.55f);
        Charging(s, 0.0f, 0.4f, 220f, 1800f, 0.5f);
        s.Ring(0.4f, 0.15f, 1800f, 0.35f, 0.05f);
        s.Ring(0.4f, 0.15f, 2700f, 0.15f, 0.04f);
        s.Click(0.0f, 0.4f, 3000f);
        return s.Finish(0.7f);
    }

    // ---- handling ----

    static float[] Draw(string name)
    {
        // Cloth or sling noise for 0.2 s, then a single metallic click at 0.22 s as the weapon
        // settles in the hand.
        var s = new ClipSynth(name, 0.42f);
        s.NoiseBand(0.0f, 0.2f, 500f, 2000f, 0.1f);
        s.Click(0.22f, 0.8f, 3500f);
        s.Ring(0.22f, 0.18f, 2700f, 0.2f, 0.035f);
        return s.Finish(0.7f);
    }

    static float[] KnifeDraw(string name)
    {
        // Steel drawn along the sheath's mouth: a bright scrape that rings on.
        var s = new ClipSynth(name, 0.5f);
        // The scrape and both rings overlap, so the blade already sounds while it is being drawn;
        // the higher ring is quieter and dies sooner.
        s.NoiseBand(0.0f, 0.22f, 3000f, 9000f, 0.08f);
        s.Ring(0.05f, 0.45f, 4230f, 0.12f, 0.12f);
        s.Ring(0.05f, 0.45f, 6370f, 0.07f, 0.08f);
        s.Click(0.22f, 0.4f, 5000f);
        return s.Finish(0.65f);
    }

    static float[] ScopeAim(string name)
    {
        // The same soft noise idea as Rustle, with a faint click near its end for the scope.
        var s = new ClipSynth(name, 0.3f);
        s.NoiseBand(0f, 0.22f, 300f, 1800f, 0.5f);
        s.Click(0.2f, 0.3f, 4500f);
        s.Ring(0.2f, 0.08f, 3900f, 0.06f, 0.015f);
        return s.Finish(0.5f);
    }

    static float[] Rustle(string name, float seconds, float cutoff, float gain)
    {
        // One band of noise across the whole clip; cutoff is only its upper edge, the lower one
        // being fixed at 300 Hz.
        var s = new ClipSynth(name, seconds);
        s.NoiseBand(0f, seconds, 300f, cutoff, gain);
        return s.Finish(0.5f);
    }

    static ClipSynth Whoosh(string name, float seconds, float lowHz, float highHz, float gain)
    {
        // Returned unfinished so that each caller sets its own level; Jump also mixes it under a
        // tone.
        var s = new ClipSynth(name, seconds);
        var lp = new OnePole(lowHz);
        var hp = new OnePole(lowHz * 0.5f);
        for (int i = 0; i < s.Count; i++)
        {
            float u = i / (float)s.Count;
            // Rises from 0 to 1 at the middle of the clip and falls back, and drives both
            // brightness and loudness so that they peak together.
            float bell = MathF.Sin(MathF.PI * u);
            // The cutoff is lowHz at the ends and highHz halfway: a knife swing goes from 900 Hz
            // to 3200 Hz at 0.15 s and back.
            lp.SetCutoff(lowHz + (highHz - lowHz) * bell);
            float n = hp.High(lp.Low(s.Noise()));
            // Squaring the bell narrows the loud part, which makes the pass sound quicker, and
            // both ends still reach near silence.
            s.Add(i, n * bell * bell * gain);
        }
        return s;
    }

    // ---- feedback ----

    static float[] Hurt(string name)
    {
        // A blow to the body and a short grunt: a falling voice through the formants of "uh".
        var s = new ClipSynth(name, 0.45f);
        s.SineSweep(0f, 0.18f, 120f, 55f, 0.9f, 0.06f);
        s.NoiseBand(0f, 0.08f, 200f, 1400f, 0.35f);
        const float f0 = 150f, f1 = 105f;
        // The voice is a stack of 24 harmonics gliding together from a 150 Hz to a 105 Hz
        // fundamental; the weights alone give it its vowel.
        for (int k = 1; k <= 24; k++)
        {
            // Each harmonic is weighted once, at its average pitch of 127.5 * k, instead of being
            // reweighted during the glide. Harmonic 5 averages 637.5 Hz, almost on the 640 peak,
            // and harmonic 9 averages 1147.5 Hz, next to the 1150 one.
            float hz = k * (f0 + f1) * 0.5f;
            // The 0.15 / k term keeps harmonics between the peaks from vanishing and favours the
            // low ones.
            float formant = Peak(hz, 640f, 160f) + 0.6f * Peak(hz, 1150f, 200f) + 0.25f * Peak(hz, 2400f, 300f) + 0.15f / k;
            s.SineSweep(0.03f, 0.36f, k * f0, k * f1, formant * 0.5f, 0.14f);
        }
        return s.Finish(0.8f);
    }

    static float[] Death(string name)
    {
        // The fall: a last heavy heartbeat pair, then a low minor chord sinking into an echo.
        var s = new ClipSynth(name, 2.2f);
        s.SineSweep(0f, 0.2f, 90f, 42f, 1f, 0.07f);
        s.SineSweep(0.32f, 0.25f, 80f, 36f, 0.8f, 0.09f);
        // A, C and E, an A minor triad; each note sinks a full octave over two seconds.
        ReadOnlySpan<float> chord = [220f, 261.63f, 329.63f];
        for (int k = 0; k < chord.Length; k++)
        {
            s.SineSweep(0.1f, 2f, chord[k], chord[k] * 0.5f, 0.32f, 0.8f);
            // A quieter upper voice set slightly off the exact octave, 440.66 Hz over 220, so the
            // chord sounds less mechanical.
            s.SineSweep(0.1f, 2f, chord[k] * 2.003f, chord[k], 0.08f, 0.5f);
        }
        s.NoiseBand(0.05f, 0.6f, 80f, 400f, 0.2f);
        // Echo comes before the low-pass so that the repeats are dulled together with the notes.
        s.Echo(0.28f, 0.35f);
        s.LowPass(2200f);
        return s.Finish(0.8f);
    }

    static float Peak(float hz, float centre, float width)
    {
        // A bell curve that is 1 at the centre and about 0.37 one width away. width must not be
        // zero.
        float d = (hz - centre) / width;
        return MathF.Exp(-d * d);
    }

    static float[] HitTick(string name)
    {
        // Very short, with a nearly steady pitch, so that rapid hits stay separate.
        var s = new ClipSynth(name, 0.07f);
        s.SineSweep(0f, 0.07f, 2300f, 2100f, 1f, 0.015f);
        s.Click(0f, 0.3f, 6000f);
        return s.Finish(0.6f);
    }

    static float[] HeadshotDing(string name)
    {
        var s = new ClipSynth(name, 0.6f);
        // The overtones at 2.76 and 5.4 times the base are not whole multiples, which gives the
        // sound of a struck bar. Higher ones are quieter and shorter, leaving the plain 1760 Hz
        // tone at the end.
        s.Ring(0f, 0.6f, 1760f, 1f, 0.16f);
        s.Ring(0f, 0.4f, 1760f * 2.76f, 0.4f, 0.07f);
        s.Ring(0f, 0.25f, 1760f * 5.4f, 0.2f, 0.03f);
        s.Click(0f, 0.3f, 7000f);
        return s.Finish(0.75f);
    }

    static float[] Kill(string name, float pitch)
    {
        // A low thump, then two rings a fifth apart (660 and 990 Hz at pitch 1), entering at 0.03
        // s and 0.08 s so they are heard as a rise. Pitch leaves the noise band as it is.
        var s = new ClipSynth(name, 0.5f);
        s.SineSweep(0f, 0.3f, 160f * pitch, 55f * pitch, 1f, 0.09f);
        s.NoiseBand(0f, 0.12f, 200f, 1500f, 0.4f);
        s.Ring(0.03f, 0.45f, 660f * pitch, 0.35f, 0.12f);
        s.Ring(0.08f, 0.4f, 990f * pitch, 0.3f, 0.1f);
        return s.Finish(0.85f);
    }

    static float[] Clang(string name, float pitch)
    {
        var s = new ClipSynth(name, 0.9f);
        // Unevenly spaced partials make the clang metallic. gains is read with the same index, so
        // both lists must keep the same length.
        ReadOnlySpan<float> partials = [620f, 1310f, 2170f, 3450f, 4720f];
        ReadOnlySpan<float> gains = [1f, 0.7f, 0.55f, 0.4f, 0.25f];
        // Higher partials fade faster: the time constant is 0.28 s for the first, 0.187 for the
        // second and about 0.093 for the fifth.
        for (int k = 0; k < partials.Length; k++)
            s.Ring(0f, 0.9f, partials[k] * pitch, gains[k], 0.28f / (1 + k * 0.5f));
        s.Click(0f, 1f, 5000f);
        return s.Finish(0.85f);
    }

    static float[] Explosion(string name, float seconds, float pitch)
    {
        // Returns finished samples, so FlashBang can mix the result directly.
        var s = new ClipSynth(name, seconds);
        var lp = new OnePole(3000f);
        var lp2 = new OnePole(3000f);
        // The fade scales with the length, so a short blast is not simply cut off: 1.8 s gives
        // 0.504 and 0.9 s gives 0.252.
        float decay = seconds * 0.28f;
        for (int i = 0; i < s.Count; i++)
        {
            float t = s.T(i);
            // The cutoff closes from 3000 Hz to 200 Hz (times pitch), faster than the loudness
            // fades, so the blast turns into a rumble.
            lp.SetCutoff(200f * pitch + 2800f * pitch * MathF.Exp(-t / (decay * 0.4f)));
            // The second filter follows the same cutoff; running the noise through both cuts the
            // highs more steeply than one filter could.
            lp2.SetCutoff(200f * pitch + 2800f * pitch * MathF.Exp(-t / (decay * 0.4f)));
            float n = lp2.Low(lp.Low(s.Noise()));
            // Filtering takes away much of the noise's level, so it is raised by 2.5 to hold its
            // own against the low sweep.
            s.Add(i, n * 2.5f * Exp(t, decay) * ClipSynth.Attack(t, 0.004f));
        }
        s.SineSweep(0f, seconds * 0.6f, 70f * pitch, 28f * pitch, 1f, decay * 0.6f);
        return s.Finish(1f);
    }

    static float[] RocketLaunch(string name)
    {
        // A soft pop out of the tube, then the motor's hiss roaring off.
        var s = new ClipSynth(name, 1.1f);
        // The pop is over by 0.12 s, while the motor below fades in over 0.05 s, so the tube is
        // heard first.
        s.SineSweep(0f, 0.12f, 160f, 60f, 0.9f, 0.04f);
        var lp = new OnePole(2500f);
        for (int i = 0; i < s.Count; i++)
        {
            float t = s.T(i);
            // The hiss darkens as the rocket leaves; the 500 Hz floor keeps the filter from
            // shutting off the tail.
            lp.SetCutoff(3500f * Exp(t, 0.5f) + 500f);
            s.Add(i, lp.Low(s.Noise()) * 1.4f * ClipSynth.Attack(t, 0.05f) * Exp(t, 0.35f));
        }
        return s.Finish(0.9f);
    }

    static float[] Crumble(string name)
    {
        // Masonry breaking up: a dull thud and a tumble of small knocks settling.
        var s = new ClipSynth(name, 1.4f);
        s.SineSweep(0f, 0.3f, 90f, 40f, 1f, 0.12f);
        s.NoiseBand(0f, 1.2f, 150f, 1200f, 0.35f);
        for (int k = 0; k < 22; k++)
        {
            // Squaring k / 22 packs the knocks early and spreads them later: about 0.02 s for the
            // first, 0.335 for the twelfth and 1.02 for the last. The k % 3 term makes the spacing
            // irregular.
            float at = 0.02f + 1.1f * (k / 22f) * (k / 22f) + 0.02f * (k % 3);
            // Gain falls from 0.6 to 0.18 across the 22 knocks, while the pitch cycles through
            // five values from 900 to 1460 Hz.
            s.Click(at, 0.6f * (1f - k / 30f), 900f + 140f * (k % 5));
        }
        return s.Finish(0.85f);
    }

    static float[] FlashBang(string name)
    {
        // Sharper and shorter than a grenade: a crack with a high ring.
        var s = new ClipSynth(name, 0.9f);
        // Reuses the explosion at 2.2 times the pitch and a short length, mixed a little lower so
        // that the click and ring stand out.
        s.Mix(Explosion(name + "/boom", 0.7f, 2.2f), 0f, 0.8f);
        s.Click(0f, 1.2f, 7000f);
        s.Ring(0f, 0.5f, 3100f, 0.15f, 0.12f);
        return s.Finish(1f);
    }

    static float[] FlashRinging(string name)
    {
        // The ears ringing after a flash: a thin tone fading over 2.5 s.
        var s = new ClipSynth(name, 2.5f);
        // Two tones 27 Hz apart beat against each other, giving a shimmer that weakens as the
        // second fades sooner.
        s.Ring(0f, 2.5f, 3520f, 0.5f, 1.1f);
        s.Ring(0f, 2.5f, 3547f, 0.25f, 0.9f);
        return s.Finish(0.45f);
    }

    // ---- the player's body ----

    static float[] Footstep(string name, float pitch)
    {
        // A single step on its own; the four footstep clips differ in pitch and in the noise
        // seeded by their names.
        var s = new ClipSynth(name, 0.16f);
        AddStep(s, 0f, pitch, 1f);
        return s.Finish(0.6f);
    }

    static void AddStep(ClipSynth s, float at, float pitch, float gain)
    {
        // Adds thud, scuff and a faint heel click to the caller's synth without finishing it, so
        // StepLoop can place several in one clip.
        s.SineSweep(at, 0.08f, 110f * pitch, 60f * pitch, 0.8f * gain, 0.025f);
        s.NoiseBand(at, 0.07f, 250f * pitch, 1400f * pitch, 0.5f * gain);
        s.Click(at + 0.004f, 0.15f * gain, 3000f * pitch);
    }

    static float[] StepLoop(string name, float seconds, int steps)
    {
        var s = new ClipSynth(name, seconds);
        // With two steps, the 0.6 s run has them at 0.01 s and 0.31 s and the 1 s walk at 0.01 s
        // and 0.51 s.
        float gap = seconds / steps;
        // Odd steps are lower, for the other foot. Keep the count even: with an odd one, two steps
        // of equal pitch would meet where the loop repeats.
        for (int k = 0; k < steps; k++) AddStep(s, k * gap + 0.01f, k % 2 == 0 ? 1f : 0.88f, 1f);
        // The ends are left unfaded because the clip is repeated, and a fade would dip the sound
        // at each pass.
        return s.Finish(0.6f, fadeEnds: false);
    }

    static float[] Land(string name)
    {
        // A body thud with two noise bands, the brighter one starting 0.02 s later and much
        // quieter.
        var s = new ClipSynth(name, 0.32f);
        s.SineSweep(0f, 0.2f, 95f, 40f, 1f, 0.06f);
        s.NoiseBand(0f, 0.16f, 150f, 1200f, 0.6f);
        s.NoiseBand(0.02f, 0.12f, 800f, 3000f, 0.15f);
        return s.Finish(0.75f);
    }

    static float[] Jump(string name, bool air)
    {
        var s = new ClipSynth(name, air ? 0.32f : 0.2f);
        // The air jump is a rush of air with a rising tone; the ground jump is a scuff with a
        // falling one and a shorter clip.
        if (air)
        {
            s.Mix(Whoosh(name + "/w", 0.32f, 700f, 3600f, 0.9f).Finish(0.7f), 0f, 0.8f);
            s.SineSweep(0f, 0.25f, 420f, 900f, 0.25f, 0.1f);
        }
        else
        {
            s.NoiseBand(0f, 0.1f, 200f, 1600f, 0.5f);
            s.SineSweep(0f, 0.1f, 140f, 90f, 0.5f, 0.03f);
            s.NoiseBand(0.02f, 0.15f, 600f, 2400f, 0.2f);
        }
        return s.Finish(0.6f);
    }

    static float[] JetLoop(string name)
    {
        // Noise with a steady roar; the ends are cross-faded so the loop has no seam.
        var s = new ClipSynth(name, 1f);
        var lp = new OnePole(900f);
        var hp = new OnePole(80f);
        for (int i = 0; i < s.Count; i++) s.Add(i, hp.High(lp.Low(s.Noise())) * 1.5f);
        // Must follow the noise loop, as it blends samples that are already there. Finish then
        // skips its fades, which would bring back the gap this removes.
        s.SeamlessLoop(0.1f);
        return s.Finish(0.6f, fadeEnds: false);
    }

    // ---- menus and props ----

    static float[] Blip(string name, float seconds, float hz, float gain)
    {
        var s = new ClipSynth(name, seconds);
        // The pitch sags by 8 percent, 1400 to 1288 Hz for the click, and the fade scales with the
        // length.
        s.SineSweep(0f, seconds, hz, hz * 0.92f, gain, seconds * 0.3f);
        // The same gain sets the final level, which is what makes hover (0.3) quieter than click
        // (0.6).
        return s.Finish(gain);
    }

    static float[] ErrorBuzz(string name)
    {
        var s = new ClipSynth(name, 0.32f);
        for (int i = 0; i < s.Count; i++)
        {
            float t = s.T(i);
            // Two bursts with 0.04 s of silence between them; skipped samples stay at zero.
            bool on = t < 0.13f || (t > 0.17f && t < 0.3f);
            if (!on) continue;
            // Two square waves 6.5 Hz apart roughen the buzz, and halving each keeps their sum
            // within the range of one.
            float a = ClipSynth.Square(t * 110f) * 0.5f + ClipSynth.Square(t * 116.5f) * 0.5f;
            s.Add(i, a * 0.5f);
        }
        // Takes the edge off the square waves and off the abrupt starts and stops of the bursts.
        s.LowPass(2500f);
        return s.Finish(0.5f);
    }

    static float[] Pickup(string name)
    {
        var s = new ClipSynth(name, 0.32f);
        // Two steady notes a fifth apart; the second starts at 0.09 s, before the first ends at
        // 0.12 s, so they join. The third sweep is only a quiet octave above the second note.
        s.SineSweep(0f, 0.12f, 880f, 880f, 0.7f, 0.05f);
        s.SineSweep(0.09f, 0.23f, 1320f, 1320f, 0.8f, 0.08f);
        s.SineSweep(0.09f, 0.23f, 2640f, 2640f, 0.15f, 0.05f);
        return s.Finish(0.6f);
    }
}
