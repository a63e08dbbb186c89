/*
 * Each unpaused frame polls the holder's first two slots and redraws each icon from its skill's
 * clock and flags. It only reads skill state, so an icon can follow a change by a frame, depending
 * on update order.
 */
using System.Globalization;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;
using Riposte.Game.Foundation;

namespace Riposte.Game.Skills;

/// <summary>The two skill icons of the HUD: a filling image for the cooldown, a countdown label and a state tint.</summary>
public sealed class SkillUI : Component
{
    public SkillUser? SU;
    public Image? FirstImgUI;
    public Text? FirstCDUI;
    public Image? secondImgUI;
    public Text? secondCDUI;

    /// <summary>
    /// Reused every frame so that the countdown builds no string.
    /// </summary>
    [NonSerialized] readonly char[] buffer = new char[16];

    protected override void Update()
    {
        if (TimeManager.ins is { isPaused: true }) return;
        UpdateUI(SU?.Slot(0), FirstImgUI, FirstCDUI);
        UpdateUI(SU?.Slot(1), secondImgUI, secondCDUI);
    }

    public void UpdateUI(SkillBase? skill, Image? image, Text? label)
    {
        if (!SU.Alive() || !image.Alive()) return;
        if (!skill.Alive())
        {
            // An empty slot turns transparent, and the next live skill restores colour and sprite
            // below.
            image!.Sprite = null;
            image.Color = new Color(1f, 1f, 1f, 0f);
            if (label.Alive()) label!.Enabled = false;
            return;
        }
        image!.Color = Color.White;
        image.Sprite = skill!.SWIcon;
        float timer = skill.useCD.timer;
        if (timer > 0f)
        {
            float max = skill.useCD.maxTime;
            // The icon fills as the cooldown runs out: 3 s left of 4 gives 0.25. The test avoids
            // dividing by zero.
            image.FillAmount = max > 0f ? 1f - timer / max : 1f;
            if (label.Alive())
            {
                label!.Enabled = true;
                // Rounded, not cut: 2.6 shows "3", 0.94 shows "0.9".
                timer.TryFormat(buffer, out int n, timer > 1f ? "F0" : "F1", CultureInfo.InvariantCulture);
                label.SetCharacters(buffer.AsSpan(0, n));
            }
        }
        else
        {
            if (label.Alive()) label!.Enabled = false;
            image.FillAmount = 1f;
        }
        // Running wins over ready; red means cooling down or short of energy.
        image.Color = skill.isUsing ? Color.Yellow : skill.canUse ? Color.White : Color.Red;
    }
}
