/*
 * Checks how a JSON action description is turned into maps, actions and bindings, and how the
 * result answers lookups, display strings and a text dump of its state. The base fixture parses
 * the shared description into `asset` and enables it before a test body runs, so most tests here
 * read that instance. Tests that need an unusual description parse their own JSON against the same
 * `world.Input`, so events queued through `Frame` reach that asset too. Values change only when a
 * frame is stepped, so a test queues input, steps, then reads.
 */
using Riposte.Engine.Input;

namespace Riposte.Engine.Tests.Input;

public sealed class InputActionAssetTests : InputFixture
{
    /// <summary>
    /// Row order is part of the expectation, because the test compares these with the Player map's
    /// actions index by index. `expected` is matched to ExpectedControlType and `check` to
    /// InitialStateCheck; buttons have an empty control type and no initial check.
    /// </summary>
    static readonly (string name, InputActionType type, string expected, bool check)[] PlayerActions =
    {
        ("Fire", InputActionType.Button, "", false),
        ("MeleeAttack", InputActionType.Button, "", false),
        ("Jump", InputActionType.Button, "", false),
        ("Reload", InputActionType.Button, "", false),
        ("Interact", InputActionType.Button, "", false),
        ("Sign", InputActionType.Button, "", false),
        ("Inspect", InputActionType.Button, "", false),
        ("ThrowGun", InputActionType.Button, "", false),
        ("FirstSkill", InputActionType.Button, "", false),
        ("SecondSkill", InputActionType.Button, "", false),
        ("MouseScroll", InputActionType.Value, "Vector2", true),
        ("Mouse", InputActionType.Value, "Vector2", true),
        ("Move", InputActionType.Value, "Vector2", true),
    };

    /// <summary>
    /// The 17 bindings of the Player map in file order, which differs from the action order above.
    /// Move takes five rows: the composite itself, then its four keys as parts.
    /// </summary>
    static readonly (string action, string path)[] PlayerBindings =
    {
        ("Fire", "<Mouse>/leftButton"), ("Jump", "<Keyboard>/space"), ("Reload", "<Keyboard>/r"),
        ("Interact", "<Keyboard>/e"), ("MeleeAttack", "<Mouse>/rightButton"), ("Sign", "<Mouse>/middleButton"),
        ("Inspect", "<Keyboard>/v"), ("ThrowGun", "<Keyboard>/g"), ("SecondSkill", "<Keyboard>/shift"),
        ("FirstSkill", "<Keyboard>/q"), ("MouseScroll", "<Mouse>/scroll"), ("Mouse", "<Mouse>/delta"),
        ("Move", "2DVector"), ("Move", "<Keyboard>/w"), ("Move", "<Keyboard>/s"), ("Move", "<Keyboard>/a"), ("Move", "<Keyboard>/d"),
    };

    [Fact]
    public void Description_loads_every_map_action_and_binding_in_order()
    {
        Assert.Equal("TestActions", asset.Name);
        Assert.Empty(asset.ControlSchemes);
        Assert.Equal(new[] { "Player", "Menu" }, asset.ActionMaps.Select(m => m.Name));

        InputActionMap player = asset.ActionMaps[0];
        // Checked before the loop, which visits just the expected rows and would pass over an
        // extra action at the end.
        Assert.Equal(PlayerActions.Length, player.Actions.Count);
        for (int i = 0; i < PlayerActions.Length; i++)
        {
            InputAction a = player.Actions[i];
            Assert.Equal(PlayerActions[i].name, a.Name);
            Assert.Equal(PlayerActions[i].type, a.Type);
            Assert.Equal(PlayerActions[i].expected, a.ExpectedControlType);
            Assert.Equal(PlayerActions[i].check, a.InitialStateCheck);
            // Reference identity, not equality: the action must point back to the very map that
            // lists it.
            Assert.Same(player, a.ActionMap);
        }

        Assert.Equal(PlayerBindings, player.Bindings.Select(b => (b.Action.Name, b.Path)));
        // The composite row must count as resolved as well, although `2DVector` names no device
        // control. The path is passed along so that a failure says which binding broke.
        Assert.All(player.Bindings, b => Assert.True(b.IsResolved, b.Path));
        Assert.All(player.Bindings, b => Assert.Equal("", b.Groups));

        InputAction move = player.FindAction("Move")!;
        // One composite plus four parts. The composite comes first and its parts follow directly,
        // which is why Skip(1) below selects exactly the parts.
        Assert.Equal(5, move.Bindings.Count);
        Assert.True(move.Bindings[0].IsComposite);
        // The binding's name has a space, while its path in the table above is written `2DVector`
        // without one.
        Assert.Equal("2D Vector", move.Bindings[0].Name);
        Assert.Equal(new[] { "up", "down", "left", "right" }, move.Bindings.Skip(1).Select(b => b.Name));
        Assert.All(move.Bindings.Skip(1), b => Assert.True(b.IsPartOfComposite));

        // Runs over both maps, so the Menu buttons are held to the same rule: one plain binding,
        // neither a composite nor part of one.
        foreach (InputAction a in asset.ActionMaps.SelectMany(m => m.Actions).Where(a => a.Type == InputActionType.Button))
        {
            InputBinding only = Assert.Single(a.Bindings);
            Assert.False(only.IsComposite || only.IsPartOfComposite);
        }

        InputActionMap menu = asset.ActionMaps[1];
        Assert.Equal(new[] { "PauseGame", "OpenBag" }, menu.Actions.Select(a => a.Name));
        Assert.Equal(new[] { "<Keyboard>/escape", "<Keyboard>/c" }, menu.Bindings.Select(b => b.Path));
    }

