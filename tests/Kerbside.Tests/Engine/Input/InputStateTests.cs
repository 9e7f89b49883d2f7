/*
 * Drives a Runtime frame by frame and checks what InputState shows the game. Device calls made
 * between frames stay hidden until the next Step, which turns them into held states, down and up
 * edges and typed text for that frame. The tests therefore follow one order: set the input, step,
 * then read. Edges and typed text last one frame, while held keys, axes and the pointer position
 * stay until they are changed.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Tests.Engine.Core;

namespace Kerbside.Tests.Engine.Input;

public sealed class InputStateTests : IDisposable
{
    private readonly Runtime _runtime = new(new RuntimeOptions { RethrowExceptions = true });

    public void Dispose() => _runtime.Dispose();

    private InputState Input => _runtime.Input;

    private void Step() => _runtime.Step(1f / 60f);

    /// <summary>
    /// Each entry of <paramref name="before"/> is what the device does before one frame ('d' down,
    /// 'u' up, in order); each entry of <paramref name="seen"/> what the game reads in that frame:
    /// H held, D went down, U went up, - nothing.
    /// </summary>
    [Theory]
    [InlineData("key", "d,,,u,", "HD,H,H,U,-")]
    [InlineData("key", "du,,", "HD,U,-")]
    [InlineData("key", ",du,,du,", "-,HD,U,HD,U")]
    [InlineData("key", "d,u,d,u", "HD,U,HD,U")]
    [InlineData("key", "dd,,uu,", "HD,H,U,-")]
    [InlineData("pointer", "d,,,u,", "HD,H,H,U,-")]
    [InlineData("pointer", "du,,", "HD,U,-")]
    [InlineData("pointer", "d,u,d,u", "HD,U,HD,U")]
    [InlineData("pad", "d,,,u,", "HD,H,H,U,-")]
    [InlineData("pad", "d,u,d,u", "HD,U,HD,U")]
    public void EdgesLastExactlyOneFrame(string device, string before, string seen)
    {
        // Split keeps empty entries, and each one is a frame in which the device does nothing:
        // "d,,,u," gives five frames, which must read HD, H, H, U and -.
        var actions = before.Split(',');
        var expected = seen.Split(',');
        var read = new List<string>();
        var wasHeld = false;
        foreach (var frame in actions)
        {
            // All the letters of an entry reach the device before the one Step below. With "du"
            // the key is already up when the frame starts, yet it must read HD there and U in the
            // next frame, so a quick tap is not lost. With "dd" the repeated down must not cause a
            // second edge.
            foreach (var a in frame)
            {
                var down = a == 'd';
                switch (device)
                {
                    case "key":
                        Input.SetKey(Key.W, down);
                        break;
                    case "pointer":
                        Input.SetPointer(new Vector2(10, 20), down);
                        break;
                    default:
                        Input.SetGamepadButton(GamepadButton.South, down);
                        break;
                }
            }

            Step();
            // The pad's up edge is worked out here from the held state of the frame before, while
            // keys and the pointer report their own.
            var (held, went, up) = device switch
            {
                "key" => (Input.GetKey(Key.W), Input.GetKeyDown(Key.W), Input.GetKeyUp(Key.W)),
                "pointer" => (Input.PointerHeld, Input.PointerPressed, Input.PointerReleased),
                _ => (Input.GetButton(GamepadButton.South), Input.GetButtonDown(GamepadButton.South), wasHeld && !Input.GetButton(GamepadButton.South)),
            };
            wasHeld = held;
            var s = $"{(held ? "H" : "")}{(went ? "D" : "")}{(up ? "U" : "")}";
            read.Add(s.Length == 0 ? "-" : s);
        }

        Assert.Equal(expected, read);
    }

    [Fact]
    public void KeysAreIndependentAndAnyKeyFollowsThem()
    {
        Input.SetKey(Key.W, true);
        Step();
        Assert.True(Input.AnyKey);
        Assert.False(Input.GetKey(Key.S));
        Assert.False(Input.GetKeyDown(Key.S));

        Input.SetKey(Key.S, true);
        Step();
        Assert.True(Input.GetKeyDown(Key.S));
        // W has been down since the frame before, so it is held but no longer newly pressed.
        Assert.False(Input.GetKeyDown(Key.W));

        Input.ReleaseAll();
        Step();
        Assert.False(Input.AnyKey);
        // ReleaseAll must produce normal up edges, so code waiting for a release still sees one.
        Assert.True(Input.GetKeyUp(Key.W));
        Assert.True(Input.GetKeyUp(Key.S));
    }

    [Fact]
    public void AKeyReadInsideAComponentSeesTheSameEdgeAsAfterTheFrame()
    {
        var downs = new List<int>();
        var o = _runtime.CreateObject("Reader");
        var r = o.AddComponent(new Recorder([], "Reader"));
        // The callback reads the input during the frame and notes the frame number, so a press
        // seen twice or a frame late would show in the list.
        r.WhenFrame = me =>
        {
            if (me.Runtime.Input.GetKeyDown(Key.Space))
            {
                downs.Add(me.Clock.FrameCount);
            }
        };
        // This empty frame is number 1, which puts the tap in frame 2. The frame after it must add
        // nothing.
        Step();
        Input.SetKey(Key.Space, true);
        Input.SetKey(Key.Space, false);
        Step();
        Step();

        Assert.Equal([2], downs);
    }

    [Fact]
    public void TypedTextAndAxesAreReadAsSet()
    {
        Input.TypeText("ab");
        Input.TypeText('c');
        Input.SetGamepadAxis(GamepadAxis.LeftX, 3f);
        // Typed text is not readable until a frame has started.
        Assert.Empty(Input.TypedText);

        Step();
        Assert.Equal("abc", new string(Input.TypedText.ToArray()));
        // The axis was set to 3 and reads as 1, the top of its range.
        Assert.Equal(1f, Input.GetAxis(GamepadAxis.LeftX));

        Step();
        // Text is gone after its one frame, while the axis keeps its value without being set
        // again.
        Assert.Empty(Input.TypedText);
        Assert.Equal(1f, Input.GetAxis(GamepadAxis.LeftX));
    }

    [Fact]
    public void ThePointerKeepsItsPosition()
    {
        Input.SetPointer(new Vector2(640, 360), true);
        Step();
        // The release arrives at a new place: the position must move there and the release must
        // still count.
        Input.SetPointer(new Vector2(700, 300), false);
        Step();
        Assert.Equal(new Vector2(700, 300), Input.PointerPosition);
        Assert.True(Input.PointerReleased);
    }
}
