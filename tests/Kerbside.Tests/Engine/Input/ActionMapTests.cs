/*
 * Checks the rebinding rules of ActionMap and the stick shaping of ControlSettings. A key or pad
 * input fills one slot at a time, so binding one that is in use hands the displaced input to the
 * slot it was taken from. The tests start from default bindings, and their expected values lean on
 * them: W and Up for Throttle, H for Horn, F for Nitro. The test of held keys goes through
 * InputState, where a raw key has to be latched by BeginFrame before the map can read it.
 */
using Kerbside.Engine.Input;

namespace Kerbside.Tests.Engine.Input;

public sealed class ActionMapTests
{
    [Theory]
    // A key another action holds: the two slots swap.
    [InlineData(InputAction.Throttle, 0, Key.H, InputAction.Horn, 0, Key.W)]
    // A key the same action holds in its other slot: the slots swap.
    [InlineData(InputAction.Throttle, 0, Key.Up, InputAction.Throttle, 1, Key.W)]
    // A key from an empty slot: the empty slot gives nothing back, the other side is left empty.
    [InlineData(InputAction.Horn, 1, Key.F, InputAction.Nitro, 0, Key.None)]
    public void Binding_a_key_in_use_swaps_it_never_doubles_it(InputAction action, int slot, Key key, InputAction other, int otherSlot, Key otherGets)
    {
        var map = new ActionMap();

        var swap = map.BindKey(action, slot, key);

        Assert.Equal(key, map.GetKey(action, slot));
        Assert.Equal(otherGets, map.GetKey(other, otherSlot));
        // The returned swap names the slot that lost the key, not the one just bound.
        Assert.Equal((other, otherSlot), (swap!.Value.Action, swap.Value.Slot));
        AssertNoKeyTwice(map);
    }

    [Fact]
    public void A_free_key_binds_without_a_swap_and_reserved_keys_are_refused()
    {
        var map = new ActionMap();
        Assert.Null(map.BindKey(InputAction.Throttle, 0, Key.T));
        Assert.Equal(Key.T, map.GetKey(InputAction.Throttle, 0));

        // A refused key returns null just as a free one does, so the key has to be read back to
        // tell the two apart.
        Assert.Null(map.BindKey(InputAction.Throttle, 0, Key.F11));
        Assert.Equal(Key.T, map.GetKey(InputAction.Throttle, 0));

        map.ResetToDefaults();
        Assert.Equal(Key.W, map.GetKey(InputAction.Throttle, 0));
    }

    [Fact]
    public void Pad_inputs_swap_too_and_axis_halves_are_separate_inputs()
    {
        var map = new ActionMap();
        // The negative half of LeftX belongs to SteerLeft by default, so SteerLeft receives Horn's
        // East button while the positive half stays with SteerRight.
        var swap = map.BindPad(InputAction.Horn, 0, PadBinding.Of(GamepadAxis.LeftX, negative: true));

        Assert.Equal(InputAction.SteerLeft, swap!.Value.Action);
        Assert.Equal(PadBinding.Of(GamepadButton.East), map.GetPad(InputAction.SteerLeft, 0));
        Assert.Equal(PadBinding.Of(GamepadAxis.LeftX), map.GetPad(InputAction.SteerRight, 0));
    }

    [Fact]
    public void A_rebound_action_reads_the_new_key_and_not_the_old_one()
    {
        var input = new InputState();
        var map = input.Controls.Actions;
        map.BindKey(InputAction.Throttle, 0, Key.T);

        input.SetKey(Key.W, true);
        Latch(input);
        Assert.False(map.Held(input, InputAction.Throttle));
        // T displaced W without a swap, so W now belongs to no action.
        Assert.Null(map.Find(Key.W));

        input.SetKey(Key.T, true);
        Latch(input);
        Assert.True(map.Held(input, InputAction.Throttle));
    }

    /// <summary>
    /// The rows fit a dead zone of 0.12 with the rest stretched back to the full range: (0.56 -
    /// 0.12) / (1 - 0.12) = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0f)]
    [InlineData(0.12f, 0f)]
    [InlineData(0.56f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    public void The_stick_is_shaped_by_dead_zone_and_sensitivity(float raw, float expected)
    {
        var controls = new ControlSettings();
        Assert.Equal(expected, controls.ShapeStick(raw), 3);

        controls.GamepadSensitivity = 2f;
        // Sensitivity multiplies the shaped value and the result is clamped: 0.5 becomes 1, and 1
        // stays 1.
        Assert.Equal(Math.Clamp(expected * 2f, -1f, 1f), controls.ShapeStick(raw), 3);
    }

    private static void Latch(InputState input) => input.BeginFrame();

    private static void AssertNoKeyTwice(ActionMap map)
    {
        // Empty slots are left out because several may hold Key.None at once.
        var keys = ActionMap.All.SelectMany(a => Enumerable.Range(0, ActionMap.Slots).Select(s => map.GetKey(a, s))).Where(k => k != Key.None).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
    }
}
