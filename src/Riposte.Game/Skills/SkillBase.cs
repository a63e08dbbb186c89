using Riposte.Engine.Audio;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;
using Riposte.Game.Foundation;

namespace Riposte.Game.Skills;

/// <summary>
/// An active skill in the player's pool: its own cooldown, a cost on the holder's shared energy. Concrete skills
/// replace <see cref="Use"/>; where they override a lifecycle step they run the base step first.
/// </summary>
public abstract class SkillBase : Component
{
    public Sprite? SWIcon;
    public string skillName = "";
    public string description = "";
    public bool canUse;
    /// <summary>True while a toggled skill runs; the holder stops regenerating energy meanwhile.</summary>
    public bool isUsing;
    public float energyNeed;
    public Clock useCD = new() { maxTime = 1f, timer = 0f };
    [NonSerialized] public AudioSource? myAS;
    [NonSerialized] public Camera? mainCamera;
    [NonSerialized] public Transform? Player;
    [NonSerialized] public Rigidbody? myrb;
    [NonSerialized] internal SkillUser? user;

    /// <summary>The holder whose energy this skill spends.</summary>
    public SkillUser? User => user;

    protected override void Awake()
    {
        myAS = GetComponent<AudioSource>();
        user = GetComponentInParent<SkillUser>();
        useCD.timer = 0f;
    }

    protected override void Start()
    {
        mainCamera = Camera.MainOf(World);
        GameObject? player = World.FindWithTag(GameTags.Player);
        Player = player?.Transform;
        myrb = player?.GetComponent<Rigidbody>();
    }

    /// <summary>Runs paused too: a paused frame has no game time, so the cooldown holds.</summary>
    protected override void Update()
    {
        // The timer tested is the one before this frame's decrement.
        canUse = useCD.timer <= 0f && user is not null && user.currentEnergy >= energyNeed;
        if (useCD.timer > 0f) useCD.timer -= Time.DeltaTime;
    }

    /// <summary>Acts on the flag from the latest per-frame step; it does not test energy or cooldown again.</summary>
    public virtual void Use()
    {
        if (canUse) EnterCD();
    }

    public void EnterCD()
    {
        useCD.timer = useCD.maxTime;
        if (user is not null) user.currentEnergy -= energyNeed;
    }
}
