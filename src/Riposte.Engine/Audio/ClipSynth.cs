using Riposte.Engine.Core;

namespace Riposte.Engine.Audio;

/// <summary>
/// The game's sounds made in code, so no sound files are needed. Every clip is deterministic: its noise is seeded
/// from its name. <see cref="Get"/> caches one instance per name.
/// </summary>
public static class ClipSynth
{
    public const int SampleRate = 44100;

    static readonly object Gate = new();
    static readonly Dictionary<string, AudioClip> Cache = new();

    static readonly Dictionary<string, Func<string, float[]>> Makers = new()
    {
        ["shot_pistol"] = n => Shot(n, 0.35f, crack: 0.9f, decay: 0.045f, bright: 5200f, thumpHz: 170f, thump: 0.7f, echo: 0f),
        ["shot_rifle"] = n => Shot(n, 0.5f, crack: 1f, decay: 0.07f, bright: 6500f, thumpHz: 120f, thump: 0.9f, echo: 0.2f),
        ["shot_smg"] = n => Shot(n, 0.25f, crack: 0.8f, decay: 0.035f, bright: 5800f, thumpHz: 190f, thump: 0.5f, echo: 0f),
        ["shot_shotgun"] = n => Shot(n, 0.75f, crack: 0.8f, decay: 0.12f, bright: 2600f, thumpHz: 85f, thump: 1.2f, echo: 0.25f),
        ["shot_sniper"] = n => Shot(n, 1.1f, crack: 1.2f, decay: 0.09f, bright: 8000f, thumpHz: 95f, thump: 1f, echo: 0.45f),
        ["shot_laser"] = Laser,
        ["reload_mag_out"] = MagOut,
        ["reload_mag_in"] = MagIn,
        ["reload_bolt"] = Bolt,
        ["reload_shell_insert"] = ShellInsert,
        ["weapon_aim"] = n => Rustle(n, 0.22f, 1800f, 0.5f),
        ["weapon_draw"] = Draw,
        ["knife_swing"] = n => Whoosh(n, 0.3f, 900f, 3200f, 0.8f),
        ["hit_tick"] = HitTick,
        ["headshot_ding"] = HeadshotDing,
        ["kill_1"] = n => Kill(n, 1f),
        ["kill_2"] = n => Kill(n, 1.19f),
        ["kill_3"] = n => Kill(n, 0.84f),
        ["parry_1"] = n => Clang(n, 1f),
        ["parry_2"] = n => Clang(n, 1.23f),
        ["explosion"] = n => Explosion(n, 1.8f, 1f),
        ["explosion_small"] = n => Explosion(n, 0.9f, 1.6f),
        ["footstep_1"] = n => Footstep(n, 1f),
        ["footstep_2"] = n => Footstep(n, 0.9f),
        ["footstep_3"] = n => Footstep(n, 1.12f),
        ["footstep_4"] = n => Footstep(n, 0.8f),
        ["footsteps_walk"] = n => StepLoop(n, 1f, 2),
        ["footsteps_run"] = n => StepLoop(n, 0.6f, 2),
        ["land"] = Land,
        ["jump"] = n => Jump(n, false),
        ["jump_air"] = n => Jump(n, true),
        ["dash"] = n => Whoosh(n, 0.4f, 500f, 4000f, 1f),
        ["jetpack_loop"] = JetLoop,
        ["ui_click"] = n => Blip(n, 0.06f, 1400f, 0.6f),
        ["ui_hover"] = n => Blip(n, 0.045f, 950f, 0.3f),
        ["ui_error"] = ErrorBuzz,
        ["pickup"] = Pickup,
    };

    static readonly string[] AllNames = MakeNames();

    static string[] MakeNames()
    {
        var names = new string[Makers.Count];
        Makers.Keys.CopyTo(names, 0);
        return names;
    }

    /// <summary>Every clip name <see cref="Get"/> knows, in a fixed order.</summary>
    public static IReadOnlyList<string> Names => AllNames;

    public static bool Exists(string name) => name is not null && Makers.ContainsKey(name);

