using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>
/// One die of the tray or of a dice prompt. Which face shows is only a matter of its orientation, read from
/// <see cref="Rotation"/>; the die builds animations and its callers put them into their sequences.
/// </summary>
public sealed class Dice : Component, IInputGesture
{
    public const int FaceCount = 6;

    private int color = -1;
    private int index = -1;
    public float WidthSpace = 0.6f;

    /// <summary>For colour c, entries 2c and 2c + 1: the angles about x and about z that turn face c up.</summary>
    public readonly int[] Rotation = [0, 90, 0, 0, 90, 0, -90, 0, 180, 0, 0, -90];

    private Action<Dice>? selectCallback;
    private bool tachable;

    public int Color => color;

    public int Index
    {
        get => index;
        set => index = value;
    }

    public Action<Dice>? SelectCallback
    {
        set => selectCallback = value;
    }

#pragma warning disable IDE1006 // kept: the prompts' name for it
    public bool Tachable
#pragma warning restore IDE1006
    {
        set
        {
            tachable = value;
            if (InputGestureManager.Instance is not { } gestures) return;
            if (value) gestures.RegisterGesture(this);
            else gestures.UnregisterGesture(this);
        }
    }

    internal bool IsTachable => tachable;

    public int Order => 100;

    SceneObject? IInputGesture.SceneObject => SceneObject;

    /// <summary>The face a colour shows: a colour without a face (server data) shows the blank face.</summary>
    public static int FaceOf(int color) => color is >= 0 and < FaceCount ? color : 0;

    /// <summary>The local Euler angles that turn <paramref name="color"/>'s face up, turned <paramref name="y"/> about the vertical.</summary>
    public Vector3 FaceAngles(int color, float y = 0)
    {
        int face = FaceOf(color);
        return new Vector3(Rotation[2 * face], y, Rotation[2 * face + 1]);
    }

    public void SetFrontFaceColor(int color)
    {
        this.color = color;
        Warn(color);
        Transform.LocalEulerAngles = FaceAngles(color);
    }

    /// <summary>The squaring turn after a landing turned <paramref name="r"/> degrees: it ends on a multiple of 90, at most 45 away.</summary>
    public static float SquaringTurn(float r)
    {
        float h = -(r % 90f);
        if (h > 0) h -= 90f;
        if (h < -45f) h += 90f;
        return h == 0 ? 0 : h;
    }

    /// <summary>
    /// Placed at <paramref name="start"/> and spun at random now; then lands on <paramref name="drop"/> in 0.1 s,
    /// rests 1 s, slides to <paramref name="end"/> squaring itself and tips towards the viewer (1.21 s).
    /// </summary>
    public Sequence GetRollSequence(int color, Vector3 start, Vector3 drop, Vector3 end)
    {
        this.color = color;
        Warn(color);
        var random = Host.Random;
        SceneObject.SetActive(false);
        Transform.LocalPosition = start;
        float sx = Between(random, 0, 3600), sy = Between(random, 0, 3600), sz = Between(random, 0, 3600);
        Transform.Rotation = Engine.Rotation.Euler(sx, sy, sz);
        SceneObject.SetActive(true);
        float r = Between(random, 0, 360);

        var sequence = new Sequence();
        sequence.Append(Transform.MoveXTo(drop.X, 0.1f, local: true).WithEase(Ease.Linear));
        sequence.Join(Transform.MoveZTo(drop.Z, 0.1f, local: true).WithEase(Ease.Linear));
        sequence.Join(Transform.MoveYTo(drop.Y, 0.1f, local: true).WithEase(Ease.OutBounce));
        sequence.Join(Transform.RotateTo(FaceAngles(color, r), 0.1f, RotateMode.Fast, local: true));
        sequence.AppendInterval(1f);
        sequence.Append(Transform.MoveLocalTo(end, 0.08f));
        sequence.Join(Transform.RotateBy(new Vector3(0, SquaringTurn(r), 0), 0.08f, RotateAxes.World).WithEase(Ease.OutQuad));
        sequence.Append(Transform.RotateBy(new Vector3(-35, 0, 0), 0.03f, RotateAxes.World).WithEase(Ease.OutQuad));
        return sequence.WithTarget(Transform);
    }

    /// <summary>
    /// A 0.09 s jump, then a callback that starts a fresh roll back into the die's slot on its own: the caller's
    /// sequence goes on while the die rolls.
    /// </summary>
    public Sequence GetRerollColorSequence(int color, Vector3 start, Vector3 drop)
    {
        var end = Transform.LocalPosition;
        this.color = color;
        var sequence = new Sequence();
        sequence.Append(Transform.MoveYTo(2f, 0.09f).Relative());
        sequence.AppendCallback(() =>
        {
            if (SceneObject.IsAlive()) GetRollSequence(color, start, drop, end);
        });
        return sequence.WithTarget(Transform);
    }

    public bool IsGestureProcess(GestureInfo info) => tachable;

    public void OnGestureDown(GestureInfo info)
    {
    }

    public void OnGestureUp(GestureInfo info)
    {
        if (tachable && selectCallback is { } callback) callback(this);
    }

    public void OnGestureDrag(GestureInfo info)
    {
    }

    public void OnGestureFlick(GestureInfo info)
    {
    }

    protected override void OnDestroyed()
    {
        InputGestureManager.Instance?.UnregisterGesture(this);
    }

    private static float Between(Random random, float from, float to) => from + (float)random.NextDouble() * (to - from);

    private static void Warn(int color)
    {
        if (color is < 0 or >= FaceCount) Logger.Write(LogLevel.LogAlert, "Dice: no face for colour", color, "- the blank face shows");
    }
}
