/*
 * Drives the canvas over one enemy in two ways: damage events restart the bar's show timer and
 * spawn numbers, while Update reads health, controller state and dizziness every frame. Start
 * finds the health and controller in the parents, then Init looks up the bar and subscribes;
 * OnDestroy unsubscribes. The damage events arrive for all enemies, so both handlers compare the
 * sender with myEH first.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;
using Riposte.Game.Foundation;

namespace Riposte.Game.Enemies;

/// <summary>
/// The canvas over an enemy: a health bar whose yellow part trails the red one after damage, an eye coloured by the
/// enemy's state, the fire warning while it charges, the dizzy effect and a damage number per hit.
/// </summary>
public sealed class EnemyUI : Component
{
    const float ShowSeconds = 2f;
    const float TrailSmoothTime = 0.3f;

    public GameObject? HealthBar;
    public Image? redBar;
    public Image? yellowBar;
    public float showTimer;
    public Image? Eye;
    public GameObject? fireWarning;
    public GameObject? dizzyEffect;
    public GameObject? DamageNumberTemplate;
    public EnemyHealth? myEH;
    public EnemyController? EC;
    public Canvas? EnemyCanvas;
    public Camera? mainCamera;
    /// <summary>
    /// Speed of the yellow bar, carried from frame to frame by SmoothDamp; resetting it each frame
    /// would break the easing.
    /// </summary>
    public float velocityRef;

    [NonSerialized] Action<EnemyHealth, HitInfo>? onShowBar, onShowNumber;

    protected override void Start()
    {
        myEH = GetComponentInParent<EnemyHealth>();
        EC = GetComponentInParent<EnemyController>();
        EnemyCanvas = GetComponent<Canvas>();
        mainCamera = Camera.MainOf(World);
        Init();
    }

    /// <summary>
    /// Uses the first direct child named "HealthBar" and relies on the order inside it: child 0 is
    /// the yellow bar, child 1 the red one. Run it once per instance, since each call subscribes
    /// both handlers again while OnDestroy removes one of each.
    /// </summary>
    public void Init()
    {
        HealthBar = null;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform c = Transform.GetChild(i);
            if (c.GameObject.Name != "HealthBar") continue;
            HealthBar = c.GameObject;
            break;
        }
        if (HealthBar is not null)
        {
            Transform bar = HealthBar.Transform;
            if (bar.ChildCount > 0) yellowBar = bar.GetChild(0).GameObject.GetComponent<Image>();
            if (bar.ChildCount > 1) redBar = bar.GetChild(1).GameObject.GetComponent<Image>();
            HealthBar.SetActive(false);
        }
        fireWarning?.SetActive(false);
        onShowBar ??= ShowHealthBar;
        onShowNumber ??= ShowDamageNumber;
        EventManager.EnemyDamaged += onShowBar;
        EventManager.EnemyDamaged += onShowNumber;
    }

    protected override void OnDestroy()
    {
        if (onShowBar is not null) EventManager.EnemyDamaged -= onShowBar;
        if (onShowNumber is not null) EventManager.EnemyDamaged -= onShowNumber;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // Without a red bar the whole step is skipped, including turning the canvas to the camera
        // and counting down showTimer.
        if (redBar is not null && myEH is not null) UpdateHealthBar(dt);
        UpdateEye();
        UpdateFireWarning();
        if (dizzyEffect is not null && myEH is not null) dizzyEffect.SetActive(myEH.dizzyTimer > 0f);
    }

    void UpdateHealthBar(float dt)
    {
        if (mainCamera.Alive()) Transform.LookAt(mainCamera!.Transform.Position);
        // Fraction of health left, so 30 of 120 fills a quarter; a maximum of zero reads as empty
        // instead of dividing by it.
        float red = myEH!.maxHealth > 0f ? myEH.health / myEH.maxHealth : 0f;
        redBar!.FillAmount = red;
        if (yellowBar is not null)
        {
            // Damage leaves a yellow trail that catches up; a refill takes the yellow along at once.
            if (yellowBar.FillAmount > redBar.FillAmount)
                yellowBar.FillAmount = MathUtil.SmoothDamp(yellowBar.FillAmount, redBar.FillAmount, ref velocityRef, TrailSmoothTime, dt);
            else
                yellowBar.FillAmount = redBar.FillAmount;
        }
        if (showTimer > 0f)
        {
            showTimer -= dt;
            HealthBar?.SetActive(true);
        }
        else HealthBar?.SetActive(false);
    }

    void UpdateEye()
    {
        if (Eye is null) return;
        if (EC is null)
        {
            Eye.GameObject.SetActive(false);
            return;
        }
        // States are matched by reference against the controller's own three instances. With no
        // current state, or one that matches none of them, the eye keeps its last colour.
        EnemyStateBase? s = EC.currentState;
        if (s is null) return;
        if (ReferenceEquals(s, EC.EP)) Eye.Color = Color.Green;
        else if (ReferenceEquals(s, EC.EF)) Eye.Color = Color.Yellow;
        else if (ReferenceEquals(s, EC.EA)) Eye.Color = Color.Red;
    }

    void UpdateFireWarning()
    {
        if (fireWarning is null || EC is null || EC.EA is null) return;
        // The action is asked only while the attack state is current, so leaving that state turns
        // the warning off whatever the action would report.
        bool warn = ReferenceEquals(EC.currentState, EC.EA) && EC.EA.currentAction is { } a && a.IsWarning();
        fireWarning.SetActive(warn);
    }

    public void ShowHealthBar(EnemyHealth EH, HitInfo hit)
    {
        // Set, not added to: a run of hits keeps the bar up until 2 s after the last one.
        if (ReferenceEquals(EH, myEH)) showTimer = ShowSeconds;
    }

    public void ShowDamageNumber(EnemyHealth EH, HitInfo hit)
    {
        if (!ReferenceEquals(EH, myEH) || hit.damage == 0f || !DamageNumberTemplate.Alive()) return;
        Vector3 at = Transform.Position - Transform.Right * 0.5f;
        GameObject number = World.Instantiate(DamageNumberTemplate!, at, Quaternion.Identity);
        Text? label = number.GetComponentInChildren<Text>(includeInactive: true);
        if (label is null) return;
        // TakeDamage doubles head shots before broadcasting, so a 25 point head shot shows as 50
        // here and must not be doubled again.
        label.Value = hit.damage.ToString("F0", System.Globalization.CultureInfo.InvariantCulture);
        if (GameTags.IsHeadShot(hit)) label.Color = Color.Red;
    }
}
