/*
 * Checks the PlayerAct input asset: the order of its actions and bindings, the default path of
 * each button, the type of the value actions, and how callbacks are delivered. Most tests need
 * just a PlayerAct over bare InputDevices, because they inspect the asset without feeding input.
 * The callback test uses a World instead: events are queued, a world step turns them into action
 * changes, and DispatchCallbacks then passes those on to the registered Recorder.
 */
using Riposte.Engine.Core;
using Riposte.Engine.Input;
using Riposte.Game.Input;

namespace Riposte.Game.Tests.Input;

public sealed class PlayerActTests
{
    [Fact]
    public void Player_map_holds_the_actions_and_bindings_in_their_order()
    {
        using var act = new PlayerAct(new InputDevices());
        var map = act.Player.Get();

        Assert.Equal("PlayerAct", act.asset.Name);
        Assert.Equal(new[] { "Fire", "MeleeAttack", "Jump", "Reload", "Interact", "Sign", "Inspect", "ThrowGun",
            "FirstSkill", "SecondSkill", "MouseScroll", "Mouse", "Move" }, map.Actions.Select(a => a.Name));
        // Bindings keep an order of their own, not that of the actions: MeleeAttack comes after
        // Interact, and SecondSkill before FirstSkill. Move appears five times, once for the
        // composite and once for each of its four directions, which makes 17 bindings for 13
        // actions.
        Assert.Equal(new[] { "Fire", "Jump", "Reload", "Interact", "MeleeAttack", "Sign", "Inspect", "ThrowGun",
            "SecondSkill", "FirstSkill", "MouseScroll", "Mouse", "Move", "Move", "Move", "Move", "Move" },
            map.Bindings.Select(b => b.Action.Name));
        Assert.Equal(new[] { "2D Vector", "up", "down", "left", "right" }, act.Player.Move.Bindings.Select(b => b.Name));
        Assert.Equal(new[] { "PauseGame", "OpenBag" }, act.Menu.Get().Actions.Select(a => a.Name));
        Assert.Empty(act.controlSchemes);
    }

    [Theory]
    [InlineData("Fire", "<Mouse>/leftButton")]
    [InlineData("MeleeAttack", "<Mouse>/rightButton")]
    [InlineData("Jump", "<Keyboard>/space")]
    [InlineData("Reload", "<Keyboard>/r")]
    [InlineData("Interact", "<Keyboard>/e")]
    [InlineData("Sign", "<Mouse>/middleButton")]
    [InlineData("Inspect", "<Keyboard>/v")]
    [InlineData("ThrowGun", "<Keyboard>/g")]
    [InlineData("FirstSkill", "<Keyboard>/q")]
    [InlineData("SecondSkill", "<Keyboard>/shift")]
    [InlineData("PauseGame", "<Keyboard>/escape")]
    [InlineData("OpenBag", "<Keyboard>/c")]
    public void Every_button_has_its_one_binding_at_index_0(string action, string path)
    {
        using var act = new PlayerAct(new InputDevices());
        // Searches by name across the maps, so the cases can mix Player actions with PauseGame and
        // OpenBag from Menu.
        InputAction a = act.FindAction(action, throwIfNotFound: true)!;
        Assert.Equal(InputActionType.Button, a.Type);
        Assert.Single(a.Bindings);
        Assert.Equal(path, a.Bindings[0].Path);
        // The lookup by path returns the index of the binding within its action and hands the
        // action out, so it must lead back to the one found by name.
        Assert.Equal(0, act.FindBinding(path, out InputAction? found));
        Assert.Same(a, found);
    }

    [Theory]
    [InlineData("MouseScroll")]
    [InlineData("Mouse")]
    [InlineData("Move")]
    public void Value_actions_read_vectors(string action)
    {
        using var act = new PlayerAct(new InputDevices());
        InputAction a = act.FindAction(action)!;
        Assert.Equal(InputActionType.Value, a.Type);
        Assert.Equal("Vector2", a.ExpectedControlType);
        Assert.True(a.InitialStateCheck);
    }

    [Fact]
    public void Binding_overrides_stay_in_their_own_instance()
    {
        // Both instances share the same devices, so the override below could leak only through
        // shared binding data.
        var devices = new InputDevices();
        using var first = new PlayerAct(devices);
        using var second = new PlayerAct(devices);
        first.Player.Jump.ApplyBindingOverride(0, "<Keyboard>/f");

        Assert.Equal("<Keyboard>/f", first.Player.Jump.Bindings[0].EffectivePath);
        Assert.Equal("<Keyboard>/space", second.Player.Jump.Bindings[0].EffectivePath);
    }

    /// <summary>
    /// Writes down the name of each callback in the order received, ignoring the action passed in,
    /// so a test can compare the whole sequence.
    /// </summary>
    sealed class Recorder : PlayerAct.IPlayerActions
    {
        public readonly List<string> Calls = new();
        public void OnFire(InputAction action) => Calls.Add("Fire");
        public void OnMeleeAttack(InputAction action) => Calls.Add("MeleeAttack");
        public void OnJump(InputAction action) => Calls.Add("Jump");
        public void OnReload(InputAction action) => Calls.Add("Reload");
        public void OnInteract(InputAction action) => Calls.Add("Interact");
        public void OnSign(InputAction action) => Calls.Add("Sign");
        public void OnInspect(InputAction action) => Calls.Add("Inspect");
        public void OnThrowGun(InputAction action) => Calls.Add("ThrowGun");
        public void OnFirstSkill(InputAction action) => Calls.Add("FirstSkill");
        public void OnSecondSkill(InputAction action) => Calls.Add("SecondSkill");
        public void OnMouseScroll(InputAction action) => Calls.Add("MouseScroll");
        public void OnMouse(InputAction action) => Calls.Add("Mouse");
        public void OnMove(InputAction action) => Calls.Add("Move");
    }

    [Fact]
    public void Registered_handlers_hear_the_actions_that_changed_this_frame()
    {
        using var world = new World();
        using var act = new PlayerAct(world.Input);
        // Actions must be enabled before the step, or the queued keys would not change them.
        act.Enable();
        var recorder = new Recorder();
        act.Player.AddCallbacks(recorder);
        world.Input.Enqueue(InputEvent.KeyPress(Key.Space));
        world.Input.Enqueue(InputEvent.KeyDown(Key.W));
        world.Step(0.02f);
        // Must follow the step, since the queued keys reach the actions there. Space triggers Jump
        // and W triggers Move, heard in the order the map lists them.
        act.DispatchCallbacks();
        Assert.Equal(new[] { "Jump", "Move" }, recorder.Calls);

        act.Player.RemoveCallbacks(recorder);
        world.Step(0.02f);
        act.DispatchCallbacks();
        // The list is not cleared, so 2 is still the Jump and Move from the first dispatch:
        // nothing was added after removal.
        Assert.Equal(2, recorder.Calls.Count);
    }
}
