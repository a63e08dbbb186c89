using System.Globalization;
using Riposte.Engine.Core;
using Riposte.Engine.UI;
using Riposte.Game.Enemies;
using Riposte.Game.Foundation;
using Riposte.Game.Player;

namespace Riposte.Game.Hud;

/// <summary>
/// The health bar: a white fill for the health in front of a yellow one for health plus the recoverable yellow part,
/// the readout in seconds, and the hurt and recovery flashes. The bar frame's length stands for the total it shows;
/// it grows at once and shrinks back to the health once the yellow part is gone.
/// </summary>
public sealed class PlayerHealthUI : Component
{
    public Text? HealthText;
    public Image? HealthImg;
    public Image? YellowHealthImg;
    public RectTransform? HealthBarImg;
    public Image? HurtedImg;
    public Image? RecoverImg;
    public float pastSumHealth;
    /// <summary>The bar frame's length for the maximum health (its width: the bar lies along the screen's bottom).</summary>
    public float originHeight;
    public float velocityRef, velocityRef2, velocityRef3;

    [NonSerialized] readonly char[] buffer = new char[96];
    [NonSerialized] int length;
    [NonSerialized] bool subscribed;

    const string YellowOpen = "<color=red><size=70%>-", YellowClose = "s</size></color> ";

    protected override void Awake()
    {
        if (HealthBarImg.Alive()) originHeight = HealthBarImg!.SizeDelta.X;
    }

    protected override void OnEnable()
    {
        if (subscribed) return;
        EventManager.EnemyDied += RecoverEffect;
        subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!subscribed) return;
        EventManager.EnemyDied -= RecoverEffect;
        subscribed = false;
    }

    protected override void Start()
    {
        if (PlayerHealth.ins is { } ph) pastSumHealth = ph.currentHealth + ph.yellowHealth.Value;
    }

    protected override void Update()
    {
        PlayerHealth? ph = PlayerHealth.ins;
        if (ph is null) return;
        float h = ph.currentHealth, y = ph.yellowHealth.Value;
        float dt = Time.DeltaTime;
        ShowText(h, y);

        // An empty total (dead with the pool drained) shows empty fills: no 0/0 into the smoothing state.
        float share = pastSumHealth > 0f ? h / pastSumHealth : 0f;
        float sumShare = pastSumHealth > 0f ? (h + y) / pastSumHealth : 0f;
        if (HealthImg.Alive()) HealthImg!.FillAmount = Damp(HealthImg.FillAmount, share, ref velocityRef, 0.08f, dt);
        if (YellowHealthImg.Alive()) YellowHealthImg!.FillAmount = Damp(YellowHealthImg.FillAmount, sumShare, ref velocityRef2, 0.08f, dt);

        float max = ph.maxHealth;
        // Tested against the total before this frame: with no yellow part the total follows the health, and a gain
        // must still lengthen the bar at once rather than ease in.
        bool grew = pastSumHealth < h + y;
        if (y <= 0f)
        {
            pastSumHealth = h;
            if (max > 0f) SetBar(Damp(BarLength, h / max * originHeight, ref velocityRef3, 0.2f, dt));
        }
        if (grew)
        {
            pastSumHealth = h + y;
            velocityRef3 = 0f;
            if (max > 0f) SetBar(pastSumHealth / max * originHeight);
        }
    }

    /// <summary>Smooth-damp that starts over from the target when its state was broken by a bad value.</summary>
    static float Damp(float current, float target, ref float velocity, float time, float dt)
    {
        if (!float.IsFinite(target)) target = 0f;
        if (!float.IsFinite(current) || !float.IsFinite(velocity))
        {
            velocity = 0f;
            return target;
        }
        return MathUtil.SmoothDamp(current, target, ref velocity, time, dt);
    }

    float BarLength => HealthBarImg.Alive() ? HealthBarImg!.SizeDelta.X : 0f;

    void SetBar(float lengthNow)
    {
        if (!HealthBarImg.Alive() || !float.IsFinite(lengthNow)) return;
        HealthBarImg!.SizeDelta = new System.Numerics.Vector2(lengthNow, HealthBarImg.SizeDelta.Y);
    }

    void ShowText(float h, float y)
    {
        if (!HealthText.Alive()) return;
        length = 0;
        AppendF1(h);
        Append("s ");
        if (y > 0f)
        {
            Append(YellowOpen);
            AppendF1(y);
            Append(YellowClose);
        }
        HealthText!.SetCharacters(buffer.AsSpan(0, length));
    }

    void Append(string s)
    {
        s.AsSpan().CopyTo(buffer.AsSpan(length));
        length += s.Length;
    }

    void AppendF1(float v)
    {
        if (v.TryFormat(buffer.AsSpan(length), out int n, "F1", CultureInfo.InvariantCulture)) length += n;
    }

    public void ShowHurtEffect()
    {
        if (!HurtedImg.Alive()) return;
        if (HurtedImg!.GetComponent<HudFade>() is { } fade) fade.Restart();
        // Mirrored at random so hits in a row do not flash the same way.
        Random random = World.Random;
        var s = HurtedImg.Transform.LocalScale;
        HurtedImg.Transform.LocalScale = new System.Numerics.Vector3(
            s.X * (random.Next(2) == 0 ? -1f : 1f), s.Y * (random.Next(2) == 0 ? -1f : 1f), s.Z);
    }

    public void RecoverEffect(EnemyHealth enemy, HitInfo hit)
    {
        if (enemy is null || enemy.recoverToPlayer == 0f) return;
        if (RecoverImg.Alive() && RecoverImg!.GetComponent<HudFade>() is { } fade) fade.Restart();
    }
}
