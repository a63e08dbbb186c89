using System.Collections;
using System.Numerics;
using Riposte.Engine.Audio;
using Riposte.Engine.Core;

namespace Riposte.Game.Skills;

/// <summary>
/// Throws grenades; while any of its grenades is still live, the same input detonates all of them instead, free and
/// whatever the cooldown. A grenade already gone (exploded or on its way out) no longer counts, so a press in the
/// frame after a blast throws again.
/// </summary>
public sealed class SkillGrenade : SkillBase
{
    public GameObject? ItemTemplate;
    public List<ThrowGrenade> grenadeList = new();
    [NonSerialized] public Transform? ThrowGrenadePoint;
    public float throwItemSpeed = 25f;
    public AudioClip? ItemThrowClip;
    [NonSerialized] bool cannotThrow;
    [NonSerialized] Wait? release;
    [NonSerialized] Action<GameObject>? addThrown;

    /// <summary>Seconds of cooldown left (the state dump skips the clock itself).</summary>
    public float CooldownLeft => useCD.timer;
    /// <summary>Grenades of this skill still live (the dump skips the list).</summary>
    public int GrenadeCount => grenadeList.Count;

    protected override void Start()
    {
        base.Start();
        cannotThrow = !ThrowSupport.Ready(World, GameObject, ItemTemplate, needsGrenade: true, out ThrowGrenadePoint);
    }

    protected override void Update()
    {
        base.Update();
        DropGone();
    }

    public override void Use()
    {
        DropGone();
        if (grenadeList.Count > 0)
        {
            DetonateAllGrenade();
            return;
        }
        if (cannotThrow || !canUse || mainCamera is null) return;
        StartRoutine(ThrowItem(mainCamera.Transform.Forward));
        EnterCD();
    }

    public void DetonateAllGrenade()
    {
        for (int i = 0; i < grenadeList.Count; i++) grenadeList[i].EC.isBoom = true;
    }

    void DropGone()
    {
        for (int i = grenadeList.Count - 1; i >= 0; i--)
        {
            ThrowGrenade g = grenadeList[i];
            if (!g.Alive() || g.GameObject.DestroyPending || g.EC.hasExploded) grenadeList.RemoveAt(i);
        }
    }

    IEnumerator ThrowItem(Vector3 throwDir) =>
        ThrowSupport.Throw(ItemTemplate!, ThrowGrenadePoint!, throwDir, throwItemSpeed, myAS, ItemThrowClip,
            release ??= Wait.Seconds(ThrowSupport.ReleaseDelay), addThrown ??= AddThrown);

    void AddThrown(GameObject copy)
    {
        if (copy.GetComponent<ThrowGrenade>() is { } g) grenadeList.Add(g);
    }
}
