/*
 * Checks the rules for binding keys to actions: one key per action, clashes refused and named,
 * defaults restored, and key names read and shown properly. Most tests drive a fresh KeyBindings
 * through Bind and compare its state before and after. The last one instead holds the Key enum
 * against the private key table of WindowInput, so that a key added to one and not the other fails
 * here.
 */
namespace FruitVolley.Engine.Tests;

public class KeyBindingsTests
{
    // action, key pressed, what the binding says, the action named as the clash
    public static TheoryData<KeyAction, Key, BindResult, KeyAction> Binds() => new()
    {
        { KeyAction.AimLeft, Key.J, BindResult.Bound, KeyAction.AimLeft },
        { KeyAction.AimLeft, Key.A, BindResult.Unchanged, KeyAction.AimLeft },
        { KeyAction.AimLeft, Key.Space, BindResult.Clash, KeyAction.Aim },
        { KeyAction.Aim, Key.Escape, BindResult.Clash, KeyAction.Back },
        { KeyAction.Fullscreen, Key.Enter, BindResult.Clash, KeyAction.Confirm },
        { KeyAction.AimUp, Key.Up, BindResult.NotBindable, KeyAction.AimUp },
        { KeyAction.Back, Key.PadBack, BindResult.NotBindable, KeyAction.Back },
        { KeyAction.Back, Key.Backspace, BindResult.Bound, KeyAction.Back },
    };

    /// <summary>
    /// The last value of a row counts only for a clash; the other rows just repeat their action
    /// there.
    /// </summary>
    [Theory]
    [MemberData(nameof(Binds))]
    public void A_key_is_bound_unless_another_action_has_it_and_a_clash_names_that_action(KeyAction action, Key key, BindResult expected, KeyAction clashWith)
    {
        var keys = new KeyBindings();
        // Taken before Bind, so the loop below can show that a refused key changes nothing and a
        // bound one changes a single action.
        var before = KeyBindings.Actions.Select(a => keys[a]).ToArray();
        Assert.Equal(expected, keys.Bind(action, key, out var clash));
        if (expected == BindResult.Clash) Assert.Equal(clashWith, clash);
        for (int i = 0; i < before.Length; i++)
        {
            // Using the index as the action requires KeyBindings.Actions to follow the enum's
            // values, starting from 0.
            var a = (KeyAction)i;
            Assert.Equal(a == action && expected == BindResult.Bound ? key : before[i], keys[a]);
        }
        // No two actions may share a key, whatever Bind answered.
        Assert.Equal(KeyBindings.Actions.Length, KeyBindings.Actions.Select(a => keys[a]).Distinct().Count());
    }

    [Fact]
    public void A_key_freed_by_a_rebind_can_be_taken_and_reset_brings_every_default_back()
    {
        var keys = new KeyBindings();
        Assert.Equal(BindResult.Bound, keys.Bind(KeyAction.Aim, Key.RightControl, out _));
        Assert.Equal(BindResult.Bound, keys.Bind(KeyAction.AimLeft, Key.Space, out _)); // Space is free now
        Assert.Equal(KeyAction.AimLeft, keys.ActionOf(Key.Space));
        // A was the default of AimLeft, which has moved to Space, so no action has it now.
        Assert.Null(keys.ActionOf(Key.A));
        Assert.False(keys.IsDefault);
        keys.ResetToDefaults();
        Assert.True(keys.IsDefault);
        Assert.Equal((Key.Space, Key.A), (keys[KeyAction.Aim], keys[KeyAction.AimLeft]));
    }

    [Theory]
    [InlineData("Space", true, Key.Space)]
    [InlineData("leftshift", true, Key.LeftShift)]
    [InlineData("Digit7", true, Key.Digit7)]
    [InlineData("7", false, Key.Escape)]   // a number would parse as an enum value
    [InlineData("", false, Key.Escape)]
    [InlineData("Spacebar", false, Key.Escape)]
    public void Key_names_parse_by_name_only(string name, bool ok, Key key)
    {
        Assert.Equal(ok, KeyBindings.TryParseKey(name, out var k));
        // The key in the failing rows is a filler and is not compared.
        if (ok) Assert.Equal(key, k);
    }

    [Fact]
    public void Every_keyboard_key_has_a_window_key_and_a_name_shown_on_the_panel()
    {
        // The window's key table is built from the names at start: a key without a match would stop the game there.
        var field = typeof(WindowInput).GetField("Keys", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        // The field is looked up by name and cast to this exact type, so renaming it or changing
        // its tuple breaks the test rather than the game.
        var table = ((Key, Raylib_cs.KeyboardKey)[])field.GetValue(null)!;
        var keyboard = Enum.GetValues<Key>().Where(k => !k.ToString().StartsWith("Pad", StringComparison.Ordinal)).ToArray();
        // Distinct lets one Key stand for several window keys, while the next check forbids one
        // window key from appearing twice.
        Assert.Equal(keyboard.Order(), table.Select(t => t.Item1).Distinct().Order());
        Assert.Equal(table.Length, table.Select(t => t.Item2).Distinct().Count());
        Assert.All(keyboard, k => Assert.False(string.IsNullOrWhiteSpace(KeyBindings.Display(k))));
        Assert.Equal("Left Shift", KeyBindings.Display(Key.LeftShift));
    }
}
