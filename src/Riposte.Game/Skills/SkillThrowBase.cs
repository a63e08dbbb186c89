using System.Collections;
using System.Numerics;
using Riposte.Engine.Audio;
using Riposte.Engine.Core;

namespace Riposte.Game.Skills;

/// <summary>Throws one item (the flash-bang) from the throw point along the view; energy and cooldown are charged at
/// the press, before the item leaves the hand.</summary>
public sealed class SkillThrowBase : SkillBase
{
    public GameObject? ItemTemplate;
    [NonSerialized] public Transform? ThrowGrenadePoint;
    public float throwItemSpeed = 20f;
    public AudioClip? ItemThrowClip;
    [NonSerialized] bool cannotThrow;
    [NonSerialized] Wait? release;

    /// <summary>Seconds of cooldown left (the state dump skips the clock itself).</summary>
    public float CooldownLeft => useCD.timer;

    protected override void Start()
    {
        base.Start();
        cannotThrow = !ThrowSupport.Ready(World, GameObject, ItemTemplate, needsGrenade: false, out ThrowGrenadePoint);
    }

    public override void Use()
    {
        if (cannotThrow || !canUse || mainCamera is null) return;
        StartRoutine(ThrowItem(mainCamera.Transform.Forward));
        EnterCD();
    }

    IEnumerator ThrowItem(Vector3 throwDir) =>
        ThrowSupport.Throw(ItemTemplate!, ThrowGrenadePoint!, throwDir, throwItemSpeed, myAS, ItemThrowClip,
            release ??= Wait.Seconds(ThrowSupport.ReleaseDelay), static _ => { });
}
