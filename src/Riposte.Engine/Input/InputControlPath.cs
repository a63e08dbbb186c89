/*
 * Translates binding paths into the InputControl values that bindings read, and keys and buttons
 * back into paths. The static constructor fills one table of controls per device, plus the reverse
 * tables. Path queries go through TryLookup, which has TrySplit cut the path into device and
 * control, picks the device's table and searches it for the control name. InputBinding gets its
 * control from Resolve, where an unknown path becomes InputControl.None instead of an exception.
 */
namespace Riposte.Engine.Input;

/// <summary>
/// Binding paths such as "&lt;Keyboard&gt;/space", "&lt;Keyboard&gt;/shift" (either shift), "&lt;Mouse&gt;/leftButton",
/// "&lt;Mouse&gt;/delta", "&lt;Mouse&gt;/scroll/y". Names are case-insensitive; "&lt;Pointer&gt;" reads as the mouse.
/// </summary>
public static class InputControlPath
{
    /// <summary>
    /// What a path leads to: the control to read, its canonical name within the device, and the
    /// text shown to players.
    /// </summary>
    readonly record struct Entry(InputControl Control, string Name, string Display);

    /// <summary>
    /// Field initializers run before the static constructor's body, so the tables exist when it
    /// fills them. The comparer makes "SPACE" and "space" the same entry.
    /// </summary>
    static readonly Dictionary<string, Entry> KeyboardControls = new(StringComparer.OrdinalIgnoreCase);
    static readonly Dictionary<string, Entry> MouseControls = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// Holds one path per key, without pairs or aliases, and also supplies the contents of AllKeys.
    /// </summary>
    static readonly Dictionary<Key, string> KeyPaths = new();
    /// <summary>
    /// Indexed by the numeric MouseButton value, so a button registered through AddButton must have
    /// a value from 0 to 7. Slots without a button stay null.
    /// </summary>
    static readonly string[] ButtonPaths = new string[8];

