using System.Numerics;
using Riposte.Engine.Core;

namespace Riposte.Engine.Animation;

/// <summary>
/// Moves bones (child transforms) from an <see cref="Animator"/>'s states each LateUpdate: every state's
/// <see cref="PoseClip"/> (from the controller, or set here per state name) is evaluated at the state's time and
/// cross-faded with the next state's. Keys are offsets from the rest pose each bone had when first bound; bones a
/// clip leaves out go back to rest. Higher layers cover the bones their clips name, by the layer weight.
/// </summary>
public sealed class PoseDriver : Component
{
    struct Bone
    {
        public Transform Transform;
        public Vector3 RestPosition;
        public Quaternion RestRotation;
    }

    /// <summary>The animator read; when null, the nearest one on this object or its ancestors.</summary>
    public Animator? Animator;

    /// <summary>Where bone paths start; when null, this object.</summary>
    public Transform? Root;

    /// <summary>0 shows the rest pose, 1 the full animation.</summary>
    public float Weight = 1f;

    Dictionary<string, PoseClip> clipsByState = new();

    [NonSerialized] Bone[] bones = Array.Empty<Bone>();
    [NonSerialized] Dictionary<PoseClip, int[]>? trackBones;
    [NonSerialized] readonly Dictionary<Transform, (Vector3 pos, Quaternion rot)> rest = new();
    [NonSerialized] AnimatorController? boundFor;
    [NonSerialized] bool dirty = true;
    [NonSerialized] Vector3[] posA = Array.Empty<Vector3>(), eulA = Array.Empty<Vector3>(), posB = Array.Empty<Vector3>(),
        eulB = Array.Empty<Vector3>(), outPos = Array.Empty<Vector3>(), outEul = Array.Empty<Vector3>();
    [NonSerialized] bool[] hasA = Array.Empty<bool>(), hasB = Array.Empty<bool>();

    /// <summary>Bones found for the clips in use.</summary>
    public int BoneCount => bones.Length;

    /// <summary>Shows <paramref name="clip"/> for a state instead of the controller's pose (null removes the override).</summary>
    public void SetClip(string stateName, PoseClip? clip)
    {
        if (clip is null) clipsByState.Remove(stateName);
        else clipsByState[stateName] = clip;
        dirty = true;
    }

    public PoseClip? ClipFor(AnimatorState? state)
    {
        if (state is null) return null;
        return clipsByState.TryGetValue(state.Name, out PoseClip? c) ? c : state.Pose;
    }

    /// <summary>Finds the bones again (after the hierarchy changed).</summary>
    public void Rebind() => dirty = true;

    protected internal override void LateUpdate() => Apply();

    /// <summary>Poses the bones from the animator's state now.</summary>
    public void Apply()
    {
        Animator ??= GetComponentInParent<Animator>();
        Animator? anim = Animator;
        if (anim is null || !anim.Alive() || anim.Controller is null) return;
        if (dirty || boundFor != anim.Controller) Bind(anim.Controller);
        int n = bones.Length;
        if (n == 0) return;

        for (int layer = 0; layer < anim.LayerCount; layer++)
        {
            AnimatorPose pose = anim.GetPose(layer);
            bool anyA = Evaluate(ClipFor(pose.State), pose.State, pose.NormalizedTime, posA, eulA, hasA);
            bool anyB = Evaluate(ClipFor(pose.NextState), pose.NextState, pose.NextNormalizedTime, posB, eulB, hasB);
            if (layer > 0 && !anyA && !anyB) continue;
            float blend = pose.BlendWeight;
            float w = layer == 0 ? 1f : anim.GetLayerWeight(layer);
            for (int i = 0; i < n; i++)
            {
                if (layer > 0 && !hasA[i] && !hasB[i]) continue;
                Vector3 p = Vector3.Lerp(hasA[i] ? posA[i] : Vector3.Zero, hasB[i] ? posB[i] : Vector3.Zero, blend);
                Vector3 e = Vector3.Lerp(hasA[i] ? eulA[i] : Vector3.Zero, hasB[i] ? eulB[i] : Vector3.Zero, blend);
                if (layer == 0)
                {
                    outPos[i] = p;
                    outEul[i] = e;
                }
                else
                {
                    outPos[i] = Vector3.Lerp(outPos[i], p, w);
                    outEul[i] = Vector3.Lerp(outEul[i], e, w);
                }
            }
        }

        float k = Math.Clamp(float.IsFinite(Weight) ? Weight : 0f, 0f, 1f);
        for (int i = 0; i < n; i++)
        {
            ref Bone b = ref bones[i];
            if (!b.Transform.GameObject.Alive()) continue;
            b.Transform.SetLocalPositionAndRotation(b.RestPosition + outPos[i] * k,
                b.RestRotation * MathUtil.Euler(outEul[i] * k));
        }
    }

    bool Evaluate(PoseClip? clip, AnimatorState? state, float time, Vector3[] pos, Vector3[] eul, bool[] has)
    {
        Array.Clear(has);
        if (clip is null || trackBones is null || !trackBones.TryGetValue(clip, out int[]? map)) return false;
        float t = AnimatorPose.PlayFraction(state, time);
        bool any = false;
        for (int j = 0; j < map.Length; j++)
        {
            int bi = map[j];
            if (bi < 0) continue;
            clip.Tracks[j].Evaluate(t, clip.Smooth, out pos[bi], out eul[bi]);
            has[bi] = true;
            any = true;
        }
        return any;
    }

    void Bind(AnimatorController controller)
    {
        dirty = false;
        boundFor = controller;
        Transform root = Root ?? Transform;
        var clips = new List<PoseClip>();
        foreach (AnimatorLayer l in controller.Layers)
            foreach (AnimatorState s in l.States)
                if (ClipFor(s) is PoseClip c && !clips.Contains(c)) clips.Add(c);

        var index = new Dictionary<Transform, int>();
        var list = new List<Bone>();
        trackBones = new Dictionary<PoseClip, int[]>();
        foreach (PoseClip c in clips)
        {
            var map = new int[c.Tracks.Count];
            for (int j = 0; j < map.Length; j++)
            {
                string path = c.Tracks[j].BonePath;
                Transform? t = path.Length == 0 ? root : root.Find(path);
                if (t is null)
                {
                    Log.Warning($"PoseDriver on '{Name}': pose '{c.Name}' moves '{path}', which is not under '{root.GameObject.Name}'; that track is skipped.");
                    map[j] = -1;
                    continue;
                }
                if (!index.TryGetValue(t, out int bi))
                {
                    if (!rest.TryGetValue(t, out var r))
                    {
                        r = (t.LocalPosition, t.LocalRotation);
                        rest[t] = r;
                    }
                    bi = list.Count;
                    index[t] = bi;
                    list.Add(new Bone { Transform = t, RestPosition = r.pos, RestRotation = r.rot });
                }
                map[j] = bi;
            }
            trackBones[c] = map;
        }
        // Bones no longer animated go back to rest.
        foreach (Bone old in bones)
            if (!index.ContainsKey(old.Transform) && old.Transform.GameObject.Alive())
                old.Transform.SetLocalPositionAndRotation(old.RestPosition, old.RestRotation);

        bones = list.ToArray();
        int n = bones.Length;
        posA = new Vector3[n]; eulA = new Vector3[n]; posB = new Vector3[n]; eulB = new Vector3[n];
        outPos = new Vector3[n]; outEul = new Vector3[n];
        hasA = new bool[n]; hasB = new bool[n];
    }
}
