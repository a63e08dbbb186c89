using System.Numerics;

namespace Riposte.Engine.Animation;

/// <summary>Keys of one bone (a child transform path) in a <see cref="PoseClip"/>, sorted by time.</summary>
public sealed class PoseTrack
{
    readonly List<PoseKey> keys = new();

    internal PoseTrack(string bonePath) { BonePath = bonePath; }

    /// <summary>'/'-separated path of child names from the pose root; empty for the root itself.</summary>
    public string BonePath { get; }

    public IReadOnlyList<PoseKey> Keys => keys;

    internal void Add(PoseKey k)
    {
        int i = keys.Count;
        while (i > 0 && keys[i - 1].Time > k.Time) i--;
        keys.Insert(i, k);
    }

    /// <summary>The offset at a fraction of the play: held before the first key and after the last.</summary>
    public void Evaluate(float t, bool smooth, out Vector3 position, out Vector3 eulerDegrees)
    {
        if (keys.Count == 0)
        {
            position = Vector3.Zero;
            eulerDegrees = Vector3.Zero;
            return;
        }
        if (t <= keys[0].Time || keys.Count == 1)
        {
            position = keys[0].Position;
            eulerDegrees = keys[0].EulerDegrees;
            return;
        }
        for (int i = 1; i < keys.Count; i++)
        {
            PoseKey b = keys[i];
            if (t > b.Time) continue;
            PoseKey a = keys[i - 1];
            float span = b.Time - a.Time;
            float u = span <= 0f ? 1f : (t - a.Time) / span;
            if (smooth) u = u * u * (3f - 2f * u);
            position = Vector3.Lerp(a.Position, b.Position, u);
            eulerDegrees = Vector3.Lerp(a.EulerDegrees, b.EulerDegrees, u);
            return;
        }
        PoseKey last = keys[^1];
        position = last.Position;
        eulerDegrees = last.EulerDegrees;
    }
}