    static InputControlPath()
    {
        // Relies on letter keys being numbered by their uppercase character: 'w' is 22 after 'a',
        // and 'A' + 22 is 'W'.
        for (char c = 'a'; c <= 'z'; c++)
            AddKey(c.ToString(), (Key)('A' + (c - 'a')), char.ToUpperInvariant(c).ToString());
        // Digit, numpad and function keys are reached by adding an offset to the first one, so
        // each run must be consecutive in Key.
        for (int i = 0; i <= 9; i++)
        {
            AddKey(i.ToString(), Key.Digit0 + i, i.ToString());
            // "digit1" leads to the same entry as "1", so both show as "1".
            AddAlias("digit" + i, i.ToString());
            AddKey("numpad" + i, Key.Keypad0 + i, "Numpad " + i);
        }
        for (int i = 1; i <= 12; i++) AddKey("f" + i, Key.F1 + (i - 1), "F" + i);

        AddKey("space", Key.Space, "Space");
        AddKey("enter", Key.Enter, "Enter");
        AddKey("tab", Key.Tab, "Tab");
        AddKey("backquote", Key.Grave, "`");
        AddKey("quote", Key.Apostrophe, "'");
        AddKey("semicolon", Key.Semicolon, ";");
        AddKey("comma", Key.Comma, ",");
        AddKey("period", Key.Period, ".");
        AddKey("slash", Key.Slash, "/");
        AddKey("backslash", Key.Backslash, "\\");
        AddKey("leftBracket", Key.LeftBracket, "[");
        AddKey("rightBracket", Key.RightBracket, "]");
        AddKey("minus", Key.Minus, "-");
        AddKey("equals", Key.Equal, "=");
        AddKey("upArrow", Key.Up, "Up Arrow");
        AddKey("downArrow", Key.Down, "Down Arrow");
        AddKey("leftArrow", Key.Left, "Left Arrow");
        AddKey("rightArrow", Key.Right, "Right Arrow");
        AddKey("leftShift", Key.LeftShift, "Left Shift");
        AddKey("rightShift", Key.RightShift, "Right Shift");
        // Either key actuates the pair. The sides keep their own entries, so a binding can still
        // ask for the left one alone.
        AddPair("shift", Key.LeftShift, Key.RightShift, "Shift");
        AddKey("leftCtrl", Key.LeftControl, "Left Control");
        AddKey("rightCtrl", Key.RightControl, "Right Control");
        AddPair("ctrl", Key.LeftControl, Key.RightControl, "Control");
        AddKey("leftAlt", Key.LeftAlt, "Left Alt");
        AddKey("rightAlt", Key.RightAlt, "Right Alt");
        AddPair("alt", Key.LeftAlt, Key.RightAlt, "Alt");
        AddKey("leftMeta", Key.LeftSuper, "Left System");
        AddKey("rightMeta", Key.RightSuper, "Right System");
        // "leftWindows", "leftCommand" and "leftApple" all read the same key as "leftMeta", and
        // likewise on the right.
        foreach (string side in new[] { "Windows", "Command", "Apple" })
        {
            AddAlias("left" + side, "leftMeta");
            AddAlias("right" + side, "rightMeta");
        }
        AddKey("contextMenu", Key.Menu, "Context Menu");
        AddKey("escape", Key.Escape, "Escape");
        AddKey("backspace", Key.Backspace, "Backspace");
        AddKey("pageDown", Key.PageDown, "Page Down");
        AddKey("pageUp", Key.PageUp, "Page Up");
        AddKey("home", Key.Home, "Home");
        AddKey("end", Key.End, "End");
        AddKey("insert", Key.Insert, "Insert");
        AddKey("delete", Key.Delete, "Delete");
        AddKey("capsLock", Key.CapsLock, "Caps Lock");
        AddKey("numLock", Key.NumLock, "Num Lock");
        AddKey("printScreen", Key.PrintScreen, "Print Screen");
        AddKey("scrollLock", Key.ScrollLock, "Scroll Lock");
        AddKey("pause", Key.Pause, "Pause");
        AddKey("numpadEnter", Key.KeypadEnter, "Numpad Enter");
        AddKey("numpadDivide", Key.KeypadDivide, "Numpad /");
        AddKey("numpadMultiply", Key.KeypadMultiply, "Numpad *");
        AddKey("numpadPlus", Key.KeypadAdd, "Numpad +");
        AddKey("numpadMinus", Key.KeypadSubtract, "Numpad -");
        AddKey("numpadPeriod", Key.KeypadDecimal, "Numpad .");
        AddKey("numpadEquals", Key.KeypadEqual, "Numpad =");

        AddButton("leftButton", MouseButton.Left, "Left Button");
        AddButton("rightButton", MouseButton.Right, "Right Button");
        AddButton("middleButton", MouseButton.Middle, "Middle Button");
        AddButton("forwardButton", MouseButton.Forward, "Forward");
        AddButton("backButton", MouseButton.Back, "Back");
        AddButton("sideButton", MouseButton.Side, "Side Button");
        AddButton("extraButton", MouseButton.Extra, "Extra Button");
        // Written straight to the table because AddButton would replace the left button's path;
        // ForButton thus keeps returning "<Mouse>/leftButton".
        MouseControls["press"] = new Entry(new InputControl(ControlKind.MouseButton, (int)MouseButton.Left), "leftButton", "Press");
        AddMouse("delta", ControlKind.Delta, "Delta");
        // The slash is part of the table key: TrySplit leaves everything after the device as one
        // control name, here "delta/x".
        AddMouse("delta/x", ControlKind.DeltaX, "Delta X");
        AddMouse("delta/y", ControlKind.DeltaY, "Delta Y");
        AddMouse("scroll", ControlKind.Scroll, "Scroll");
        AddMouse("scroll/x", ControlKind.ScrollX, "Scroll Left/Right");
        AddMouse("scroll/y", ControlKind.ScrollY, "Scroll Up/Down");
        AddMouse("position", ControlKind.Position, "Position");
        AddMouse("position/x", ControlKind.PositionX, "Position X");
        AddMouse("position/y", ControlKind.PositionY, "Position Y");

        // Sorting by key value gives scans a fixed order that doesn't depend on dictionary
        // enumeration.
        var keys = new List<Key>(KeyPaths.Keys);
        keys.Sort();
        AllKeys = keys.ToArray();
    }

    /// <summary>
    /// TryAdd keeps the first name registered for a key as its canonical path, whereas the control
    /// table takes the latest entry for a name.
    /// </summary>
    static void AddKey(string name, Key key, string display)
    {
        KeyboardControls[name] = new Entry(new InputControl(ControlKind.Key, (int)key), name, display);
        KeyPaths.TryAdd(key, "<Keyboard>/" + name);
    }

