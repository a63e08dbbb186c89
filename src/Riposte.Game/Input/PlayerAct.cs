/*
 * Builds the game's input actions from JSON text embedded in the assembly, and looks each one up
 * once in the constructor. Code can read the actions directly through the two map views, or
 * register handler objects that DispatchCallbacks calls. The dispatch works from
 * pressed-this-frame and released-this-frame states, so it belongs in the frame loop, and it
 * passes over actions that are not enabled. The handler lists live in the PlayerAct itself and the
 * views only point back to it, so separate copies of a view act on the same lists and maps.
 */
using System.Collections;
using Riposte.Engine.Input;

namespace Riposte.Game.Input;

/// <summary>
/// The game's input actions, parsed from the embedded description: the "Player" and "Menu" maps with one accessor per
/// action. Each instance parses its own asset, so binding overrides made through one stay in that one.
/// </summary>
public sealed class PlayerAct : IDisposable, IEnumerable<InputAction>
{
    /// <summary>The action description: maps, actions and default desktop bindings (PlayerAct.json, embedded).</summary>
    public static readonly string Json = LoadDescription();

    /// <summary>
    /// Runs from the static field's initializer, so the text is read once and shared by all
    /// instances. A missing resource therefore reaches the first user of the class as a
    /// TypeInitializationException with this exception inside.
    /// </summary>
    static string LoadDescription()
    {
        using Stream s = typeof(PlayerAct).Assembly.GetManifestResourceStream("Riposte.Game.Input.PlayerAct.json")
            ?? throw new InvalidOperationException("The embedded PlayerAct.json description is missing from the game assembly.");
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    /// <summary>
    /// Handlers are called in the order they were registered, and AddCallbacks keeps duplicates
    /// out.
    /// </summary>
    readonly List<IPlayerActions> playerCallbacks = new();
    readonly List<IMenuActions> menuCallbacks = new();

    public PlayerAct(InputDevices? devices = null)
    {
        // The asset must exist before its maps are looked up, and a map before its actions. Every
        // lookup throws when the name is missing from the JSON, so a renamed or deleted action
        // stops construction here, and the readonly fields are never null once the constructor has
        // finished.
        asset = InputActionAsset.FromJson(Json, devices);
        m_Player = asset.FindActionMap("Player", throwIfNotFound: true)!;
        m_Player_Fire = m_Player.FindAction("Fire", throwIfNotFound: true)!;
        m_Player_MeleeAttack = m_Player.FindAction("MeleeAttack", throwIfNotFound: true)!;
        m_Player_Jump = m_Player.FindAction("Jump", throwIfNotFound: true)!;
        m_Player_Reload = m_Player.FindAction("Reload", throwIfNotFound: true)!;
        m_Player_Interact = m_Player.FindAction("Interact", throwIfNotFound: true)!;
        m_Player_Sign = m_Player.FindAction("Sign", throwIfNotFound: true)!;
        m_Player_Inspect = m_Player.FindAction("Inspect", throwIfNotFound: true)!;
        m_Player_ThrowGun = m_Player.FindAction("ThrowGun", throwIfNotFound: true)!;
        m_Player_FirstSkill = m_Player.FindAction("FirstSkill", throwIfNotFound: true)!;
        m_Player_SecondSkill = m_Player.FindAction("SecondSkill", throwIfNotFound: true)!;
        m_Player_MouseScroll = m_Player.FindAction("MouseScroll", throwIfNotFound: true)!;
        m_Player_Mouse = m_Player.FindAction("Mouse", throwIfNotFound: true)!;
        m_Player_Move = m_Player.FindAction("Move", throwIfNotFound: true)!;
        m_Menu = asset.FindActionMap("Menu", throwIfNotFound: true)!;
        m_Menu_PauseGame = m_Menu.FindAction("PauseGame", throwIfNotFound: true)!;
        m_Menu_OpenBag = m_Menu.FindAction("OpenBag", throwIfNotFound: true)!;
    }

    public InputActionAsset asset { get; }

    public void Dispose() => asset.Dispose();

    public IReadOnlyList<InputControlScheme> controlSchemes => asset.ControlSchemes;

    /// <summary>The devices the actions read.</summary>
    public InputDevices? devices => asset.Devices;

    /// <summary>
    /// Compares the owning asset by reference, so the action of the same name in another PlayerAct
    /// does not count as contained.
    /// </summary>
    public bool Contains(InputAction action) => ReferenceEquals(action.Asset, asset);

    /// <summary>
    /// Walks the asset rather than the fields, so an action added to the JSON is listed even before
    /// it has an accessor here.
    /// </summary>
    public IEnumerator<InputAction> GetEnumerator()
    {
        foreach (InputActionMap map in asset.ActionMaps)
            foreach (InputAction action in map.Actions)
                yield return action;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// Switches the whole asset, both maps together; use the Enable of a view to switch one map
    /// alone.
    /// </summary>
    public void Enable() => asset.Enable();

    public void Disable() => asset.Disable();

    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false) =>
        asset.FindAction(actionNameOrId, throwIfNotFound);

    /// <summary>Index of the first binding of <paramref name="action"/> whose path (or override) is <paramref name="path"/>, or -1.</summary>
    public int FindBinding(string path, out InputAction? action)
    {
        // The first match in map, action and binding order wins, even when a later action has the
        // same path. The returned index counts within that action's own Bindings, so it is
        // meaningful only together with the action.
        foreach (InputActionMap map in asset.ActionMaps)
            foreach (InputAction a in map.Actions)
                for (int i = 0; i < a.Bindings.Count; i++)
                {
                    InputBinding b = a.Bindings[i];
                    // Both the path in force and the default path are compared, ignoring case. An
                    // action moved from one key to another is thus found under either key.
                    if (string.Equals(b.EffectivePath, path, StringComparison.OrdinalIgnoreCase) ||
                        string.Equals(b.Path, path, StringComparison.OrdinalIgnoreCase))
                    {
                        action = a;
                        return i;
                    }
                }
        action = null;
        return -1;
    }

    /// <summary>
    /// Calls the registered handlers for every action that was pressed or released this frame, or whose value is not
    /// zero. The engine's actions are polled; this is the one place they become callbacks.
    /// </summary>
    public void DispatchCallbacks()
    {
        // The loop is indexed, with Count read again on every pass, so a handler may register
        // another one during a callback; a foreach would throw when the list changed.
        for (int i = 0; i < playerCallbacks.Count; i++)
        {
            IPlayerActions c = playerCallbacks[i];
            // One handler receives all its actions, in this fixed order, before the next handler
            // is served. It is given the action and not the reason for the call, so it must ask
            // the action itself whether it was pressed or released. A press and release within one
            // frame make a single call.
            if (Active(m_Player_Fire)) c.OnFire(m_Player_Fire);
            if (Active(m_Player_MeleeAttack)) c.OnMeleeAttack(m_Player_MeleeAttack);
            if (Active(m_Player_Jump)) c.OnJump(m_Player_Jump);
            if (Active(m_Player_Reload)) c.OnReload(m_Player_Reload);
            if (Active(m_Player_Interact)) c.OnInteract(m_Player_Interact);
            if (Active(m_Player_Sign)) c.OnSign(m_Player_Sign);
            if (Active(m_Player_Inspect)) c.OnInspect(m_Player_Inspect);
            if (Active(m_Player_ThrowGun)) c.OnThrowGun(m_Player_ThrowGun);
            if (Active(m_Player_FirstSkill)) c.OnFirstSkill(m_Player_FirstSkill);
            if (Active(m_Player_SecondSkill)) c.OnSecondSkill(m_Player_SecondSkill);
            if (Active(m_Player_MouseScroll)) c.OnMouseScroll(m_Player_MouseScroll);
            if (Active(m_Player_Mouse)) c.OnMouse(m_Player_Mouse);
            if (Active(m_Player_Move)) c.OnMove(m_Player_Move);
        }
        // Menu handlers run after all player handlers, so a pause requested in this frame comes
        // after this frame's fire, jump or move calls.
        for (int i = 0; i < menuCallbacks.Count; i++)
        {
            IMenuActions c = menuCallbacks[i];
            if (Active(m_Menu_PauseGame)) c.OnPauseGame(m_Menu_PauseGame);
            if (Active(m_Menu_OpenBag)) c.OnOpenBag(m_Menu_OpenBag);
        }
    }

    /// <summary>True when some handler is registered (so the per-frame dispatch can be skipped).</summary>
    public bool HasCallbacks => playerCallbacks.Count > 0 || menuCallbacks.Count > 0;

    static bool Active(InputAction a)
    {
        // A button let go while its action is disabled produces no release call, so handlers must
        // not depend on seeing a release for every press.
        if (!a.Enabled) return false;
        // Buttons report changes only: one held for 60 frames gives a call on the first frame and
        // another on release, with none in between.
        if (a.Type == InputActionType.Button) return a.WasPressedThisFrame() || a.WasReleasedThisFrame();
        // Other action types are read as a vector and reported on each frame they are not zero.
        // The return to zero makes no call, so a handler that stores the value has to clear it by
        // other means.
        return a.ReadVector2() != System.Numerics.Vector2.Zero;
    }

    // ---- Player ----
    readonly InputActionMap m_Player;
    /// <summary>
    /// Adding an action takes a JSON entry, a field here, a lookup in the constructor, an accessor
    /// in the view, an interface method and a line in DispatchCallbacks.
    /// </summary>
    readonly InputAction m_Player_Fire;
    readonly InputAction m_Player_MeleeAttack;
    readonly InputAction m_Player_Jump;
    readonly InputAction m_Player_Reload;
    readonly InputAction m_Player_Interact;
    readonly InputAction m_Player_Sign;
    readonly InputAction m_Player_Inspect;
    readonly InputAction m_Player_ThrowGun;
    readonly InputAction m_Player_FirstSkill;
    readonly InputAction m_Player_SecondSkill;
    readonly InputAction m_Player_MouseScroll;
    readonly InputAction m_Player_Mouse;
    readonly InputAction m_Player_Move;

    /// <summary>
    /// Returns a fresh struct on each access, which costs no heap allocation and holds nothing but
    /// the reference back.
    /// </summary>
    public PlayerActions Player => new(this);

    /// <summary>A light view of the "Player" map.</summary>
    public readonly struct PlayerActions
    {
        /// <summary>
        /// Null in a default-constructed view, whose members would then throw; take the view from
        /// the Player property instead.
        /// </summary>
        readonly PlayerAct m_Wrapper;

        public PlayerActions(PlayerAct wrapper) => m_Wrapper = wrapper;

        public InputAction Fire => m_Wrapper.m_Player_Fire;
        public InputAction MeleeAttack => m_Wrapper.m_Player_MeleeAttack;
        public InputAction Jump => m_Wrapper.m_Player_Jump;
        public InputAction Reload => m_Wrapper.m_Player_Reload;
        public InputAction Interact => m_Wrapper.m_Player_Interact;
        public InputAction Sign => m_Wrapper.m_Player_Sign;
        public InputAction Inspect => m_Wrapper.m_Player_Inspect;
        public InputAction ThrowGun => m_Wrapper.m_Player_ThrowGun;
        public InputAction FirstSkill => m_Wrapper.m_Player_FirstSkill;
        public InputAction SecondSkill => m_Wrapper.m_Player_SecondSkill;
        public InputAction MouseScroll => m_Wrapper.m_Player_MouseScroll;
        public InputAction Mouse => m_Wrapper.m_Player_Mouse;
        public InputAction Move => m_Wrapper.m_Player_Move;

        public InputActionMap Get() => m_Wrapper.m_Player;
        /// <summary>
        /// Affects this map alone, so gameplay input can be turned off while the menu actions go on
        /// working.
        /// </summary>
        public void Enable() => Get().Enable();
        public void Disable() => Get().Disable();
        public bool enabled => Get().Enabled;

        public void AddCallbacks(IPlayerActions? instance)
        {
            // Null and repeated registrations are ignored, so registering twice does not double
            // the calls.
            if (instance is null || m_Wrapper.playerCallbacks.Contains(instance)) return;
            m_Wrapper.playerCallbacks.Add(instance);
        }

        public void RemoveCallbacks(IPlayerActions? instance)
        {
            // Removing a handler that was never registered does nothing.
            if (instance is not null) m_Wrapper.playerCallbacks.Remove(instance);
        }

        /// <summary>Replaces every registered handler with this one (none for null).</summary>
        public void SetCallbacks(IPlayerActions? instance)
        {
            m_Wrapper.playerCallbacks.Clear();
            AddCallbacks(instance);
        }
    }

    // ---- Menu ----
    readonly InputActionMap m_Menu;
    readonly InputAction m_Menu_PauseGame;
    readonly InputAction m_Menu_OpenBag;

    public MenuActions Menu => new(this);

    /// <summary>A light view of the "Menu" map.</summary>
    public readonly struct MenuActions
    {
        readonly PlayerAct m_Wrapper;

        public MenuActions(PlayerAct wrapper) => m_Wrapper = wrapper;

        public InputAction PauseGame => m_Wrapper.m_Menu_PauseGame;
        public InputAction OpenBag => m_Wrapper.m_Menu_OpenBag;

        public InputActionMap Get() => m_Wrapper.m_Menu;
        public void Enable() => Get().Enable();
        public void Disable() => Get().Disable();
        public bool enabled => Get().Enabled;

        /// <summary>
        /// Same rules as for the player list, but the lists are separate: an object that implements
        /// both interfaces has to be added through both views.
        /// </summary>
        public void AddCallbacks(IMenuActions? instance)
        {
            if (instance is null || m_Wrapper.menuCallbacks.Contains(instance)) return;
            m_Wrapper.menuCallbacks.Add(instance);
        }

        public void RemoveCallbacks(IMenuActions? instance)
        {
            if (instance is not null) m_Wrapper.menuCallbacks.Remove(instance);
        }

        /// <summary>
        /// Clears the menu list before adding, so null leaves it empty; player handlers are not
        /// touched.
        /// </summary>
        public void SetCallbacks(IMenuActions? instance)
        {
            m_Wrapper.menuCallbacks.Clear();
            AddCallbacks(instance);
        }
    }

    /// <summary>
    /// Implementers must supply every method, with an empty body for actions they do not use.
    /// Whether a method is called on button changes or on each non-zero frame depends on the
    /// action's type.
    /// </summary>
    public interface IPlayerActions
    {
        void OnFire(InputAction action);
        void OnMeleeAttack(InputAction action);
        void OnJump(InputAction action);
        void OnReload(InputAction action);
        void OnInteract(InputAction action);
        void OnSign(InputAction action);
        void OnInspect(InputAction action);
        void OnThrowGun(InputAction action);
        void OnFirstSkill(InputAction action);
        void OnSecondSkill(InputAction action);
        void OnMouseScroll(InputAction action);
        void OnMouse(InputAction action);
        void OnMove(InputAction action);
    }

    public interface IMenuActions
    {
        void OnPauseGame(InputAction action);
        void OnOpenBag(InputAction action);
    }
}
