using Riposte.Engine.Core;
using Riposte.Engine.Input;

namespace Riposte.Engine.Tests.Input;

/// <summary>A headless world with the test action description bound to its devices, stepped at 60 frames a second.</summary>
public abstract class InputFixture : IDisposable
{
    protected const float Dt = 1f / 60f;
    protected readonly World world = new();
    protected readonly InputActionAsset asset;
    readonly LogCapture logs = new();

    protected InputFixture()
    {
        asset = InputActionAsset.FromJson(TestActionsJson.Text, world.Input);
        asset.Enable();
    }

    public virtual void Dispose()
    {
        logs.Dispose();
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

    /// <summary>Warnings this test logged since the fixture was made that mention <paramref name="text"/>.</summary>
    protected List<string> WarningsAbout(string text) =>
        logs.Of(LogLevel.Warning).Where(m => m.Contains(text, StringComparison.Ordinal)).ToList();
}
