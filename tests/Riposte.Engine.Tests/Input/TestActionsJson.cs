namespace Riposte.Engine.Tests.Input;

/// <summary>The input tests' own action description (Input/TestActions.json): two maps in the layout a game uses,
/// with buttons, values and a 2D-vector composite.</summary>
public static class TestActionsJson
{
    public static readonly string Text = Load();

    static string Load()
    {
        using Stream s = typeof(TestActionsJson).Assembly.GetManifestResourceStream("TestActions.json")
            ?? throw new InvalidOperationException("TestActions.json is not embedded in the test assembly.");
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }
}
