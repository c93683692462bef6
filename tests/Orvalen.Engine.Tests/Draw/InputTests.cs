/*
 * Feeds hand-made InputFrame values to an InputState and checks the down, held and up answers it
 * gives for the mouse and keys. Each Sample call stands for one frame, so the order of the samples
 * decides what counts as an edge. A second test covers the flip from window to bottom-left
 * coordinates.
 */
using System.Numerics;

namespace Orvalen.Engine.Tests.Draw;

public class InputTests
{
    [Fact]
    public void PressHoldAndReleaseAreSeenInTheirFrames()
    {
        var input = new InputState();
        var frame = new InputFrame { MousePosition = new(10, 20) };
        input.Sample(frame);
        Assert.Equal((false, false, false), (input.GetMouseButtonDown(0), input.GetMouseButton(0), input.GetMouseButtonUp(0)));

        // The same frame object is changed and sampled again, so the key edge below shows only if
        // InputState keeps its own record of the earlier keys.
        frame.MouseButtons = 1;
        frame.KeysHeld.Add(Key.Space);
        frame.MousePosition = new(15, 18);
        input.Sample(frame);
        Assert.Equal((true, true, false), (input.GetMouseButtonDown(0), input.GetMouseButton(0), input.GetMouseButtonUp(0)));
        Assert.Equal((true, true), (input.GetKeyDown(Key.Space), input.GetKey(Key.Space)));
        Assert.Equal(new Vector2(5, -2), input.MouseDelta);

        // Nothing changed since the last sample: the down edge ends, the hold stays.
        input.Sample(frame);
        Assert.Equal((false, true, false), (input.GetMouseButtonDown(0), input.GetMouseButton(0), input.GetMouseButtonUp(0)));
        Assert.False(input.GetKeyDown(Key.Space));

        frame.MouseButtons = 0;
        frame.KeysHeld.Clear();
        input.Sample(frame);
        Assert.Equal((false, false, true), (input.GetMouseButtonDown(0), input.GetMouseButton(0), input.GetMouseButtonUp(0)));
        Assert.True(input.GetKeyUp(Key.Space));
        Assert.False(input.GetMouseButton(1));
    }

    /// <summary>
    /// The result is y = height - yDown with no minus one, so the top row 0 maps to 720 and row 719
    /// to 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 720, 720)]
    [InlineData(100, 719, 720, 1)]
    [InlineData(5, 360, 720, 360)]
    public void WindowPositionsAreFlippedToTheBottomLeft(float x, float yDown, int height, float y) =>
        Assert.Equal(new Vector2(x, y), InputFrame.FromWindow(x, yDown, height));
}
