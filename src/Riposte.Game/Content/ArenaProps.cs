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
    // Behind the low walls and beside the fixed cover of the city arena, clear of its ramps and tables.
    static readonly Vector3[] Barrels =
    {
        new(-10f, 0f, -10.8f), new(-8.2f, 0f, -10.8f), new(11f, 0f, -12.8f), new(-18.8f, 0f, -5f),
        new(8f, 0f, 11.2f), new(-5f, 0f, 9.2f), new(1.5f, 0f, 21.2f), new(14.2f, 0f, 24f),
    };

    static readonly (Vector3 At, float Yaw)[] Crates =
    {
        (new(-11.8f, 0f, -10.6f), 10f), (new(12.6f, 0f, -12.7f), 0f), (new(-18.8f, 0f, -2.8f), 25f),
        (new(6.2f, 0f, 11.4f), 40f), (new(-7f, 0f, 9.5f), 5f), (new(-1.4f, 0f, 21.4f), 0f),
    };

    public static void Place(Vector3 launcherAt)
    {
        for (int i = 0; i < Barrels.Length; i++) PropTemplates.Place(PropTemplates.BarrelName, "Barrel_" + (i + 1), Barrels[i]);
        for (int i = 0; i < Crates.Length; i++) PropTemplates.Place(PropTemplates.CrateName, "WoodCrate_" + (i + 1), Crates[i].At, Crates[i].Yaw);
        PropTemplates.Place(PropTemplates.WallName, "BreakableWall_1", new Vector3(-14f, 0f, 4f));
        PropTemplates.Place(PropTemplates.WallName, "BreakableWall_2", new Vector3(14f, 0f, 4f));

        string launcher = WeaponTemplates.HolderName(WeaponRoster.RocketLauncher);
        SceneManager scenes = World.Current.Scenes;
        if (scenes.HasTemplate(launcher)) GameObject.Instantiate(scenes.Template(launcher)!, launcherAt, Quaternion.Identity);
        else Log.Warning($"No template '{launcher}'; the arena has no rocket launcher.");
    }
}
