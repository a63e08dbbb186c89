/*
 * Turns a time into a value by interpolating between keys held in a private array. The
 * constructor, AddKey and MoveKey all sort that array by time, and Evaluate relies on this order
 * to find the segment around a time. Linear, EaseInOut and Constant only choose keys and slopes
 * for the same evaluation.
 */
namespace Riposte.Engine.Core;

/// <summary>One key of a curve: time, value and the slopes on either side.</summary>
public record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>A designer curve evaluated by cubic Hermite segments between keys; clamped outside the keys.</summary>
[Serializable]
public sealed class AnimationCurve
{
    Keyframe[] keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        // Cloned so that sorting leaves the caller's array in its own order.
        this.keys = (Keyframe[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public AnimationCurve() : this(Array.Empty<Keyframe>()) { }

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        // Two keys at the same time get slope 0 instead of a division by zero. Linear(0, 1, 2, 5)
        // gives slope 2.
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>Ease from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    public int Length => keys.Length;
    public Keyframe this[int index] => keys[index];
    public ReadOnlySpan<Keyframe> Keys => keys;

    public int AddKey(Keyframe key)
    {
        var list = new List<Keyframe>(keys) { key };
        list.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        keys = list.ToArray();
        // The position after sorting, found by value: if an equal key was already there, the first
        // of them is returned.
        return Array.IndexOf(keys, key);
    }

    public void MoveKey(int index, Keyframe key)
    {
        keys[index] = key;
        // The moved key may land at another index, so indices the caller holds can be stale after
        // this.
        Array.Sort(keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public float Evaluate(float time)
    {
        int n = keys.Length;
        if (n == 0) return 0f;
        if (n == 1 || time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[n - 1].Time) return keys[n - 1].Value;
        // Time now lies strictly between the first and last key, so the search can start at 1 and
        // stops before the end of the array.
        int i = 1;
        while (keys[i].Time < time) i++;
        Keyframe a = keys[i - 1], b = keys[i];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        float s = (time - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        // Hermite weights of the two values and two slopes. Slopes are per unit of time, hence the
        // factor dt. EaseInOut(0, 0, 2, 10) at time 0.5 has s = 0.25 and h01 = 0.15625, which
        // gives 1.5625.
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}
