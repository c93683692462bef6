using System.Numerics;

namespace Orvalen.Engine;

/// <summary>
/// Input as seen during one frame: held state plus the presses and releases since the previous sample.
/// Sampled once in the platform phase, so every reader in a frame sees the same values.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _previous = [];
    private int _buttons, _previousButtons;
    private bool _sampled;

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public float MouseWheel { get; private set; }
    public string InputString { get; private set; } = "";
    public int FrameCount { get; private set; }

    public void Sample(InputFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        _previous.Clear();
        _previous.UnionWith(_held);
        _held.Clear();
        _held.UnionWith(frame.KeysHeld);
        _previousButtons = _buttons;
        _buttons = frame.MouseButtons;
        MouseDelta = _sampled ? frame.MousePosition - MousePosition : Vector2.Zero;
        MousePosition = frame.MousePosition;
        MouseWheel = frame.Wheel;
        InputString = frame.Text ?? "";
        _sampled = true;
        FrameCount++;
    }

    public bool GetMouseButton(int button) => (_buttons >> button & 1) != 0;
    public bool GetMouseButtonDown(int button) => (_buttons >> button & 1) != 0 && (_previousButtons >> button & 1) == 0;
    public bool GetMouseButtonUp(int button) => (_buttons >> button & 1) == 0 && (_previousButtons >> button & 1) != 0;

    public bool GetKey(Key key) => _held.Contains(key);
    public bool GetKeyDown(Key key) => _held.Contains(key) && !_previous.Contains(key);
    public bool GetKeyUp(Key key) => !_held.Contains(key) && _previous.Contains(key);
}
