using Raylib_cs;
using Riposte.Engine.Core;

namespace Riposte.Engine.Backends;

/// <summary>
/// The game window: opens raylib, feeds the window's input to the world and draws each frame the world steps.
/// One per process; dispose it to close the window.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    public const string NoDisplayMessage = "No display available: run with --headless, or under Xvfb (xvfb-run -a ...)";

    // A frame that stalls (window dragged, debugger) should not hand the game a huge step.
    const float MaxFrameTime = 0.25f;

    readonly World world;
    readonly RaylibRenderer renderer;
    int appliedTargetFps = int.MinValue;
    bool firstFrame = true;

    /// <summary>Opens the window. Throws when no display is available (raylib would crash the process instead).</summary>
    public RaylibWindow(World world, int width, int height, string title)
    {
        if (!DisplayAvailable) throw new InvalidOperationException(NoDisplayMessage);
        this.world = world;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (no OpenGL 3.3 driver?).");
        Raylib.SetExitKey(KeyboardKey.Null);
        SyncTargetFrameRate();

        Input = new RaylibInputFeed(world);
        world.Input.AddFeed(Input);
        renderer = new RaylibRenderer();
        world.Renderer = renderer;
        AudioDevice.TryStart(world);   // null without sound hardware; closed with the world
    }

    /// <summary>True when an X11 or Wayland display is there to open a window on.</summary>
    public static bool DisplayAvailable =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public RaylibInputFeed Input { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>The user closed the window.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Real seconds the last frame took (1/60 before the first frame), capped against stalls.</summary>
    public float MeasuredFrameTime
    {
        get
        {
            if (firstFrame) return 1f / 60f;
            float dt = Raylib.GetFrameTime();
            if (!float.IsFinite(dt) || dt <= 0) return 1f / 60f;
            return MathF.Min(dt, MaxFrameTime);
        }
    }

    /// <summary>One frame: the world steps (its last step draws through the renderer), then the frame is shown.</summary>
    public void RunFrame(float dt)
    {
        SyncTargetFrameRate();
        Raylib.BeginDrawing();
        try
        {
            world.Step(dt);
        }
        finally
        {
            Raylib.EndDrawing();
            firstFrame = false;
        }
    }

    /// <summary>Writes the frame last shown as a PNG at <paramref name="path"/> (directories are created).</summary>
    public bool SaveScreenshot(string path)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (dir is not null) Directory.CreateDirectory(dir);
        Image img = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(img, full);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    // The game changes its target frame rate at run time (settings), so it is applied every frame.
    void SyncTargetFrameRate()
    {
        int fps = Math.Max(0, world.Time.EffectiveFrameRate);
        if (fps == appliedTargetFps) return;
        appliedTargetFps = fps;
        Raylib.SetTargetFPS(fps);
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        world.Input.RemoveFeed(Input);
        if (ReferenceEquals(world.Renderer, renderer)) world.Renderer = null;
        renderer.Dispose();
        Raylib.CloseWindow();
    }
}
