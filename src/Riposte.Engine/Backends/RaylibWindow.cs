using System.Runtime.InteropServices;
using Raylib_cs;
using Riposte.Engine.Core;

namespace Riposte.Engine.Backends;

/// <summary>
/// The game window: opens raylib, feeds the window's input to the world and draws each frame the world steps.
/// One per process; dispose it to close the window.
/// </summary>
public sealed partial class RaylibWindow : IDisposable
{
    public const string NoDisplayMessage = "No display available: run with --headless, or under Xvfb (xvfb-run -a ...)";

    // A frame that stalls (window dragged, debugger) should not hand the game a huge step.
    const float MaxFrameTime = 0.25f;

    readonly World world;
    readonly RaylibRenderer renderer;
    int appliedTargetFps = int.MinValue;
    bool firstFrame = true;

    /// <summary>
    /// Opens the window for <paramref name="world"/>, or takes over the one <see cref="Open"/> opened before the
    /// world existed. Throws when no display is available (raylib would crash the process instead).
    /// </summary>
    public RaylibWindow(World world, int width, int height, string title)
    {
        Open(width, height, title);
        claimed = true;
        this.world = world;
        SyncTargetFrameRate();

        Input = new RaylibInputFeed(world);
        world.Input.AddFeed(Input);
        renderer = new RaylibRenderer();
        world.Renderer = renderer;
        AudioDevice.TryStart(world);   // null without sound hardware; closed with the world
    }

    /// <summary>
    /// Opens the native window and starts preparing the UI fonts on a worker thread, before there is a world to show:
    /// the window takes as long to open as the game takes to get ready, so a program can do both at once. The
    /// constructor then takes this window (its size and title stay). Does nothing when a window is already open.
    /// </summary>
    public static void Open(int width, int height, string title)
    {
        if (nativeOpen) return;
        if (DisplayProblem() is string problem) throw new InvalidOperationException(problem);
        FontAtlas.BeginPreparing();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        X11Errors.Install();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (no OpenGL 3.3 driver?).");
        Raylib.SetExitKey(KeyboardKey.Null);
        nativeOpen = true;
    }

    /// <summary>Closes a window <see cref="Open"/> opened that no <see cref="RaylibWindow"/> took over (a run that
    /// stopped before its world was ready).</summary>
    public static void CloseUnclaimed()
    {
        if (!nativeOpen || claimed) return;
        Raylib.CloseWindow();
        nativeOpen = false;
    }

    static bool nativeOpen, claimed;

    /// <summary>True when an X display is there to open a window on.</summary>
    public static bool DisplayAvailable => DisplayProblem() is null;

    /// <summary>
    /// Null when the window can open; otherwise one line saying why. raylib's GLFW speaks X11 only and crashes the
    /// process when the display does not open, so the display is opened (and closed) here first.
    /// </summary>
    public static string? DisplayProblem()
    {
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return NoDisplayMessage;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        try
        {
            if (probe != IntPtr.Zero) return null;
            IntPtr display = XOpenDisplay(null);
            if (display == IntPtr.Zero)
                return $"The display {Quote.Token(name)} does not open (no X server there?): run with --headless, or under Xvfb (xvfb-run -a ...)";
            // Held open until the window closes: an X server whose last client leaves resets itself, and GLFW
            // connecting during that reset fails (and raylib then crashes).
            probe = display;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "No X11 library (libX11.so.6) to open the display with: run with --headless, or install libx11-6";
        }
    }

    static IntPtr probe;

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    public RaylibInputFeed Input { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>The user closed the window, or it was destroyed from outside (<see cref="Lost"/>), or X failed.</summary>
    public bool CloseRequested => Lost || Failed || Raylib.WindowShouldClose();

    /// <summary>The window was destroyed by another client; nothing can be drawn or read back any more.</summary>
    public bool Lost => X11Errors.WindowGone;

    /// <summary>An X error other than a lost window arrived (logged); the run should end as failed.</summary>
    public bool Failed => X11Errors.Failed;

    /// <summary>Runs just before the process exits for a lost X connection, which cannot be survived (save work here).</summary>
    public static event Action? ConnectionLost
    {
        add => X11Errors.ConnectionLost += value;
        remove => X11Errors.ConnectionLost -= value;
    }

    /// <summary>Real seconds the last frame took (1/60 before the first frame), capped against stalls.</summary>
    public float MeasuredFrameTime
    {
        get
        {
            if (firstFrame) return 1f / 60f;
            float dt = Raylib.GetFrameTime();
            if (!float.IsFinite(dt) || dt <= 0) return 1f / 60f;
            return Math.Clamp(dt, Riposte.Engine.Input.InputScript.MinFrameTime, MaxFrameTime);   // within what a recording can replay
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

    /// <summary>
    /// Writes the frame last shown as a PNG at <paramref name="path"/> (directories are created), through a temporary
    /// file beside it, so a failed write leaves an earlier file untouched. False when it could not be written.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (dir is not null) Directory.CreateDirectory(dir);
        string temp = SafeFile.TempBeside(full, ".png");   // raylib picks the format by extension
        Image img = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(img, temp))
            {
                SafeFile.TryDelete(temp);
                return false;
            }
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
        SafeFile.Replace(temp, full);
        return true;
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
        GlfwInputHooks.Forget();
        Raylib.CloseWindow();
        nativeOpen = claimed = false;
        if (probe != IntPtr.Zero)
        {
            XCloseDisplay(probe);
            probe = IntPtr.Zero;
        }
    }
}
