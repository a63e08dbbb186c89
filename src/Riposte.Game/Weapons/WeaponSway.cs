/*
 * Offsets the weapon's local position against a rest pose taken in Start, and sends a random
 * camera impulse per shot. Update eases the offset toward a clamped target from the mouse
 * movement, or toward zero while aiming. The shake hangs on the weapon's OnFire event, subscribed
 * only while this component is enabled.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Game.Foundation;
using Riposte.Game.Player;

namespace Riposte.Game.Weapons;

/// <summary>The in-hand weapon lags the look a little and shakes the camera on each shot; aiming centres it.</summary>
public sealed class WeaponSway : Component
{
    // 移动晃动效果
    public float sway = 0.015f;
    public float maxSway = 0.06f;
    public float smoothSway = 6f;
    // 偏移量
    public Vector3 swayOffset;
    public Vector3 tacticalOffset;
    // 其他
    [NonSerialized] public ImpulseSource? CIS;
    public float shakeForce = 0.07f;
    [NonSerialized] public WeaponBase? GBscript;
    public Vector3 originalPos;

    /// <summary>
    /// Kept so that OnDisable removes the same delegate OnEnable added.
    /// </summary>
    [NonSerialized] Action? shakeHandler;

    protected override void Awake()
    {
        GBscript = GetComponent<WeaponBase>();
        CIS = GetComponent<ImpulseSource>();
    }

    protected override void Start() => originalPos = Transform.LocalPosition;

    protected override void OnEnable()
    {
        if (GBscript is not null) GBscript.OnFire += shakeHandler ??= OnFireShake;
    }

    protected override void OnDisable()
    {
        if (GBscript is not null && shakeHandler is not null) GBscript.OnFire -= shakeHandler;
    }

    protected override void Update()
    {
        if (TimeManager.ins is { isPaused: true }) return;
        float tx = 0f, ty = 0f;
        if (GBscript is not { isAiming: true } && MouseLook.ins is { } look)
        {
            // With the defaults, a mouseX of 10 gives 0.15, cut to 0.06.
            tx = Math.Clamp(look.mouseX * sway, -maxSway, maxSway);
            ty = Math.Clamp(look.mouseY * sway, -maxSway, maxSway);
        }
        // At 60 frames a second t is 0.1; the upper bound stops a long frame from overshooting the
        // target.
        float t = Math.Clamp(Time.DeltaTime * smoothSway, 0f, 1f);
        swayOffset = Vector3.Lerp(swayOffset, new Vector3(tx, ty, 0f), t);
        Transform.LocalPosition = swayOffset + tacticalOffset + originalPos;
    }

    public void OnFireShake()
    {
        if (CIS is null) return;
        Random random = World.Random;
        Vector2 d = random.InsideUnitCircle();
        // A near-zero vector has no usable direction, so it is left unnormalized.
        if (d.Length() > 0.001f) d = Vector2.Normalize(d) * random.Range(0.5f, 1f);
        // With the default force, a normalized kick ends between 0.028 and 0.084 long.
        float k = random.Range(0.8f, 1.2f);
        CIS.GenerateImpulse(new Vector3(d.X * shakeForce * k, d.Y * shakeForce * k, 0f));
    }
}
