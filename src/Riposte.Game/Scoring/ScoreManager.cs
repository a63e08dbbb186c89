/*
 * Turns the player's hits and kills on enemies into points on a running total and its label. The
 * registered instance subscribes to EventManager in Awake; its handlers queue awards through
 * AddScoreAndText, which FlashBang calls too. Update starts ProcessScoreQueue when awards wait and
 * none is being paid, and that routine adds them to currentScore, so the total lags behind the
 * queue. isShowingScore keeps a second payout from running beside the first.
 */
using System.Collections;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;
using Riposte.Game.Enemies;
using Riposte.Game.Foundation;
using Riposte.Game.Input;

namespace Riposte.Game.Scoring;

/// <summary>
/// The score keeper. Awards are queued with a label and colour and paid out one at a time, a fixed interval apart,
/// each adding its points and dropping a floating text. The player's head shots and kills award by category.
/// </summary>
public sealed class ScoreManager : SingletonMono<ScoreManager>
{
    public static readonly Color Yellow = Color.Yellow;
    public static readonly Color Red = Color.Red;
    const string ScoreSuffix = "  //KP//";

    public float currentScore;
    public GameObject? AddScoreTextTemplate;
    public GameObject? CreatePlace;
    public Text? ScoreUI;
    public float scoreDisplayInterval = 0.1f;
    public bool isShowingScore;
    public Queue<ScoreRequest> scoreQueue = new();

    /// <summary>
    /// Stay null on a duplicate that never registered, so its OnDestroy has nothing to unsubscribe.
    /// </summary>
    [NonSerialized] Action<EnemyHealth, HitInfo>? onDamaged, onDied;
    [NonSerialized] Routine? payout;
    [NonSerialized] readonly SecondsWait payoutWait = new();
    /// <summary>
    /// NaN equals no number, so the first UpdateUI writes the label even for a score of 0.
    /// </summary>
    [NonSerialized] float shownScore = float.NaN;

    protected override void Awake()
    {
        base.Awake();
        // A duplicate must not subscribe, or one kill would be scored by both instances.
        if (!IsRegistered) return;
        currentScore = 0f;
        ScoreUI ??= GetComponent<Text>();
        onDamaged ??= EnemyDamagedScore;
        onDied ??= EnemyDiedScore;
        EventManager.EnemyDamaged += onDamaged;
        EventManager.EnemyDied += onDied;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (onDamaged is not null) EventManager.EnemyDamaged -= onDamaged;
        if (onDied is not null) EventManager.EnemyDied -= onDied;
    }

    // The payout stops with the object; the next enabled frame starts a new one.
    protected override void OnDisable()
    {
        // A stopped routine never reaches its own last lines, so the flag is cleared here; left
        // true, it would keep Update from starting another payout. Awards still queued are kept.
        payout?.Stop();
        payout = null;
        isShowingScore = false;
    }

    /// <summary>The one way to award points: rounded up; nothing for 0 or less.</summary>
    public void AddScoreAndText(float score, string scoreText, Color textColor)
    {
        // NaN and infinities are dropped. The rest round up: 12.3 queues 13, while -0.5 comes to 0
        // and queues nothing.
        if (!float.IsFinite(score)) return;
        int points = (int)MathF.Min(MathF.Ceiling(score), int.MaxValue);
        if (points <= 0) return;
        scoreQueue.Enqueue(new ScoreRequest(points, scoreText, textColor));
    }

    static bool ByPlayer(HitInfo hit)
    {
        GameObject? player = PlayerInput.ins?.Player;
        // Without the null check, a hit with no shooter would match a missing player.
        return player is not null && ReferenceEquals(hit.shooter, player);
    }

    public void EnemyDamagedScore(EnemyHealth enemy, HitInfo hit)
    {
        if (!ByPlayer(hit)) return;
        // The damage is already doubled for the head shot.
        if (GameTags.IsHeadShot(hit)) AddScoreAndText(MathF.Ceiling(hit.damage), "爆头加分", Yellow);
    }

    public void EnemyDiedScore(EnemyHealth enemy, HitInfo hit)
    {
        if (!ByPlayer(hit)) return;
        // A kill is worth the enemy's full health, not the last hit's damage: a maxHealth of 150
        // pays 150, or 300 for a bullet to the head.
        float points = MathF.Ceiling(enemy.maxHealth);
        bool onHead = hit.target is { IsDestroyed: false } t && t.Tag == GameTags.EnemyHead;
        switch (hit.attackType)
        {
            // An EntityBullet kill that missed the head falls through to the default award.
            case AttackEnum.EntityBullet when onHead:
                AddScoreAndText(points * 2f, "爆头击杀", Red);
                break;
            case AttackEnum.Boom:
                AddScoreAndText(points, "爆炸击杀！", Red);
                break;
            case AttackEnum.Knife:
                AddScoreAndText(points, "近战击杀", Red);
                break;
            case AttackEnum.Hollow:
                AddScoreAndText(points, "虚空击杀", Red);
                break;
            default:
                AddScoreAndText(points, "击杀敌人", Red);
                break;
        }
    }

    protected override void Update()
    {
        if (TimeManager.ins is { isPaused: true }) return;
        UpdateUI();
        if (!isShowingScore && scoreQueue.Count > 0) payout = StartRoutine(ProcessScoreQueue());
    }

    /// <summary>Shows the running score; the label is rebuilt only when the score changed.</summary>
    public void UpdateUI()
    {
        if (!ScoreUI.Alive() || currentScore == shownScore) return;
        shownScore = currentScore;
        ScoreUI!.Value = currentScore.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + ScoreSuffix;
    }

    public IEnumerator ProcessScoreQueue()
    {
        isShowingScore = true;
        while (scoreQueue.Count > 0)
        {
            ScoreRequest request = scoreQueue.Dequeue();
            currentScore += request.score;
            DisplayScoreText(request);
            // The wait follows the last award too: three queued together pay at about 0, 0.1 and
            // 0.2 s, and the flag clears near 0.3 s.
            yield return payoutWait.For(scoreDisplayInterval);
        }
        isShowingScore = false;
        payout = null;
    }

    public void DisplayScoreText(ScoreRequest request)
    {
        // The points are already added by now, so a missing template or place costs only the
        // floating text.
        if (!AddScoreTextTemplate.Alive() || !CreatePlace.Alive())
        {
            Log.Info("[ScoreManager] AddScoreTextTemplate 或 CreatePlace 未设置，不显示得分文字");
            return;
        }
        GameObject copy = World.Instantiate(AddScoreTextTemplate!, CreatePlace!.Transform);
        Text? label = copy.GetComponentInChildren<Text>(includeInactive: true);
        if (label is null) return;
        label.Value = "+" + request.score.ToString(System.Globalization.CultureInfo.InvariantCulture) + "  " + request.text;
        label.Color = request.color;
    }
}
