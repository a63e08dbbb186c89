/*
 * Each frame takes the current weapon from SumWeapon, spaces the arms, then shows or hides all the
 * images together. With no live weapon the arms still move, but visibility stays as it was.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.UI;
using Riposte.Game.Weapons;

namespace Riposte.Game.Hud;

/// <summary>The crosshair: four arms that open with the gun's spread and hide while aiming, and the dot.</summary>
public sealed class AimUI : Component
{
    /// <summary>
    /// Slots 0 to 3 are up, down, left and right; Place never moves slot 4.
    /// </summary>
    public Image?[] shootPointImgArray = new Image?[5];
    [NonSerialized] public WeaponBase? GB;

    protected override void Update()
    {
        GB = SumWeapon.ins?.currentWeaponBase;
        float s = GB is GunController gun && !gun.IsDestroyed ? gun.currentSpreadDegree : 30f;
        Place(0, new Vector2(0, s));
        Place(1, new Vector2(0, -s));
        Place(2, new Vector2(-s, 0));
        Place(3, new Vector2(s, 0));
        if (!GB.Alive()) return;
        Show(!GB!.isAiming);
        // Runs after the isAiming test and overrides it, so an aim animation still playing keeps
        // the crosshair hidden.
        if (GB.Anim is { } anim && (anim.IsTag(AimTag) || anim.IsName(AimFireState))) Show(false);
    }

    const string AimTag = "Aim", AimFireState = "aim_fire";

    void Place(int i, Vector2 p)
    {
        if (i < shootPointImgArray.Length && shootPointImgArray[i].Alive()) shootPointImgArray[i]!.RectTransform.AnchoredPosition = p;
    }

    void Show(bool on)
    {
        for (int i = 0; i < shootPointImgArray.Length; i++)
            if (shootPointImgArray[i].Alive()) shootPointImgArray[i]!.Enabled = on;
    }
}
