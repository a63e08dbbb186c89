using Riposte.Engine.Core;
using Riposte.Game.Weapons;

namespace Riposte.Game.Content;

/// <summary>
/// The guns of the game in weaponID order and their data assets. The statistics come from data/guns.json (made from
/// data/guns.csv by --import-guns), read once per process; each world gets its own assets, because the projectile
/// templates they point at belong to a world.
/// </summary>
public static class WeaponRoster
{
    public const int Knife = 0, Rifle = 1, Smg = 2, PumpRifle = 3, Revolver = 4, Shotgun = 5, BoltSniper = 6, LaserRifle = 7, RocketLauncher = 8;

    public static readonly string[] Names = { "战术匕首", "突击步枪", "冲锋枪", "推拉步枪", "左轮手枪", "霰弹枪", "栓动狙击枪", "激光步枪", "火箭筒" };

    public static int Count => Names.Length;

    /// <summary>Where the game reads the saved assets: beside the executable, copied there by the build.</summary>
    public static string DataPath => Path.Combine(AppContext.BaseDirectory, "data", "guns.json");

    static readonly object Gate = new();
    static List<SumGunDataSO>? saved;

    /// <summary>Fresh assets with only the roster's ids and names: what an import starts from when nothing is saved.</summary>
    public static List<SumGunDataSO> NewAssets()
    {
        var list = new List<SumGunDataSO>(Count);
        for (int i = 0; i < Count; i++)
            list.Add(new SumGunDataSO { GunInfo = new GunInfoData { weaponID = i, weaponName = Names[i], fireRate = 1f, bulletMag = 1 } });
        return list;
    }

    /// <summary>
    /// The saved statistics, read from <see cref="DataPath"/> the first time. A missing or malformed file, or one with
    /// fewer guns than the roster, is one error and assets that fire blanks (damage 0), so the game still runs.
    /// </summary>
    static List<SumGunDataSO> Saved()
    {
        lock (Gate) return saved ??= ReadSaved(DataPath);
    }

    internal static List<SumGunDataSO> ReadSaved(string path)
    {
        if (!GunDataFile.TryRead(path, out List<SumGunDataSO> read, out string? error))
        {
            Log.Error($"Gun data not loaded ({error}); every gun fires blanks until data/guns.json is restored (--import-guns data/guns.csv).");
            return NewAssets();
        }
        if (read.Count < Count)
        {
            Log.Error($"{path} holds {read.Count} guns, the roster {Count}; the missing ones fire blanks.");
            List<SumGunDataSO> blanks = NewAssets();
            for (int i = read.Count; i < Count; i++) read.Add(blanks[i]);
        }
        return read;
    }

    sealed class PerWorld
    {
        public required List<SumGunDataSO> SGDList;
    }

    /// <summary>The world's gun data assets in roster order (built on first use; see <see cref="WeaponTemplates"/> for what they point at).</summary>
    public static List<SumGunDataSO> SGDList(World world) =>
        world.Services.GetOrAdd(world, static w => new PerWorld { SGDList = WeaponTemplates.BuildAssets(w, Saved()) }).SGDList;
}
