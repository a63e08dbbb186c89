using Riposte.Engine.Core;
using Riposte.Engine.Input;

namespace Riposte.Engine.Tests.Input;

/// <summary>A headless world with the game's action asset bound to its devices, stepped at 60 frames a second.</summary>
public abstract class InputFixture : IDisposable
{
    protected const float Dt = 1f / 60f;
    protected readonly World world = new();
    protected readonly InputActionAsset asset;
    readonly List<(LogLevel level, string message)> logs = new();
    readonly Action<LogLevel, string> logSink;

    protected InputFixture()
    {
        logSink = (l, m) => { lock (logs) logs.Add((l, m)); };
        Log.Written += logSink;
        asset = InputActionAsset.FromJson(PlayerActJson.Text, world.Input);
        asset.Enable();
    }

    public virtual void Dispose()
    {
        Log.Written -= logSink;
        world.Dispose();
    }

    protected InputAction Act(string path) => asset.FindAction(path, throwIfNotFound: true)!;

    /// <summary>Queues the events and runs one frame.</summary>
    protected void Frame(params InputEvent[] events)
    {
        foreach (InputEvent e in events) world.Input.Enqueue(e);
        world.Step(Dt);
    }

    protected void Frames(int count)
    {
        for (int i = 0; i < count; i++) world.Step(Dt);
    }

    /// <summary>Warnings logged since the fixture was made that mention <paramref name="text"/> (other tests log in parallel).</summary>
    protected List<string> WarningsAbout(string text)
    {
        var found = new List<string>();
        lock (logs)
            foreach (var (level, message) in logs)
                if (level == LogLevel.Warning && message.Contains(text, StringComparison.Ordinal)) found.Add(message);
        return found;
    }
}
