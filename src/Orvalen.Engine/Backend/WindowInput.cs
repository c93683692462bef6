/*
 * Gathers one frame of input each time Poll is called. Mouse and keyboard are sampled at that
 * moment, while typed characters arrive through the window's TextInput event and wait in a locked
 * buffer until the next Poll takes them. The wheel is reported as the change since the previous
 * call, so Poll should run once per frame from a single place.
 */
using System.Text;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Orvalen.Engine.Backend;

/// <summary>Mouse, keyboard and typed text of the MonoGame window, in back-buffer pixels from the bottom left.</summary>
public sealed class WindowInput : IInputSource
{
    private static readonly (Keys Xna, Key Key)[] keyMap = BuildKeyMap();

    private readonly Game game;
    private readonly StringBuilder typed = new();
    /// <summary>
    /// One instance is refilled and returned by each Poll, so a caller that needs older values must
    /// copy them.
    /// </summary>
    private readonly InputFrame frame = new();
    private int lastWheel;
    private bool wheelKnown;

    public WindowInput(Game game)
    {
        this.game = game;
        game.Window.TextInput += (_, e) =>
        {
            lock (typed) typed.Append(e.Character);
        };
    }

    public InputFrame Poll()
    {
        var mouse = Mouse.GetState(game.Window);
        var pp = game.GraphicsDevice.PresentationParameters;
        var client = game.Window.ClientBounds;
        // Scales window units to back-buffer pixels: a 1600 wide buffer in an 800 wide client area
        // gives 2, so x 100 becomes 200. A zero-sized client area uses 1 to avoid dividing by
        // zero.
        float sx = client.Width > 0 ? (float)pp.BackBufferWidth / client.Width : 1;
        float sy = client.Height > 0 ? (float)pp.BackBufferHeight / client.Height : 1;
        frame.MousePosition = InputFrame.FromWindow(mouse.X * sx, mouse.Y * sy, pp.BackBufferHeight);
        // Bit mask: 1 left, 2 right, 4 middle, so left and middle together give 5.
        frame.MouseButtons = (mouse.LeftButton == ButtonState.Pressed ? 1 : 0) | (mouse.RightButton == ButtonState.Pressed ? 2 : 0) |
                              (mouse.MiddleButton == ButtonState.Pressed ? 4 : 0);
        // ScrollWheelValue is a running total; a rise of 240 gives 2. The first poll has no
        // earlier total to compare with and reports 0.
        frame.Wheel = wheelKnown ? (mouse.ScrollWheelValue - lastWheel) / 120f : 0;
        lastWheel = mouse.ScrollWheelValue;
        wheelKnown = true;

        var keyboard = Keyboard.GetState();
        frame.KeysHeld.Clear();
        foreach (var (xna, key) in keyMap)
            if (keyboard.IsKeyDown(xna)) frame.KeysHeld.Add(key);
        // Copying and clearing under one lock keeps a character that arrives between the two steps
        // from being lost.
        lock (typed)
        {
            frame.Text = typed.ToString();
            typed.Clear();
        }
        return frame;
    }

    private static (Keys, Key)[] BuildKeyMap()
    {
        var map = new List<(Keys, Key)>();
        // The three loops rely on both enums numbering letters, digits and function keys
        // consecutively and in the same order.
        for (int i = 0; i < 26; i++) map.Add((Keys.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) map.Add((Keys.D0 + i, Key.D0 + i));
        for (int i = 0; i < 12; i++) map.Add((Keys.F1 + i, Key.F1 + i));
        map.AddRange([
            (Keys.Space, Key.Space), (Keys.Enter, Key.Enter), (Keys.Escape, Key.Escape), (Keys.Tab, Key.Tab),
            (Keys.Back, Key.Backspace), (Keys.Delete, Key.Delete), (Keys.Left, Key.Left), (Keys.Right, Key.Right),
            (Keys.Up, Key.Up), (Keys.Down, Key.Down), (Keys.Home, Key.Home), (Keys.End, Key.End),
            (Keys.PageUp, Key.PageUp), (Keys.PageDown, Key.PageDown), (Keys.LeftShift, Key.LeftShift),
            (Keys.RightShift, Key.RightShift), (Keys.LeftControl, Key.LeftControl), (Keys.RightControl, Key.RightControl),
            (Keys.LeftAlt, Key.LeftAlt), (Keys.RightAlt, Key.RightAlt),
        ]);
        return [.. map];
    }
}
