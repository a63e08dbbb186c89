/*
 * Refreshes the speed dial, weapon panel and energy bar once per frame from the player's movement,
 * the gun slot and a skill user, and does nothing while the game is paused. The numeric labels are
 * formatted into one shared character buffer, so a number has to reach its label before the next
 * one is written. Missing widgets are skipped, and a missing player or gun shows as zeros.
 */
using System.Globalization;
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;
using Riposte.Game.Foundation;
using Riposte.Game.Player;
using Riposte.Game.Skills;
using Riposte.Game.Weapons;

namespace Riposte.Game.Hud;

/// <summary>The speed dial and readout, the weapon panel (ammunition, name, icon) and the energy bar.</summary>
public sealed class SumPlayerUI : Component
{
    public Text? MoveSpeedUI;
    public GameObject? PanelPointerUI;
    public float currentLogicAngle = 135f;
    public float updateTimer;
    [NonSerialized] public GunController? gunBase;
    public Text? AmmoTextUI;
    public Text? WeaponBarUI;
    public Image? GunImageUI;
    public SkillUser? propUser;
    public Image? EnergyUI;
    public Text? EnergyTextUI;
    public float refVelocity;

    /// <summary>
    /// The longest ammunition text is two 11-character integers and a slash, 23 characters, so it
    /// fits.
    /// </summary>
    [NonSerialized] readonly char[] buffer = new char[32];

    protected override void Update()
    {
        if (TimeManager.ins is { isPaused: true }) return;
        PlayerMove? pm = PlayerMove.ins;
        float speed = pm is null ? 0f : pm.moveSpeed;
        if (!float.IsFinite(speed)) speed = 0f;
        float dt = Time.DeltaTime;

        // 135° at rest, 3° less per km/h, stopped at -180° (105 km/h).
        float target = Math.Clamp(speed * -3.6f * 3f + 135f, -180f, 135f);
        // Smoothing runs on this unwrapped field, not on the angle read back from the transform.
        // Wrapped, -10° becomes 350°, and the needle would sweep the long way round. At speed 10
        // the target is 135 - 108 = 27°.
        currentLogicAngle = MathUtil.SmoothDamp(currentLogicAngle, target, ref refVelocity, 0.1f, dt);
        if (PanelPointerUI.Alive())
            PanelPointerUI!.Transform.LocalEulerAngles = new Vector3(0f, 0f, MathUtil.Wrap360(currentLogicAngle));

        updateTimer += dt;
        // Limits how often the readout changes: at 60 frames per second a frame adds about 0.017,
        // so the text is redrawn every second frame.
        if (updateTimer >= 0.02f)
        {
            updateTimer = 0f;
            if (MoveSpeedUI.Alive())
            {
                Show(MoveSpeedUI!, speed * 3.6f, "F1");
                MoveSpeedUI!.Color = pm is not null && speed > pm.maxSpeed + 0.5f ? Color.Red : Color.White;
            }
        }

        ShowWeapon();

        if (propUser.Alive())
        {
            float max = propUser!.maxEnergy;
            if (EnergyUI.Alive()) EnergyUI!.FillAmount = max > 0f ? propUser.currentEnergy / max : 0f;
            if (EnergyTextUI.Alive()) Show(EnergyTextUI!, propUser.currentEnergy, "F0");
        }
    }

    void ShowWeapon()
    {
        SumWeapon? sw = SumWeapon.ins;
        gunBase = sw?.gunSlot;
        bool gun = gunBase.Alive();
        // No gun in the slot: 0/0 with the weapon in hand (the knife) named and pictured.
        WeaponBase? shown = gun ? gunBase : sw?.currentWeaponBase;
        GunInfoData? clip = shown.Alive() ? shown!.clip : null;
        if (AmmoTextUI.Alive())
        {
            int n = 0;
            Int(gun ? gunBase!.currentBullet : 0, ref n);
            buffer[n++] = '/';
            Int(gun && clip is not null ? clip.bulletMag : 0, ref n);
            AmmoTextUI!.SetCharacters(buffer.AsSpan(0, n));
        }
        if (WeaponBarUI.Alive()) WeaponBarUI!.Value = clip?.weaponName ?? "";
        if (GunImageUI.Alive())
        {
            if (clip?.weaponIcon is { } icon) GunImageUI!.Sprite = icon;
            // Nothing to picture: no blank plate.
            GunImageUI!.Enabled = GunImageUI.Sprite is not null && clip is not null;
        }
    }

    void Int(int v, ref int n)
    {
        if (v.TryFormat(buffer.AsSpan(n), out int w, default, CultureInfo.InvariantCulture)) n += w;
    }

    void Show(Text label, float v, string format)
    {
        if (!float.IsFinite(v)) v = 0f;
        // A number too long for the buffer fails to format, and the label keeps its previous text.
        if (v.TryFormat(buffer, out int n, format, CultureInfo.InvariantCulture)) label.SetCharacters(buffer.AsSpan(0, n));
    }
}
