using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Riposte.Engine.Core;

namespace Riposte.Engine.Backends;

/// <summary>
/// Xlib's error handlers for the window's process. Xlib's defaults end the process on the first error, so a window
/// destroyed by another client (a window manager's kill, xdotool windowclose) would end the game with nothing logged.
/// Here that error is logged once and ends the run like a close; another X error is logged and ends the run with a
/// failure. A lost connection to the X server cannot be survived (Xlib exits once its handler returns): it is
/// logged and <see cref="ConnectionLost"/> runs first, so work in progress can be saved.
/// </summary>
internal static unsafe class X11Errors
{
    const byte BadWindow = 3, BadPixmap = 4, BadDrawable = 9;

    static int installed;
    static volatile bool windowGone, failed;

    /// <summary>The window was destroyed from outside; the run should end.</summary>
    public static bool WindowGone => windowGone;

    /// <summary>Another X error arrived; the run should end as failed.</summary>
    public static bool Failed => failed;

    /// <summary>Runs on the X thread just before Xlib exits the process for a lost connection.</summary>
    public static event Action? ConnectionLost;

    public static void Install()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref installed, 1) == 1) return;
        try
        {
            XSetErrorHandler(&OnError);
            XSetIOErrorHandler(&OnIOError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"X errors cannot be caught ({e.Message}); a window destroyed from outside ends the process.");
        }
    }

    // XErrorEvent on 64-bit: type, display, resourceid, serial, then error, request and minor codes as bytes.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnError(IntPtr display, byte* e)
    {
        ulong resource = *(ulong*)(e + 16);
        byte code = e[32], request = e[33];
        if (windowGone) return 0;   // the rest follow from the window being gone (GL teardown of its drawable)
        if (code is BadWindow or BadDrawable or BadPixmap)
        {
            Log.Warning($"The window was destroyed from outside (X error {code}, request {request}, resource 0x{resource:x}); ending the run.");
            windowGone = true;
        }
        else
        {
            if (!failed) Log.Error($"X error {code} (request {request}, resource 0x{resource:x}); ending the run.");
            failed = true;
        }
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnIOError(IntPtr display)
    {
        Log.Error("The connection to the X display was lost (the window was killed from outside or the X server ended); exiting with code 1.");
        try
        {
            ConnectionLost?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Error("Saving work before the exit failed: " + ex.Message);
        }
        Log.CloseFile();
        return 0;   // Xlib exits the process (code 1) once this returns
    }

    [DllImport("libX11.so.6")]
    static extern IntPtr XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, byte*, int> handler);

    [DllImport("libX11.so.6")]
    static extern IntPtr XSetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);
}