    /// <summary>
    /// Each row pairs a broken description with a fragment its error must contain. The rows go from
    /// the outside in: cut-off JSON, wrong root, missing maps, unnamed map, unknown action type,
    /// duplicate action, then wrongly typed binding fields.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "{ \"name\": \"X\", \"maps\": [ ", "not valid JSON" },
        { "[]", "must be a JSON object" },
        { "{ \"name\": \"X\" }", "\"maps\"" },
        { "{ \"maps\": [ { \"actions\": [] } ] }", "has no name" },
        { "{ \"maps\": [ { \"name\": \"P\", \"actions\": [ { \"name\": \"A\", \"type\": \"Toggle\" } ] } ] }", "'Toggle'" },
        { "{ \"maps\": [ { \"name\": \"P\", \"actions\": [ { \"name\": \"A\" }, { \"name\": \"A\" } ] } ] }", "'A' appears twice" },
        { "{ \"maps\": [ { \"name\": \"P\", \"actions\": [ { \"name\": \"A\" } ], \"bindings\": [ { \"path\": 3, \"action\": \"A\" } ] } ] }", "\"path\"" },
        { "{ \"maps\": [ { \"name\": \"P\", \"actions\": [ { \"name\": \"A\" } ], \"bindings\": [ { \"action\": \"A\", \"isComposite\": \"yes\" } ] } ] }", "\"isComposite\"" },
    };

    [Theory, MemberData(nameof(Malformed))]
    public void Malformed_description_throws_naming_the_problem(string json, string expected)
    {
        // Assert.Throws wants exactly FormatException, so a JSON parser's own exception escaping
        // from FromJson would fail the first row.
        var e = Assert.Throws<FormatException>(() => InputActionAsset.FromJson(json, world.Input));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Unknown_fields_are_ignored()
    {
        // An unknown field sits at each level: `version` on the asset, `colour` on the map,
        // `futureFlag` on the action and a nested object on the binding.
        const string json = """
            { "name": "T", "version": 3, "maps": [ { "name": "P", "colour": "red",
              "actions": [ { "name": "Use", "type": "Button", "futureFlag": true } ],
              "bindings": [ { "path": "<Keyboard>/u", "action": "Use", "extra": { "a": 1 } } ] } ] }
            """;
        InputActionAsset a = InputActionAsset.FromJson(json, world.Input);
        a.Enable();
        Frame(InputEvent.KeyDown(Key.U));
        Assert.True(a.FindAction("P/Use")!.WasPressedThisFrame());
    }

    [Fact]
    public void Unknown_path_warns_and_never_actuates_while_other_bindings_work()
    {
        // Two paths that cannot be resolved come before a good one, and the last binding names an
        // action that does not exist.
        const string json = """
            { "name": "T", "maps": [ { "name": "P",
              "actions": [ { "name": "Use", "type": "Button" } ],
              "bindings": [ { "path": "<Keyboard>/notAKey", "action": "Use" }, { "path": "<Gamepad>/buttonSouth", "action": "Use" },
                            { "path": "<Keyboard>/u", "action": "Use" }, { "path": "<Keyboard>/x", "action": "Missing" } ] } ] }
            """;
        InputActionAsset a = InputActionAsset.FromJson(json, world.Input);
        a.Enable();
        InputAction use = a.FindAction("Use")!;

        Assert.Single(WarningsAbout("'<Keyboard>/notAKey'"));
        Assert.Single(WarningsAbout("'<Gamepad>/buttonSouth'"));
        Assert.Single(WarningsAbout("'Missing'"));
        // Three, not four: the binding to `Missing` is not attached to Use. The two unresolved
        // ones keep their places, so the good key stays at index 2.
        Assert.Equal(3, use.Bindings.Count);
        Assert.False(use.Bindings[0].IsResolved);
        Assert.True(use.Bindings[2].IsResolved);

        // Neither key is bound to Use, so an unresolved path that matched some stray key would
        // show up here.
        Frame(InputEvent.KeyDown(Key.N), InputEvent.KeyDown(Key.Space));
        Assert.False(use.IsPressed());
        Frame(InputEvent.KeyDown(Key.U));
        Assert.True(use.WasPressedThisFrame());
    }

    /// <summary>
    /// Lookup ignores case, as `menu/pausegame` shows, and a bare name is searched for beyond the
    /// first map, as OpenBag shows.
    /// </summary>
    [Theory]
    [InlineData("Player/Jump", "Jump")]
    [InlineData("Jump", "Jump")]
    [InlineData("menu/pausegame", "PauseGame")]
    [InlineData("OpenBag", "OpenBag")]
    public void FindAction_accepts_map_and_action_or_action_alone(string path, string expected) =>
        Assert.Equal(expected, asset.FindAction(path)!.Name);

    [Fact]
    public void FindAction_fails_loudly_with_the_missing_name_when_asked()
    {
        Assert.Null(asset.FindAction("Player/Crouch"));
        // Jump exists, but in Player. A path that names a map does not fall back to the other
        // maps.
        Assert.Null(asset.FindAction("Menu/Jump"));
        var e = Assert.Throws<KeyNotFoundException>(() => asset.FindAction("Player/Crouch", throwIfNotFound: true));
        Assert.Contains("Player/Crouch", e.Message);
        var m = Assert.Throws<KeyNotFoundException>(() => asset.FindActionMap("UI", throwIfNotFound: true));
        Assert.Contains("'UI'", m.Message);
    }

    /// <summary>
    /// The index counts within the action's own bindings. For Move, index 0 is the composite, shown
    /// as W/A/S/D although its parts are stored as W, S, A, D, so index 4 is D. An index past the
    /// end gives an empty string instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("Player/Fire", 0, "Left Button")]
    [InlineData("Player/MeleeAttack", 0, "Right Button")]
    [InlineData("Player/Sign", 0, "Middle Button")]
    [InlineData("Player/Jump", 0, "Space")]
    [InlineData("Player/Interact", 0, "E")]
    [InlineData("Player/SecondSkill", 0, "Shift")]
    [InlineData("Player/MouseScroll", 0, "Scroll")]
    [InlineData("Player/Mouse", 0, "Delta")]
    [InlineData("Player/Move", 0, "W/A/S/D")]
    [InlineData("Player/Move", 1, "W")]
    [InlineData("Player/Move", 4, "D")]
    [InlineData("Menu/PauseGame", 0, "Escape")]
    [InlineData("Player/Jump", 5, "")]
    public void Binding_display_strings_are_plain_names(string action, int index, string expected) =>
        Assert.Equal(expected, Act(action).GetBindingDisplayString(index));

    /// <summary>
    /// A path on a device that is not known still gets a label, its control part as written, so
    /// `&lt;Gamepad&gt;/buttonSouth` shows as buttonSouth.
    /// </summary>
    [Theory]
    [InlineData("<Keyboard>/1", "1")]
    [InlineData("<Keyboard>/9", "9")]
    [InlineData("<Keyboard>/leftShift", "Left Shift")]
    [InlineData("<Keyboard>/tab", "Tab")]
    [InlineData("<Keyboard>/f1", "F1")]
    [InlineData("<Keyboard>/W", "W")]
    [InlineData("<Mouse>/scroll/y", "Scroll Up/Down")]
    [InlineData("<Pointer>/delta", "Delta")]
    [InlineData("<Gamepad>/buttonSouth", "buttonSouth")]
    [InlineData("", "")]
    public void Control_paths_have_display_names(string path, string expected) =>
        Assert.Equal(expected, InputControlPath.ToDisplayString(path));

    [Fact]
    public void Display_string_names_an_interaction_only_when_the_binding_has_one()
    {
        const string json = """
            { "maps": [ { "name": "P", "actions": [ { "name": "Charge", "type": "Button" } ],
              "bindings": [ { "path": "<Keyboard>/space", "action": "Charge", "interactions": "Hold(duration=0.4)" },
                            { "path": "<Keyboard>/e", "action": "Charge" } ] } ] }
            """;
        InputAction charge = InputActionAsset.FromJson(json, world.Input).FindAction("Charge")!;
        Assert.Equal("Hold Space", charge.GetBindingDisplayString(0));
        Assert.Equal("E", charge.GetBindingDisplayString(1));
        // Without an index the action's bindings are joined with a bar, and the interaction prefix
        // stays with the binding that has it.
        Assert.Equal("Hold Space | E", charge.GetBindingDisplayString());
    }

    [Fact]
    public void Describe_values_lists_live_action_states()
    {
        Frame(InputEvent.KeyDown(Key.Space), InputEvent.KeyDown(Key.D));
        // Disabled after the frame was stepped, so the dump must reflect the map's state at the
        // time of the call and show `off` rather than `up`.
        asset.FindActionMap("Menu")!.Disable();
        string text = asset.DescribeValues();
        Assert.Contains("Player/Jump: pressed", text);
        Assert.Contains("Player/Fire: up", text);
        Assert.Contains("Player/Move: (1.00, 0.00)", text);
        Assert.Contains("Menu/PauseGame: off", text);
        // 13 Player actions plus 2 Menu actions, one line apiece. A trailing newline would make
        // Split return a sixteenth, empty piece.
        Assert.Equal(15, text.Split('\n').Length);
    }
}
