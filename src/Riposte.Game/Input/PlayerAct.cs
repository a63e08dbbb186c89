using System.Collections;
using Riposte.Engine.Input;

namespace Riposte.Game.Input;

/// <summary>
/// The game's input actions, parsed from the embedded description: the "Player" and "Menu" maps with one accessor per
/// action. Each instance parses its own asset, so binding overrides made through one stay in that one.
/// </summary>
public sealed class PlayerAct : IDisposable, IEnumerable<InputAction>
{
    /// <summary>The action description: maps, actions and default desktop bindings.</summary>
    public const string Json = """
        {
            "name": "PlayerAct",
            "maps": [
                {
                    "name": "Player",
                    "id": "11ba927e-0cd2-420f-b27c-300d693a72df",
                    "actions": [
                        {
                            "name": "Fire",
                            "type": "Button",
                            "id": "0c840cc3-5a42-4a0d-8e28-fafed2b31139",
                            "expectedControlType": "",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "MeleeAttack",
                            "type": "Button",
                            "id": "2ca7d522-c530-4c75-aa21-e4648b837b9e",
                            "expectedControlType": "",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "Jump",
                            "type": "Button",
                            "id": "20818149-31f8-460b-a802-d446b632c974",
                            "expectedControlType": "",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "Reload",
                            "type": "Button",
                            "id": "91b0531a-5a0d-4ad1-b7ff-ae70dcee2961",
                            "expectedControlType": "",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "Interact",
                            "type": "Button",
                            "id": "b2b51d32-c711-473a-88ed-cb21547fa28d",
                            "expectedControlType": "",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "Sign",
                            "type": "Button",
                            "id": "5e9e97a2-cd88-41b8-bd06-4ac458c8722e",
                            "expectedControlType": "",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "Inspect",
                            "type": "Button",
                            "id": "20f665d8-fb6f-4f3f-9d60-395e2e42621f",
                            "expectedControlType": "",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "ThrowGun",
                            "type": "Button",
                            "id": "c10519f7-b895-402c-b3ed-d8ff62fda640",
                            "expectedControlType": "",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "FirstSkill",
                            "type": "Button",
                            "id": "47cbceb4-4d86-43d3-bf8e-2382d332c6c6",
                            "expectedControlType": "",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "SecondSkill",
                            "type": "Button",
                            "id": "29b7a3da-fcb4-44b8-903e-6ac34c9f1015",
                            "expectedControlType": "",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "MouseScroll",
                            "type": "Value",
                            "id": "d3564868-3117-4220-b6e0-b297961c8e0c",
                            "expectedControlType": "Vector2",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": true
                        },
                        {
                            "name": "Mouse",
                            "type": "Value",
                            "id": "712caa0c-56e1-451f-8384-44625dfc88bc",
                            "expectedControlType": "Vector2",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": true
                        },
                        {
                            "name": "Move",
                            "type": "Value",
                            "id": "adbb49c3-3854-4eed-b792-6bc8e2e2a3a4",
                            "expectedControlType": "Vector2",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": true
                        }
                    ],
                    "bindings": [
                        {
                            "name": "",
                            "id": "01a40663-6e7c-4ea0-b9b0-5542a17c0caa",
                            "path": "<Mouse>/leftButton",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Fire",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "6d798909-b0ff-4f02-accb-b6ac639359ae",
                            "path": "<Keyboard>/space",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Jump",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "cea37576-f817-4faf-a038-c1710d72bfb8",
                            "path": "<Keyboard>/r",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Reload",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "1b4ecaae-d826-4439-8acd-4231b407b84c",
                            "path": "<Keyboard>/e",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Interact",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "506943e5-bef9-4de8-bc24-682537e634b1",
                            "path": "<Mouse>/rightButton",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "MeleeAttack",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "77043a64-385d-4c5f-8feb-847178aae75b",
                            "path": "<Mouse>/middleButton",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Sign",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "12aaed8e-1e22-4142-a897-dbd54bc865fc",
                            "path": "<Keyboard>/v",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Inspect",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "79413dbd-1450-4176-b18b-1f7e91c3110a",
                            "path": "<Keyboard>/g",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "ThrowGun",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "00a68e89-5be6-4075-a0b4-767c37e06ab5",
                            "path": "<Keyboard>/shift",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "SecondSkill",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "57448a5a-336d-4005-9005-93355d8aade1",
                            "path": "<Keyboard>/q",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "FirstSkill",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "e6c2ee23-b4e6-498d-830b-6cfccd4f48e3",
                            "path": "<Mouse>/scroll",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "MouseScroll",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "d8c0531a-759f-4399-ad2c-5463824199ad",
                            "path": "<Mouse>/delta",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Mouse",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "2D Vector",
                            "id": "d25071b1-8e8a-4b10-af8e-dc4a29d534a9",
                            "path": "2DVector",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Move",
                            "isComposite": true,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "up",
                            "id": "eb06068c-fbfb-49ed-8fcd-5511aedb55ea",
                            "path": "<Keyboard>/w",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "down",
                            "id": "bc7c363e-4893-4989-a807-f61a15d15388",
                            "path": "<Keyboard>/s",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "left",
                            "id": "6c9accb9-a364-4cc0-afae-3edc15930eaa",
                            "path": "<Keyboard>/a",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": true
                        },
                        {
                            "name": "right",
                            "id": "8d5e05f5-acc2-4202-9908-805a07afd757",
                            "path": "<Keyboard>/d",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "Move",
                            "isComposite": false,
                            "isPartOfComposite": true
                        }
                    ]
                },
                {
                    "name": "Menu",
                    "id": "1db1be79-a692-47cc-9625-0c46bf9a5f44",
                    "actions": [
                        {
                            "name": "PauseGame",
                            "type": "Button",
                            "id": "edec4d4d-1cf4-450a-836f-f8a668fb6dbd",
                            "expectedControlType": "",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        },
                        {
                            "name": "OpenBag",
                            "type": "Button",
                            "id": "63f4df3c-4bdb-4726-9b73-3130a373d5e5",
                            "expectedControlType": "",
                            "processors": "",
                            "interactions": "",
                            "initialStateCheck": false
                        }
                    ],
                    "bindings": [
                        {
                            "name": "",
                            "id": "b068dcae-316c-41ce-96ce-33cf9a30d518",
                            "path": "<Keyboard>/escape",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "PauseGame",
                            "isComposite": false,
                            "isPartOfComposite": false
                        },
                        {
                            "name": "",
                            "id": "cd0ebab1-0f83-471c-a1fd-fc4d51f3c188",
                            "path": "<Keyboard>/c",
                            "interactions": "",
                            "processors": "",
                            "groups": "",
                            "action": "OpenBag",
                            "isComposite": false,
                            "isPartOfComposite": false
                        }
                    ]
                }
            ],
            "controlSchemes": []
        }
        """;

