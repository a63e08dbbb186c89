using Riposte.Engine.Core;
using Riposte.Engine.UI;

namespace Riposte.Game.Enemies;

/// <summary>
/// The three enemy options, applied to every live enemy each frame (so enemies spawned later get them on their first
/// frame in the registry): see through walls, teleport, doubled health.
/// </summary>
public sealed class DiificultyManager : Component
{
    public bool perspectiveCheat;
    public bool transmitCheat;
    public bool healthDouble;
    public Toggle? perspectiveToggle;
    public Toggle? transmitToggle;
    public Toggle? healthDoubleToggle;

    protected override void Start()
    {
        if (perspectiveToggle.Alive())
        {
            perspectiveToggle!.SetIsOnWithoutNotify(perspectiveCheat);
            perspectiveToggle.OnValueChanged.AddListener(v => perspectiveCheat = v);
        }
        if (transmitToggle.Alive())
        {
            transmitToggle!.SetIsOnWithoutNotify(transmitCheat);
            transmitToggle.OnValueChanged.AddListener(v => transmitCheat = v);
        }
        if (healthDoubleToggle.Alive())
        {
            healthDoubleToggle!.SetIsOnWithoutNotify(healthDouble);
            healthDoubleToggle.OnValueChanged.AddListener(v => healthDouble = v);
        }
    }

    protected override void Update()
    {
        EnemyManager? manager = EnemyManager.ins;
        if (manager is null) return;
        List<GameObject> list = manager.EnemyList;
        for (int i = 0; i < list.Count; i++)
        {
            GameObject enemy = list[i];
            if (!enemy.Alive()) continue;
            EnemyController? ec = enemy.GetComponent<EnemyController>();
            if (ec?.EF is not null) ec.EF.canPerspective = perspectiveCheat;
            EnemyTransmit? transmit = enemy.GetComponent<EnemyTransmit>();
            if (transmit is not null) transmit.canTransmit = transmitCheat;
            EnemyHealth? eh = enemy.GetComponent<EnemyHealth>();
            if (eh is not null && eh.isHealthDoubled != healthDouble) ApplyDoubling(eh, healthDouble);
        }
    }

    /// <summary>On: twice the maximum, fully healed. Off: half the maximum, health kept up to it.</summary>
    static void ApplyDoubling(EnemyHealth eh, bool on)
    {
        if (on)
        {
            eh.maxHealth *= 2f;
            eh.health = eh.maxHealth;
        }
        else
        {
            eh.maxHealth *= 0.5f;
            eh.health = MathF.Min(eh.health, eh.maxHealth);
        }
        eh.isHealthDoubled = on;
    }
}
