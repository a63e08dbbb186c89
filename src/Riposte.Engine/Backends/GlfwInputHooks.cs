using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Riposte.Engine.Backends;

/// <summary>
/// Every key and mouse-button transition GLFW delivers, in order. raylib keeps only the state at the end of its
/// poll, so a press and release inside one frame (a quick click, a touchpad tap) would vanish; here GLFW's key and
/// button callbacks are wrapped: raylib's own callback still runs first, then the event is queued.
/// raylib links GLFW in without exporting it, so the functions are found by name in the library's symbol table
/// (checked against an exported function before anything is called). One window per process, so the queue is static.
/// </summary>
internal static unsafe class GlfwInputHooks
{
    public enum Kind : byte { Key, Button }

    /// <summary>One transition: a key (raylib/GLFW key code) or a mouse button went down or up.</summary>
    public readonly record struct Transition(Kind Kind, int Code, bool Down);

    const int GlfwRelease = 0, GlfwPress = 1;   // 2 is a key repeat: not a transition

    static Transition[] queue = new Transition[256];
    static int count;
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> raylibKey;
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> raylibButton;

    /// <summary>True once the callbacks are in place (false: the window's input falls back to raylib's polled state).</summary>
    public static bool Installed { get; private set; }

    /// <summary>Why the hooks could not be installed, when they could not.</summary>
    public static string? Failure { get; private set; }

    /// <summary>Wraps the callbacks of raylib's current window (again for a new window; once per window). Call after it opens.</summary>
    public static bool Install()
    {
        try
        {
            Failure = TryInstall();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException
                                      or EntryPointNotFoundException or InvalidDataException or ArgumentException)
        {
            Failure = e.Message;
        }
        Installed = Failure is null;
        return Installed;
    }

    /// <summary>The window is about to close: the next one is hooked afresh (it may even get the same address).</summary>
    public static void Forget()
    {
        hookedWindow = IntPtr.Zero;
        count = 0;
    }

    /// <summary>The transitions queued since the last call, in order; the queue is emptied.</summary>
    public static ReadOnlySpan<Transition> Drain()
    {
        var taken = new ReadOnlySpan<Transition>(queue, 0, count);
        count = 0;
        return taken;
    }

    static delegate* unmanaged[Cdecl]<IntPtr> getContext;
    static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr> setKey, setButton;
    static IntPtr hookedWindow;

    static readonly object resolveLock = new();
    static bool resolved;
    static string? resolveFailure;

    /// <summary>
    /// Finds GLFW's functions in raylib's library (a read of its symbol table, a few milliseconds), so that
    /// <see cref="Install"/> has only to call them; safe on any thread, before the window exists.
    /// </summary>
    public static void Prepare()
    {
        try
        {
            Resolved();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException
                                      or EntryPointNotFoundException or InvalidDataException or ArgumentException)
        {
            // Reported by Install, which tries again.
        }
    }

    static string? Resolved()
    {
        lock (resolveLock)
        {
            if (!resolved)
            {
                resolveFailure = Resolve();
                resolved = true;
            }
            return resolveFailure;
        }
    }

    static string? TryInstall()
    {
        if (Resolved() is string failure) return failure;
        IntPtr window = getContext();
        if (window == IntPtr.Zero) return "no GLFW window is current";
        if (window == hookedWindow) return null;   // wrapping twice would make the wrapper call itself
        raylibKey = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)setKey(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)&OnKey);
        raylibButton = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setButton(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
        hookedWindow = window;
        count = 0;
        return null;
    }

    static string? Resolve()
    {
        if (!OperatingSystem.IsLinux()) return "only the Linux build of raylib is hooked";
        IntPtr lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        IntPtr anchor = NativeLibrary.GetExport(lib, "PollInputEvents");
        DlInfo info;
        if (DlAddr(anchor, &info) == 0 || info.FileName == IntPtr.Zero) return "dladdr found no library for raylib";
        string file = Marshal.PtrToStringUTF8(info.FileName)!;
        Dictionary<string, ulong> symbols = ElfSymbols.Read(file,
            ["PollInputEvents", "glfwGetCurrentContext", "glfwSetKeyCallback", "glfwSetMouseButtonCallback"]);
        if (symbols.Count < 4) return $"{Path.GetFileName(file)} has no symbol table naming GLFW's functions";
        ulong baseAddress = (ulong)info.BaseAddress;
        if (baseAddress + symbols["PollInputEvents"] != (ulong)anchor) return "raylib's symbol table does not match the loaded library";
        setKey = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(baseAddress + symbols["glfwSetKeyCallback"]);
        setButton = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(baseAddress + symbols["glfwSetMouseButtonCallback"]);
        getContext = (delegate* unmanaged[Cdecl]<IntPtr>)(baseAddress + symbols["glfwGetCurrentContext"]);
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (raylibKey != null) raylibKey(window, key, scancode, action, mods);
        if (action is GlfwPress or GlfwRelease && key >= 0) Push(new Transition(Kind.Key, key, action == GlfwPress));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (raylibButton != null) raylibButton(window, button, action, mods);
        if (action is GlfwPress or GlfwRelease && button >= 0) Push(new Transition(Kind.Button, button, action == GlfwPress));
    }

    // Grows only past the largest burst seen, so steady frames allocate nothing.
    static void Push(Transition t)
    {
        if (count == queue.Length) Array.Resize(ref queue, queue.Length * 2);
        queue[count++] = t;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo
    {
        public IntPtr FileName;
        public IntPtr BaseAddress;
        public IntPtr SymbolName;
        public IntPtr SymbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    static extern int DlAddr(IntPtr address, DlInfo* info);

    /// <summary>Reads function addresses (offsets from the load base) from an ELF64 file's full symbol table.</summary>
    static class ElfSymbols
    {
        const uint SymTab = 2;

        public static Dictionary<string, ulong> Read(string path, string[] names)
        {
            byte[] f = File.ReadAllBytes(path);
            if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1)
                throw new InvalidDataException($"{Path.GetFileName(path)} is not a little-endian ELF64 file");
            ulong shoff = U64(f, 0x28);
            int shentsize = U16(f, 0x3A), shnum = U16(f, 0x3C);
            var found = new Dictionary<string, ulong>();
            for (int i = 0; i < shnum; i++)
            {
                int sh = checked((int)shoff + i * shentsize);
                if (U32(f, sh + 4) != SymTab) continue;
                int symOff = checked((int)U64(f, sh + 0x18)), symSize = checked((int)U64(f, sh + 0x20));
                int entSize = checked((int)U64(f, sh + 0x38));
                int strSh = checked((int)shoff + (int)U32(f, sh + 0x28) * shentsize);
                int strOff = checked((int)U64(f, strSh + 0x18));
                for (int s = symOff; s + entSize <= symOff + symSize; s += entSize)
                {
                    if ((f[s + 4] & 0xF) != 2) continue;   // functions only
                    string name = CString(f, strOff + (int)U32(f, s));
                    if (Array.IndexOf(names, name) >= 0) found[name] = U64(f, s + 8);
                }
            }
            return found;
        }

        static string CString(byte[] f, int at)
        {
            int end = Array.IndexOf(f, (byte)0, at);
            return System.Text.Encoding.ASCII.GetString(f, at, (end < 0 ? f.Length : end) - at);
        }

        static ushort U16(byte[] f, int at) => BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(at));
        static uint U32(byte[] f, int at) => BinaryPrimitives.ReadUInt32LittleEndian(f.AsSpan(at));
        static ulong U64(byte[] f, int at) => BinaryPrimitives.ReadUInt64LittleEndian(f.AsSpan(at));
    }
}