    readonly List<IPlayerActions> playerCallbacks = new();
    readonly List<IMenuActions> menuCallbacks = new();

    public PlayerAct(InputDevices? devices = null)
    {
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

    public bool Contains(InputAction action) => ReferenceEquals(action.Asset, asset);

    public IEnumerator<InputAction> GetEnumerator()
    {
        foreach (InputActionMap map in asset.ActionMaps)
            foreach (InputAction action in map.Actions)
                yield return action;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Enable() => asset.Enable();

    public void Disable() => asset.Disable();

    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false) =>
        asset.FindAction(actionNameOrId, throwIfNotFound);

    /// <summary>Index of the first binding of <paramref name="action"/> whose path (or override) is <paramref name="path"/>, or -1.</summary>
    public int FindBinding(string path, out InputAction? action)
    {
        foreach (InputActionMap map in asset.ActionMaps)
            foreach (InputAction a in map.Actions)
                for (int i = 0; i < a.Bindings.Count; i++)
                {
                    InputBinding b = a.Bindings[i];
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
        for (int i = 0; i < playerCallbacks.Count; i++)
        {
            IPlayerActions c = playerCallbacks[i];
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
        if (!a.Enabled) return false;
        if (a.Type == InputActionType.Button) return a.WasPressedThisFrame() || a.WasReleasedThisFrame();
        return a.ReadVector2() != System.Numerics.Vector2.Zero;
    }

    // ---- Player ----
    readonly InputActionMap m_Player;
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

    public PlayerActions Player => new(this);

    /// <summary>A light view of the "Player" map.</summary>
    public readonly struct PlayerActions
    {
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
        public void Enable() => Get().Enable();
        public void Disable() => Get().Disable();
        public bool enabled => Get().Enabled;

        public void AddCallbacks(IPlayerActions? instance)
        {
            if (instance is null || m_Wrapper.playerCallbacks.Contains(instance)) return;
            m_Wrapper.playerCallbacks.Add(instance);
        }

        public void RemoveCallbacks(IPlayerActions? instance)
        {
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

        public void AddCallbacks(IMenuActions? instance)
        {
            if (instance is null || m_Wrapper.menuCallbacks.Contains(instance)) return;
            m_Wrapper.menuCallbacks.Add(instance);
        }

        public void RemoveCallbacks(IMenuActions? instance)
        {
            if (instance is not null) m_Wrapper.menuCallbacks.Remove(instance);
        }

        public void SetCallbacks(IMenuActions? instance)
        {
            m_Wrapper.menuCallbacks.Clear();
            AddCallbacks(instance);
        }
    }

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