    /// <summary>The shared clip of that name. An unknown name logs one warning and gets a short silent clip.</summary>
    public static AudioClip Get(string name)
    {
        name ??= "";
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out AudioClip? c)) return c;
        }
        AudioClip made = Generate(name) ?? Fallback(name);
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out AudioClip? c)) return c;
            Cache[name] = made;
            return made;
        }
    }

    static AudioClip Fallback(string name)
    {
        Log.Warning($"ClipSynth: no sound named '{name}'; a silent clip stands in.");
        return AudioClip.Silent(name, 0.1f, SampleRate);
    }

    /// <summary>A fresh, uncached copy of a named clip, or null when the name is unknown.</summary>
    public static AudioClip? Generate(string name)
    {
        if (name is null || !Makers.TryGetValue(name, out Func<string, float[]>? make)) return null;
        return new AudioClip(name, make(name), SampleRate);
    }

    // ---- the sounds ----

    static float[] Shot(string name, float seconds, float crack, float decay, float bright, float thumpHz, float thump, float echo)
    {
        var s = new Synth(name, seconds);
        var lp = new OnePole(bright);
        var hp = new OnePole(200f);
        for (int i = 0; i < s.Count; i++)
        {
            float t = s.T(i);
            lp.SetCutoff(bright * MathF.Exp(-t / (decay * 2.5f)) + 300f);
            float n = s.Noise();
            float body = lp.Low(n) * Exp(t, decay);
            float snap = hp.High(n) * Exp(t, 0.006f) * crack;
            s.Add(i, body + snap);
        }
        s.SineSweep(0f, 0.25f, thumpHz * 1.8f, thumpHz * 0.5f, thump, 0.055f);
        if (echo > 0f) s.Echo(0.11f, echo);
        return s.Finish(0.95f);
    }

    static float[] Laser(string name)
    {
        var s = new Synth(name, 0.4f);
        double phase = 0;
        for (int i = 0; i < s.Count; i++)
        {
            float t = s.T(i);
            float f = 1900f * MathF.Exp(-t * 9f) + 240f;
            phase += f / SampleRate;
            float saw = (float)(2 * (phase - Math.Floor(phase)) - 1);
            s.Add(i, (saw * 0.6f + MathF.Sin((float)(phase * 2 * Math.PI)) * 0.4f) * Exp(t, 0.12f) * Attack(t, 0.002f));
        }
        return s.Finish(0.75f);
    }

    static float[] MagOut(string name)
    {
        var s = new Synth(name, 0.28f);
        s.Click(0.0f, 0.7f, 4200f);
        s.NoiseBand(0.02f, 0.09f, 900f, 3500f, 0.15f);
        s.Click(0.11f, 0.5f, 2600f);
        s.Ring(0.11f, 0.12f, 1850f, 0.15f, 0.03f);
        return s.Finish(0.7f);
    }

    static float[] MagIn(string name)
    {
        var s = new Synth(name, 0.32f);
        s.NoiseBand(0.0f, 0.1f, 700f, 3000f, 0.12f);
        s.Click(0.1f, 1f, 3800f);
        s.SineSweep(0.1f, 0.08f, 220f, 120f, 0.5f, 0.02f);
        s.Ring(0.1f, 0.2f, 2300f, 0.2f, 0.04f);
        return s.Finish(0.8f);
    }

    static float[] Bolt(string name)
    {
        var s = new Synth(name, 0.5f);
        s.Click(0.0f, 0.9f, 3300f);
        s.Ring(0.0f, 0.15f, 2450f, 0.25f, 0.03f);
        s.NoiseBand(0.02f, 0.12f, 1200f, 4000f, 0.1f);
        s.Click(0.26f, 1f, 3000f);
        s.Ring(0.26f, 0.2f, 2050f, 0.3f, 0.04f);
        s.SineSweep(0.26f, 0.08f, 260f, 140f, 0.4f, 0.02f);
        return s.Finish(0.8f);
    }

    static float[] ShellInsert(string name)
    {
        var s = new Synth(name, 0.22f);
        s.NoiseBand(0.0f, 0.06f, 600f, 2500f, 0.12f);
        s.Click(0.06f, 0.8f, 2200f);
        s.SineSweep(0.06f, 0.07f, 300f, 160f, 0.5f, 0.018f);
        return s.Finish(0.7f);
    }

    static float[] Draw(string name)
    {
        var s = new Synth(name, 0.42f);
        s.NoiseBand(0.0f, 0.2f, 500f, 2000f, 0.1f);
        s.Click(0.22f, 0.8f, 3500f);
        s.Ring(0.22f, 0.18f, 2700f, 0.2f, 0.035f);
        return s.Finish(0.7f);
    }

    static float[] Rustle(string name, float seconds, float cutoff, float gain)
    {
        var s = new Synth(name, seconds);
        s.NoiseBand(0f, seconds, 300f, cutoff, gain);
        return s.Finish(0.5f);
    }

    static float[] Whoosh(string name, float seconds, float lowHz, float highHz, float gain)
    {
        var s = new Synth(name, seconds);
        var lp = new OnePole(lowHz);
        var hp = new OnePole(lowHz * 0.5f);
        for (int i = 0; i < s.Count; i++)
        {
            float u = i / (float)s.Count;
            float bell = MathF.Sin(MathF.PI * u);
            lp.SetCutoff(lowHz + (highHz - lowHz) * bell);
            float n = hp.High(lp.Low(s.Noise()));
            s.Add(i, n * bell * bell * gain);
        }
        return s.Finish(0.7f);
    }

    static float[] HitTick(string name)
    {
        var s = new Synth(name, 0.07f);
        s.SineSweep(0f, 0.07f, 2300f, 2100f, 1f, 0.015f);
        s.Click(0f, 0.3f, 6000f);
        return s.Finish(0.6f);
    }

    static float[] HeadshotDing(string name)
    {
        var s = new Synth(name, 0.6f);
        s.Ring(0f, 0.6f, 1760f, 1f, 0.16f);
        s.Ring(0f, 0.4f, 1760f * 2.76f, 0.4f, 0.07f);
        s.Ring(0f, 0.25f, 1760f * 5.4f, 0.2f, 0.03f);
        s.Click(0f, 0.3f, 7000f);
        return s.Finish(0.75f);
    }

    static float[] Kill(string name, float pitch)
    {
        var s = new Synth(name, 0.5f);
        s.SineSweep(0f, 0.3f, 160f * pitch, 55f * pitch, 1f, 0.09f);
        s.NoiseBand(0f, 0.12f, 200f, 1500f, 0.4f);
        s.Ring(0.03f, 0.45f, 660f * pitch, 0.35f, 0.12f);
        s.Ring(0.08f, 0.4f, 990f * pitch, 0.3f, 0.1f);
        return s.Finish(0.85f);
    }

    static float[] Clang(string name, float pitch)
    {
        var s = new Synth(name, 0.9f);
        ReadOnlySpan<float> partials = [620f, 1310f, 2170f, 3450f, 4720f];
        ReadOnlySpan<float> gains = [1f, 0.7f, 0.55f, 0.4f, 0.25f];
        for (int k = 0; k < partials.Length; k++)
            s.Ring(0f, 0.9f, partials[k] * pitch, gains[k], 0.28f / (1 + k * 0.5f));
        s.Click(0f, 1f, 5000f);
        return s.Finish(0.85f);
    }

    static float[] Explosion(string name, float seconds, float pitch)
    {
        var s = new Synth(name, seconds);
        var lp = new OnePole(3000f);
        var lp2 = new OnePole(3000f);
        float decay = seconds * 0.28f;
        for (int i = 0; i < s.Count; i++)
        {
            float t = s.T(i);
            lp.SetCutoff(200f * pitch + 2800f * pitch * MathF.Exp(-t / (decay * 0.4f)));
            lp2.SetCutoff(200f * pitch + 2800f * pitch * MathF.Exp(-t / (decay * 0.4f)));
            float n = lp2.Low(lp.Low(s.Noise()));
            s.Add(i, n * 2.5f * Exp(t, decay) * Attack(t, 0.004f));
        }
        s.SineSweep(0f, seconds * 0.6f, 70f * pitch, 28f * pitch, 1f, decay * 0.6f);
        return s.Finish(1f);
    }

    static float[] Footstep(string name, float pitch)
    {
        var s = new Synth(name, 0.16f);
        AddStep(s, 0f, pitch, 1f);
        return s.Finish(0.6f);
    }

    static void AddStep(Synth s, float at, float pitch, float gain)
    {
        s.SineSweep(at, 0.08f, 110f * pitch, 60f * pitch, 0.8f * gain, 0.025f);
        s.NoiseBand(at, 0.07f, 250f * pitch, 1400f * pitch, 0.5f * gain);
        s.Click(at + 0.004f, 0.15f * gain, 3000f * pitch);
    }

    static float[] StepLoop(string name, float seconds, int steps)
    {
        var s = new Synth(name, seconds);
        float gap = seconds / steps;
        for (int k = 0; k < steps; k++) AddStep(s, k * gap + 0.01f, k % 2 == 0 ? 1f : 0.88f, 1f);
        return s.Finish(0.6f, fadeEnds: false);
    }

    static float[] Land(string name)
    {
        var s = new Synth(name, 0.32f);
        s.SineSweep(0f, 0.2f, 95f, 40f, 1f, 0.06f);
        s.NoiseBand(0f, 0.16f, 150f, 1200f, 0.6f);
        s.NoiseBand(0.02f, 0.12f, 800f, 3000f, 0.15f);
        return s.Finish(0.75f);
    }

    static float[] Jump(string name, bool air)
    {
        var s = new Synth(name, air ? 0.32f : 0.2f);
        if (air)
        {
            var w = Whoosh(name + "/w", 0.32f, 700f, 3600f, 0.9f);
            for (int i = 0; i < s.Count && i < w.Length; i++) s.Add(i, w[i] * 0.8f);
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
        var s = new Synth(name, 1f);
        var lp = new OnePole(900f);
        var hp = new OnePole(80f);
        for (int i = 0; i < s.Count; i++) s.Add(i, hp.High(lp.Low(s.Noise())) * 1.5f);
        s.SeamlessLoop(0.1f);
        return s.Finish(0.6f, fadeEnds: false);
    }

    static float[] Blip(string name, float seconds, float hz, float gain)
    {
        var s = new Synth(name, seconds);
        s.SineSweep(0f, seconds, hz, hz * 0.92f, gain, seconds * 0.3f);
        return s.Finish(gain);
    }

    static float[] ErrorBuzz(string name)
    {
        var s = new Synth(name, 0.32f);
        for (int i = 0; i < s.Count; i++)
        {
            float t = s.T(i);
            bool on = t < 0.13f || (t > 0.17f && t < 0.3f);
            if (!on) continue;
            float a = Square(t * 110f) * 0.5f + Square(t * 116.5f) * 0.5f;
            s.Add(i, a * 0.5f);
        }
        s.LowPass(2500f);
        return s.Finish(0.5f);
    }

    static float[] Pickup(string name)
    {
        var s = new Synth(name, 0.32f);
        s.SineSweep(0f, 0.12f, 880f, 880f, 0.7f, 0.05f);
        s.SineSweep(0.09f, 0.23f, 1320f, 1320f, 0.8f, 0.08f);
        s.SineSweep(0.09f, 0.23f, 2640f, 2640f, 0.15f, 0.05f);
        return s.Finish(0.6f);
    }

    // ---- building blocks ----

    static float Exp(float t, float tau) => MathF.Exp(-t / tau);

    static float Attack(float t, float rise) => t >= rise ? 1f : t / rise;

    static float Square(float cycles) => cycles - MathF.Floor(cycles) < 0.5f ? 1f : -1f;

    /// <summary>One-pole filter; Low is the low-passed signal, High the rest.</summary>
    struct OnePole
    {
        float a, y;

        public OnePole(float cutoff) { a = 0; y = 0; SetCutoff(cutoff); }

        public void SetCutoff(float hz) => a = 1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(hz, 1f, SampleRate * 0.49f) / SampleRate);

        public float Low(float x) => y += a * (x - y);

        public float High(float x) => x - Low(x);
    }

    /// <summary>A sample buffer with a seeded noise source and the shapes the sounds are built of.</summary>
    sealed class Synth
    {
        readonly float[] buf;
        int length;
        uint state;

        public Synth(string name, float seconds)
        {
            buf = new float[Math.Max(1, (int)(seconds * SampleRate))];
            length = buf.Length;
            state = Fnv(name) | 1u;
        }

        public int Count => buf.Length;

        public float T(int i) => i / (float)SampleRate;

        public void Add(int i, float v) => buf[i] += v;

        static uint Fnv(string s)
        {
            uint h = 2166136261;
            foreach (char c in s) { h ^= c; h *= 16777619; }
            return h;
        }

        /// <summary>Uniform in [-1, 1) from xorshift32.</summary>
        public float Noise()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) / 8388608f - 1f;
        }

        int Index(float t) => Math.Clamp((int)(t * SampleRate), 0, buf.Length);

        public void SineSweep(float at, float seconds, float fromHz, float toHz, float gain, float tau)
        {
            int a = Index(at), b = Index(at + seconds);
            double phase = 0;
            for (int i = a; i < b; i++)
            {
                float t = (i - a) / (float)SampleRate;
                float u = t / seconds;
                float f = fromHz * MathF.Pow(toHz / fromHz, u);
                phase += f / SampleRate;
                float release = Math.Min(1f, (b - i) / (SampleRate * 0.006f));   // no click where the tone is cut
                buf[i] += MathF.Sin((float)(phase * 2 * Math.PI)) * gain * Exp(t, tau) * Attack(t, 0.001f) * release;
            }
        }

        /// <summary>A decaying sine: a struck metal partial.</summary>
        public void Ring(float at, float seconds, float hz, float gain, float tau) => SineSweep(at, seconds, hz, hz, gain, tau);

        /// <summary>A few milliseconds of bright noise.</summary>
        public void Click(float at, float gain, float brightHz)
        {
            var hp = new OnePole(brightHz);
            int a = Index(at), b = Index(at + 0.012f);
            for (int i = a; i < b; i++)
            {
                float t = (i - a) / (float)SampleRate;
                buf[i] += hp.High(Noise()) * gain * Exp(t, 0.0025f);
            }
        }

        /// <summary>Band-limited noise under a rise-and-fall envelope.</summary>
        public void NoiseBand(float at, float seconds, float lowHz, float highHz, float gain)
        {
            // Two low-pass stages: one alone leaves too much hiss above the band.
            var lp = new OnePole(highHz);
            var lp2 = new OnePole(highHz);
            var hp = new OnePole(lowHz);
            int a = Index(at), b = Index(at + seconds);
            for (int i = a; i < b; i++)
            {
                float u = (i - a) / (float)Math.Max(1, b - a);
                float env = MathF.Sin(MathF.PI * MathF.Sqrt(u));
                buf[i] += hp.High(lp2.Low(lp.Low(Noise()))) * gain * env * 2.5f;
            }
        }

        public void LowPass(float hz)
        {
            var lp = new OnePole(hz);
            for (int i = 0; i < buf.Length; i++) buf[i] = lp.Low(buf[i]);
        }

        /// <summary>Fed-back, darkened repeats: the room answering.</summary>
        public void Echo(float delay, float gain)
        {
            int d = Math.Max(1, (int)(delay * SampleRate));
            var lp = new OnePole(2500f);
            for (int i = d; i < buf.Length; i++) buf[i] += lp.Low(buf[i - d]) * gain;
        }

        /// <summary>Blends the last span into the first and drops it, so that the end runs on into the start.</summary>
        public void SeamlessLoop(float seconds)
        {
            int n = Math.Min(length / 2, (int)(seconds * SampleRate));
            int start = length - n;
            for (int i = 0; i < n; i++)
            {
                float u = i / (float)n;
                buf[i] = buf[i] * u + buf[start + i] * (1f - u);
            }
            length = start;
        }

        /// <summary>Scales to the given peak and softens the ends so that nothing clicks.</summary>
        public float[] Finish(float peak, bool fadeEnds = true)
        {
            float[] outBuf = length == buf.Length ? buf : buf[..length];
            float max = 0f;
            foreach (float v in outBuf) max = MathF.Max(max, MathF.Abs(v));
            if (max > 0f)
            {
                float k = peak / max;
                for (int i = 0; i < outBuf.Length; i++) outBuf[i] *= k;
            }
            if (fadeEnds)
            {
                int f = Math.Min(outBuf.Length / 4, SampleRate / 1000 * 3);
                for (int i = 0; i < f; i++) outBuf[outBuf.Length - 1 - i] *= i / (float)f;
            }
            return outBuf;
        }
    }
}
