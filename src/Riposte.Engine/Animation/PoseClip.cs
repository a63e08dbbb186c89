using System.Numerics;

namespace Riposte.Engine.Animation;

/// <summary>
/// A procedural animation of a few bones (child transforms) over one play of a state, so models without animation
/// files can still reload, fire and inspect. Keys are offsets from each bone's rest pose. Built fluently:
/// <c>new PoseClip("reload").Key("Gun", 0, default, default).Key("Gun", 0.3f, new(0, -0.1f, 0), new(35, 0, 0))</c>.
/// </summary>
public sealed class PoseClip
{
    readonly List<PoseTrack> tracks = new();

    public PoseClip(string name, bool smooth = true)
    {
        Name = name ?? "";
        Smooth = smooth;
    }

    public string Name { get; }

    /// <summary>Eases in and out between keys; otherwise straight lines.</summary>
    public bool Smooth { get; }

    public IReadOnlyList<PoseTrack> Tracks => tracks;

    /// <summary>Adds a key to a bone's track (made on first use). <paramref name="time"/> is clamped to 0..1.</summary>
    public PoseClip Key(string bonePath, float time, Vector3 position, Vector3 eulerDegrees)
    {
        PoseTrack? t = Track(bonePath ?? "");
        if (t is null)
        {
            t = new PoseTrack(bonePath ?? "");
            tracks.Add(t);
        }
        t.Add(new PoseKey(float.IsFinite(time) ? Math.Clamp(time, 0f, 1f) : 0f, position, eulerDegrees));
        return this;
    }

    public PoseTrack? Track(string bonePath)
    {
        foreach (PoseTrack t in tracks)
            if (t.BonePath == bonePath) return t;
        return null;
    }

    public override string ToString() => Name;
}
