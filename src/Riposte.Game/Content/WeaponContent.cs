using Riposte.Engine;
using Riposte.Engine.Rendering;

namespace Riposte.Game.Content;

/// <summary>Registers the weapons' shared templates: the muzzle flashes and a casing per gun ("Casing1" .. "Casing7", and "Casing").</summary>
public sealed class WeaponContent : ISceneSource
{
    public void Register(SceneManager scenes)
    {
        scenes.RegisterTemplate(WeaponModels.MuzzleFlashName, () => WeaponModels.BuildMuzzleFlash(
            new Color(1f, 0.88f, 0.5f, 1f), new Color(1f, 0.35f, 0.05f, 0f), new Color(1f, 0.72f, 0.38f, 1f), 0.09f, 16));
        scenes.RegisterTemplate(WeaponModels.ShotgunFlashName, () => WeaponModels.BuildMuzzleFlash(
            new Color(1f, 0.85f, 0.45f, 1f), new Color(1f, 0.3f, 0.04f, 0f), new Color(1f, 0.65f, 0.3f, 1f), 0.13f, 26));
        scenes.RegisterTemplate(WeaponModels.LaserFlashName, () => WeaponModels.BuildMuzzleFlash(
            new Color(0.7f, 1f, 1f, 1f), new Color(0.1f, 0.6f, 1f, 0f), new Color(0.35f, 0.9f, 1f, 1f), 0.08f, 14));
        // "Casing" alone is the rifle's, for code that asks for one casing by name.
        scenes.RegisterTemplate(WeaponModels.CasingPrefix, () => WeaponModels.BuildCasing(1));
        for (int id = 1; id < WeaponModels.LauncherId; id++)
        {
            int weaponId = id;
            scenes.RegisterTemplate(WeaponModels.CasingPrefix + id, () => WeaponModels.BuildCasing(weaponId));
        }
    }
}
