using System.Numerics;

namespace Orvalen.Engine;

/// <summary>
/// Input as seen during one frame: held state plus the presses and releases since the previous sample.
/// Sampled once in the platform phase, so every reader in a frame sees the same values.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = [];
    private readonly HashSet<Key> previous = [];
    private int buttons, previousButtons;
    private bool sampled;

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public float MouseWheel { get; private set; }
    public string InputString { get; private set; } = "";
    public int FrameCount { get; private set; }

    public void Sample(InputFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        previous.Clear();
        previous.UnionWith(held);
        held.Clear();
        held.UnionWith(frame.KeysHeld);
        previousButtons = buttons;
        buttons = frame.MouseButtons;
        MouseDelta = sampled ? frame.MousePosition - MousePosition : Vector2.Zero;
        MousePosition = frame.MousePosition;
        MouseWheel = frame.Wheel;
        InputString = frame.Text ?? "";
        sampled = true;
        FrameCount++;
    }

    public bool GetMouseButton(int button) => (buttons >> button & 1) != 0;
    public bool GetMouseButtonDown(int button) => (buttons >> button & 1) != 0 && (previousButtons >> button & 1) == 0;
    public bool GetMouseButtonUp(int button) => (buttons >> button & 1) == 0 && (previousButtons >> button & 1) != 0;

    public bool GetKey(Key key) => held.Contains(key);
    public bool GetKeyDown(Key key) => held.Contains(key) && !previous.Contains(key);
    public bool GetKeyUp(Key key) => !held.Contains(key) && previous.Contains(key);
}
