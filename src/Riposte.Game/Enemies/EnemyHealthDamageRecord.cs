using Riposte.Engine.Core;
using Riposte.Engine.UI;
using Riposte.Game.Foundation;

namespace Riposte.Game.Enemies;

/// <summary>
/// A training target's damage meter: total, last hit and damage per second, reset 5 s after the last hit. The text is
/// rebuilt only when what it shows changes at its precision, and for the drifting rate at most ten times a second.
/// </summary>
public sealed class EnemyHealthDamageRecord : Component
{
    const float ResetSeconds = 5f;
    const float RateRefreshSeconds = 0.1f;

    public Text? damageTextPanel;
    public float sumDamage;
    public float lastSumDamage;
    public float singleDamage;
    public string resultText = "";
    public float resetTimer;
    public float DPSTimer;
    public EnemyHealth? enemyHealth;

    [NonSerialized] Action<EnemyHealth, HitInfo>? onDamaged;
    // The three shown numbers as last formatted; the text is rebuilt only when one of them differs.
    [NonSerialized] readonly char[] shown = new char[3 * 32];
    [NonSerialized] readonly int[] shownLength = { -1, -1, -1 };
    [NonSerialized] float sinceRebuild;

    protected override void Awake() => enemyHealth = GetComponent<EnemyHealth>();

    protected override void Start()
    {
        if (damageTextPanel is null) damageTextPanel = GetComponentInChildren<Text>(includeInactive: true);
        onDamaged ??= GetDamage;
        EventManager.EnemyDamaged += onDamaged;
    }

    protected override void OnDestroy()
    {
        if (onDamaged is not null) EventManager.EnemyDamaged -= onDamaged;
    }

    public void GetDamage(EnemyHealth EH, HitInfo hit)
    {
        if (!ReferenceEquals(EH, enemyHealth)) return;
        singleDamage = hit.damage;
        sumDamage += hit.damage;
    }

    protected override void Update()
    {
        if (damageTextPanel.Alive()) UpdateDamageText();
    }

    public void UpdateDamageText()
    {
        if (sumDamage != lastSumDamage)
        {
            lastSumDamage = sumDamage;
            resetTimer = 0f;
        }
        // Before the per-second clock has run there is no rate yet: it reads 0.0.
        float dps = DPSTimer > 0f ? sumDamage / DPSTimer : 0f;
        sinceRebuild += Time.UnscaledDeltaTime;
        bool hitChanged = Remember(0, sumDamage) | Remember(1, singleDamage);
        // The rate drifts every frame of a run; it is shown ten times a second, a new hit at once.
        bool rateChanged = (hitChanged || sinceRebuild >= RateRefreshSeconds) && Remember(2, dps);
        if (hitChanged || rateChanged)
        {
            sinceRebuild = 0f;
            resultText = "总伤害：" + Shown(0) + "\n单次伤害：" + Shown(1) + "\n每秒伤害：" + Shown(2);
            damageTextPanel!.Value = resultText;
        }
        if (Clock.CheckAddTimer(ref resetTimer, ResetSeconds))
        {
            sumDamage = lastSumDamage = singleDamage = DPSTimer = 0f;
        }
        else if (sumDamage != 0f) DPSTimer += Time.DeltaTime;
        else DPSTimer = 0f;
    }

    /// <summary>Formats <paramref name="value"/> ("F1") into its slot; true when that differs from what was there.</summary>
    bool Remember(int slot, float value)
    {
        Span<char> now = stackalloc char[32];
        if (!value.TryFormat(now, out int n, "F1", System.Globalization.CultureInfo.InvariantCulture))
        {
            n = 3;
            "NaN".AsSpan().CopyTo(now);
        }
        Span<char> before = shown.AsSpan(slot * 32, 32);
        if (shownLength[slot] == n && before[..n].SequenceEqual(now[..n])) return false;
        now[..n].CopyTo(before);
        shownLength[slot] = n;
        return true;
    }

    string Shown(int slot) => new(shown, slot * 32, shownLength[slot]);
}
