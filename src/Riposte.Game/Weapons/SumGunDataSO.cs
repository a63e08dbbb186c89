using Riposte.Game.Foundation;

namespace Riposte.Game.Weapons;

/// <summary>The data asset of one gun: what its projectiles carry and its statistics.</summary>
public sealed class SumGunDataSO
{
    // 枪械信息
    public AmmoData ammoData = new(0f, 1000f, 0f);
    public GunInfoData GunInfo = new();
}
