using System.Numerics;
using Riposte.Engine;
using Riposte.Engine.Core;

namespace Riposte.Game.Content;

/// <summary>
/// What the city arena gets to blow up: eight barrels and six crates among the cover, two free-standing breakable walls
/// in the open (they close no way through) and the rocket launcher lying by the start.
/// </summary>
public static class ArenaProps
{
    static readonly Vector3[] Barrels =
    {
        new(-12f, 0f, 4f), new(-12f, 0f, 6.2f), new(11f, 0f, 8f), new(11f, 0f, 10.2f),
        new(-1.2f, 0f, 21f), new(1.2f, 0f, 21f), new(17f, 0f, -9f), new(-18.5f, 0f, -10.5f),
    };

    static readonly (Vector3 At, float Yaw)[] Crates =
    {
        (new(-13.5f, 0f, 12.5f), 10f), (new(12.5f, 0f, 19.5f), 0f), (new(-12.5f, 0f, 24f), 25f),
        (new(19.5f, 0f, -9f), 40f), (new(-20.5f, 0f, -10.5f), 5f), (new(26.5f, 0f, -6f), 0f),
    };

    public static void Place(Vector3 launcherAt)
    {
        for (int i = 0; i < Barrels.Length; i++) PropTemplates.Place(PropTemplates.BarrelName, "Barrel_" + (i + 1), Barrels[i]);
        for (int i = 0; i < Crates.Length; i++) PropTemplates.Place(PropTemplates.CrateName, "Crate_" + (i + 1), Crates[i].At, Crates[i].Yaw);
        PropTemplates.Place(PropTemplates.WallName, "BreakableWall_1", new Vector3(0f, 0f, 6f));
        PropTemplates.Place(PropTemplates.WallName, "BreakableWall_2", new Vector3(-30f, 0f, 2f), yaw: 90f);

        string launcher = WeaponTemplates.HolderName(WeaponRoster.RocketLauncher);
        SceneManager scenes = World.Current.Scenes;
        if (scenes.HasTemplate(launcher)) GameObject.Instantiate(scenes.Template(launcher)!, launcherAt, Quaternion.Identity);
        else Log.Warning($"No template '{launcher}'; the arena has no rocket launcher.");
    }
}
