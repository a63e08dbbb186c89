namespace Riposte.Game;

/// <summary>Names the game's assembly for the executable (scene sources are found in it by reflection).</summary>
public static class GameAssembly
{
}
