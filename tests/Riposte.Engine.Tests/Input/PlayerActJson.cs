namespace Riposte.Engine.Tests.Input;

/// <summary>The game's action description ("PlayerAct"), the very file the game embeds, so the engine is tested against it.</summary>
public static class PlayerActJson
{
    public static readonly string Text = Load();

    static string Load()
    {
        using Stream s = typeof(PlayerActJson).Assembly.GetManifestResourceStream("PlayerAct.json")
            ?? throw new InvalidOperationException("PlayerAct.json is not embedded in the test assembly.");
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }
}