    /// <summary>
    /// Pairs stay out of KeyPaths, so ForKey answers with the path of the single key, such as
    /// "&lt;Keyboard&gt;/leftShift".
    /// </summary>
    static void AddPair(string name, Key a, Key b, string display) =>
        KeyboardControls[name] = new Entry(new InputControl(ControlKind.KeyPair, (int)a, (int)b), name, display);

    /// <summary>
    /// The target must already be registered; otherwise the indexer throws and the type fails to
    /// initialize.
    /// </summary>
    static void AddAlias(string alias, string name) => KeyboardControls[alias] = KeyboardControls[name];

    static void AddButton(string name, MouseButton b, string display)
    {
        MouseControls[name] = new Entry(new InputControl(ControlKind.MouseButton, (int)b), name, display);
        ButtonPaths[(int)b] = "<Mouse>/" + name;
    }

    static void AddMouse(string name, ControlKind kind, string display) =>
        MouseControls[name] = new Entry(new InputControl(kind), name, display);

    /// <summary>Whether the path names a control the devices have.</summary>
    public static bool IsKnown(string? path) => TryLookup(path, out _);

    /// <summary>The canonical path of a key ("&lt;Keyboard&gt;/leftShift"), or null for a key without one.</summary>
    public static string? ForKey(Key key) => KeyPaths.TryGetValue(key, out string? p) ? p : null;

    /// <summary>
    /// The unsigned comparison rejects negative values along with too large ones, as -1 becomes
    /// 4294967295. An unnamed slot also gives null.
    /// </summary>
    public static string? ForButton(MouseButton button) =>
        (uint)button < (uint)ButtonPaths.Length ? ButtonPaths[(int)button] : null;

    /// <summary>Human-readable name: "Space", "E", "Left Button", "Shift", "1". An unknown path shows its last part.</summary>
    public static string ToDisplayString(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "";
        if (TryLookup(path, out Entry e)) return e.Display;
        int slash = path.IndexOf('/');
        // "<Gamepad>/buttonSouth" shows as "buttonSouth". With no slash, or with only a trailing
        // one, the path is returned whole.
        return slash >= 0 && slash < path.Length - 1 ? path[(slash + 1)..] : path;
    }

    internal static InputControl Resolve(string? path) => TryLookup(path, out Entry e) ? e.Control : InputControl.None;

    /// <summary>The device of a path that names only a device ("&lt;Mouse&gt;" gives "Mouse"), else null.</summary>
    internal static string? BareDevice(string path)
    {
        // The device comes back as written and isn't checked against the known ones; "<Mouse>/"
        // counts as bare too.
        if (!TrySplit(path, out string device, out string control) || control.Length > 0) return null;
        return device;
    }

    static bool TryLookup(string? path, out Entry entry)
    {
        entry = default;
        // A path naming only a device is not a control, so "<Mouse>" fails here although TrySplit
        // accepts it.
        if (string.IsNullOrEmpty(path) || !TrySplit(path, out string device, out string control) || control.Length == 0) return false;
        Dictionary<string, Entry>? table = device.ToLowerInvariant() switch
        {
            "keyboard" => KeyboardControls,
            "mouse" or "pointer" => MouseControls,
            _ => null,
        };
        return table is not null && table.TryGetValue(control, out entry);
    }

    // "<Keyboard>/w" and "/Keyboard/w" both name the keyboard's W.
    static bool TrySplit(string path, out string device, out string control)
    {
        // Only the first slash after the device separates, so "<Mouse>/scroll/y" gives "Mouse" and
        // "scroll/y". Plain "w", an unclosed "<Mouse", an empty "<>" and "<Mouse>x" without a
        // slash all return false; callers then ignore the out values.
        device = control = "";
        string p = path.Trim();
        if (p.StartsWith('<'))
        {
            int close = p.IndexOf('>');
            if (close < 0) return false;
            device = p[1..close];
            string rest = p[(close + 1)..];
            if (rest.Length > 0 && rest[0] != '/') return false;
            control = rest.TrimStart('/');
            return device.Length > 0;
        }
        if (p.StartsWith('/'))
        {
            // For "/Keyboard/w" the search from index 1 finds the slash at 9. A lone "/" leaves
            // the device empty and is refused.
            int slash = p.IndexOf('/', 1);
            device = slash < 0 ? p[1..] : p[1..slash];
            control = slash < 0 ? "" : p[(slash + 1)..];
            return device.Length > 0;
        }
        return false;
    }

    /// <summary>The devices' keys in a fixed order, for code that scans for "any key pressed".</summary>
    internal static readonly Key[] AllKeys;
}
