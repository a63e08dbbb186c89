using Riposte.Engine.Backends;
using Riposte.Engine.UI;

namespace Riposte.Game.Tests.Content;

/// <summary>
/// Every Chinese character a scene shows is in the list the window's font atlas is baked from at start-up: one that
/// is missing makes the first frame bake the whole atlas again before it can draw.
/// </summary>
public sealed class GlyphCoverageTests
{
    [Theory]
    [InlineData(Riposte.Game.Content.StartScreen.SceneName)]
    [InlineData(Riposte.Game.Content.TrainingGround.SceneName)]   // the rig's HUD, menus and death screen come with it
    [InlineData(Riposte.Game.Content.StartScreen.ArenaScene)]
    public void The_start_up_atlas_holds_every_character_the_scene_shows(string scene)
    {
        var listed = new HashSet<int>(FontLocator.ReadCodepoints(FontLocator.Find(FontLocator.CodepointFile)));
        using var run = new GameRun();
        run.World.Scenes.LoadScene(scene);
        run.Step(2);
        var missing = new SortedSet<string>();
        foreach (Text t in run.World.FindComponents<Text>(includeInactive: true))
            for (int i = 0; i < t.Value.Length; i += char.IsSurrogatePair(t.Value, i) ? 2 : 1)
            {
                int cp = char.ConvertToUtf32(t.Value, i);
                if (!AlwaysBaked(cp) && !listed.Contains(cp)) missing.Add($"{char.ConvertFromUtf32(cp)} in \"{t.Value}\"");
            }
        Assert.True(missing.Count == 0, $"{FontLocator.CodepointFile} lacks: {string.Join(", ", missing)}");
    }

    // Control characters are not drawn; printable ASCII, Latin-1 and the replacement character are always baked.
    static bool AlwaysBaked(int cp) => cp < 127 || (cp >= 160 && cp < 256) || cp == 0xFFFD;
}
