using Riposte.Engine.Audio;
using Riposte.Engine.Core;
using Riposte.Engine.UI;

namespace Riposte.Game.Weapons;

/// <summary>
/// A gun's statistics. Each weapon keeps its own copy (<see cref="WeaponBase.clip"/>), so edits at play time stay with
/// that weapon; the projectile template, curve, icon and sounds are shared with the data asset.
/// </summary>
[Serializable]
public sealed class GunInfoData
{
    // 枪械信息
    public int weaponID;
    public string weaponName = "";
    public Sprite? weaponIcon;

    // 射击相关参数
    /// <summary>Shots per second: a shot's cooldown is 1 / fireRate.</summary>
    public float fireRate;
    public GameObject? GunBullet;

    // 弹夹相关参数
    public int bulletMag;

    // 瞄准相关参数
    /// <summary>Zoom while aiming: the aiming field of view is the default one divided by this.</summary>
    public float aimScopeRate = 1.25f;

    // 散布相关参数
    /// <summary>Base spread in crosshair units.</summary>
    public float defaultSpreadDegree;

    // 后坐力相关参数
    public AnimCurveSO? recoilCurve;

    // 音效资源
    public AudioClip? fireClip;
    public AudioClip? reloadOutOfAmmoClip;
    public AudioClip? aimClip;
    public AudioClip? takeOutWeaponClip;

    // 拉栓音效
    public AudioClip? reloadInsertClip;
    public AudioClip? reloadCloseClip;
    public AudioClip? pullBoltClip;

    /// <summary>A designer note; nothing reads it.</summary>
    public bool waistShootOnAir;

    /// <summary>Plain values duplicated, referenced assets shared.</summary>
    public GunInfoData Copy() => (GunInfoData)MemberwiseClone();
}
