/*
 * Exercises rebinding, conflict lookup, captions, reset and the reading of stored text on a small
 * set of three actions. The constructor enters the runtime of a new host and installs the
 * defaults, and only then can a test use the static KeyBindings and Prefs calls. xUnit creates a
 * new instance for each test case, so each case starts from its own host.
 */
using Offroad.Engine;
using Offroad.Game.Controls;

namespace Offroad.Game.Tests.Controls;

/// <summary>The player's keys and buttons, kept in the store over the defaults the device layer installs.</summary>
public sealed class KeyBindingsTests : IDisposable
{
    private readonly GameHost host = new(new GameHostOptions { Log = new Log() });
    private readonly Runtime.Scope entered;

    public KeyBindingsTests()
    {
        entered = host.Runtime.Enter();
        // Each entry gives an action, its keyboard codes and its gamepad codes; a letter is stored
        // as its character code, so 'W' is 87. The second argument turns a code into the text that
        // caption returns.
        KeyBindings.install(
            [(ControlNames.gasPedal, ['W', 265], [7]), (ControlNames.reversePedal, ['S', 264], [8]), (ControlNames.pause, [256], [15])],
            (device, code) => device == BindingDevice.Keyboard ? ((char)code).ToString() : $"B{code}");
    }

    public void Dispose()
    {
        // The scope is left before its host is disposed, the reverse of the order in which they
        // were set up.
        entered.Dispose();
        host.Dispose();
    }

    [Fact]
    public void A_rebound_key_replaces_the_defaults_shows_its_conflict_and_a_reset_brings_them_back()
    {
        KeyBindings.rebind(ControlNames.reversePedal, BindingDevice.Keyboard, 'W');
        Assert.Equal(['W'], KeyBindings.codesOf(ControlNames.reversePedal, BindingDevice.Keyboard));
        // 'W' is still a default of gasPedal, so the clash shows from both sides, while the
        // gamepad codes 7 and 8 stay apart.
        Assert.Equal([ControlNames.gasPedal], KeyBindings.conflictsOf(ControlNames.reversePedal, BindingDevice.Keyboard));
        Assert.Equal([ControlNames.reversePedal], KeyBindings.conflictsOf(ControlNames.gasPedal, BindingDevice.Keyboard));
        Assert.Empty(KeyBindings.conflictsOf(ControlNames.reversePedal, BindingDevice.Gamepad));
        Assert.Equal("W", KeyBindings.caption(ControlNames.reversePedal, BindingDevice.Keyboard));

        KeyBindings.resetToDefaults();
        Assert.Equal(['S', 264], KeyBindings.codesOf(ControlNames.reversePedal, BindingDevice.Keyboard));
        Assert.Empty(KeyBindings.conflictsOf(ControlNames.gasPedal, BindingDevice.Keyboard));
    }

    [Theory]
    [InlineData("", new[] { 256 })]
    [InlineData("80", new[] { 80 })]
    [InlineData("80,81", new[] { 80, 81 })]
    [InlineData("eighty", new[] { 256 })]
    [InlineData("80,", new[] { 256 })]
    public void A_stored_binding_is_read_or_else_the_defaults_hold(string stored, int[] expected)
    {
        // Written straight to the store, without rebind. One unreadable entry discards the whole
        // text: "80," gives the default 256, not 80.
        Prefs.SetString("KeyBinding_" + ControlNames.pause, stored);
        Assert.Equal(expected, KeyBindings.codesOf(ControlNames.pause, BindingDevice.Keyboard));
    }
}
