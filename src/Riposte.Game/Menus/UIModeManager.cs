using Riposte.Engine.Core;
using Riposte.Game.Foundation;

namespace Riposte.Game.Menus;

/// <summary>
/// Counts open UI screens that want the pointer free while they are open, and tells listeners when the first opens and
/// the last closes. All state is static, one per thread like the worlds.
/// </summary>
public sealed class UIModeManager : Component
{
    [ThreadStatic] static UIModeManager? instance;
    [ThreadStatic] static bool isInUIMode;
    [ThreadStatic] static int uiOpenCounter;
    [ThreadStatic] static Action<bool>? uiModeChanged;

    /// <summary>The first instance; later ones remove their object.</summary>
    public static UIModeManager? Instance => instance is { IsDestroyed: false } i ? i : null;

    public static bool IsInUIMode => isInUIMode;

    /// <summary>Open screens, as counted.</summary>
    public static int OpenScreens => uiOpenCounter;

    public static event Action<bool>? OnUIModeChanged
    {
        add => uiModeChanged += value;
        remove => uiModeChanged -= value;
    }

    protected override void Awake()
    {
        if (Instance is null) instance = this;
        else if (!ReferenceEquals(instance, this)) GameObject.Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public static void EnterUIMode()
    {
        int before = uiOpenCounter;
        uiOpenCounter++;
        if (before > 0 || isInUIMode) return;
        SetMode(true);
    }

    public static void ExitUIMode()
    {
        int before = uiOpenCounter;
        uiOpenCounter--;
        if (before >= 2) return;
        // An unmatched exit leaves the count at 0.
        uiOpenCounter = 0;
        if (!isInUIMode) return;
        SetMode(false);
    }

    public static void ForceExitAllUIMode()
    {
        uiOpenCounter = 0;
        if (isInUIMode) SetMode(false);
    }

    static void SetMode(bool on)
    {
        isInUIMode = on;
        UpdatePointer();
        uiModeChanged?.Invoke(on);
    }

    // In UI mode the pointer is free; out of it, only a running game takes it back (a pause keeps it free).
    static void UpdatePointer()
    {
        if (!World.HasCurrent) return;
        var input = World.Current.Input;
        if (isInUIMode)
        {
            input.PointerLocked = false;
            input.PointerVisible = true;
        }
        else if (TimeManager.ins is { isPaused: false })
        {
            input.PointerLocked = true;
            input.PointerVisible = false;
        }
    }
}
