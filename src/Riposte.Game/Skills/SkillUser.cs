using Riposte.Engine.Audio;
using Riposte.Engine.Core;
using Riposte.Game.Foundation;
using Riposte.Game.Input;

namespace Riposte.Game.Skills;

/// <summary>
/// The skill holder: the shared energy pool and the two fixed slots, the first on the first-skill input (Q), the
/// second on the second-skill input (Shift). Every skill below the holder is in the pool; the equipped ones are the
/// entries of <see cref="currentSkillList"/>, which may be empty.
/// </summary>
public sealed class SkillUser : Component
{
    public const int maxSkillCount = 2;

    public List<SkillBase?> currentSkillList = new();
    public float currentEnergy;
    public float maxEnergy = 100f;
    public float energyRegenRate = 5f;
    [NonSerialized] public AudioSource? myAS;

    protected override void Start()
    {
        currentEnergy = maxEnergy;
        myAS = GetComponent<AudioSource>();
    }

    protected override void Update()
    {
        // Paused: no regeneration, and the presses are not kept for later.
        if (TimeManager.ins is { isPaused: true }) return;
        RecoverEnergy();
        PlayerInput? input = PlayerInput.ins;
        if (input is null) return;
        if (input.inputSkill) Slot(0)?.Use();
        if (input.inputChangeSkill) Slot(1)?.Use();
    }

    /// <summary>The live skill in a slot, or null for an empty, destroyed or missing entry.</summary>
    public SkillBase? Slot(int index)
    {
        if (index < 0 || index >= currentSkillList.Count) return null;
        SkillBase? skill = currentSkillList[index];
        return skill.Alive() ? skill : null;
    }

    public void RecoverEnergy()
    {
        for (int i = 0; i < currentSkillList.Count; i++)
            if (currentSkillList[i] is { IsDestroyed: false, isUsing: true }) return;
        // The clamp also brings back energy a drain took below 0.
        currentEnergy = Math.Clamp(currentEnergy + energyRegenRate * Time.DeltaTime, 0f, MathF.Max(maxEnergy, 0f));
    }

    public void ConsumeEnergy(SkillBase skill) => currentEnergy -= skill.energyNeed;
}
