using System.Numerics;

namespace Orvalen.Engine.Tweening;

/// <summary>
/// Tweens of a transform. Each has the transform as its target (see <see cref="KillTweens"/>) and is
/// bound to the transform's scene object, so it dies with it; inside a sequence it then stops writing
/// and keeps its place in time.
/// </summary>
public static class TransformTweens
{
    private static readonly Func<object, Vector3> getPosition = static o => ((Transform)o).Position;
    private static readonly Action<object, Vector3> setPosition = static (o, v) => ((Transform)o).Position = v;
    private static readonly Func<object, Vector3> getLocalPosition = static o => ((Transform)o).LocalPosition;
    private static readonly Action<object, Vector3> setLocalPosition = static (o, v) => ((Transform)o).LocalPosition = v;
    private static readonly Func<object, Vector3> getScale = static o => ((Transform)o).LocalScale;
    private static readonly Action<object, Vector3> setScale = static (o, v) => ((Transform)o).LocalScale = v;
    private static readonly Func<object, Quaternion> getRotation = static o => ((Transform)o).Rotation;
    private static readonly Action<object, Quaternion> setRotation = static (o, v) => ((Transform)o).Rotation = v;
    private static readonly Func<object, Quaternion> getLocalRotation = static o => ((Transform)o).LocalRotation;
    private static readonly Action<object, Quaternion> setLocalRotation = static (o, v) => ((Transform)o).LocalRotation = v;

    private static readonly Func<object, float>[] getAxis =
    [
        static o => ((Transform)o).Position.X, static o => ((Transform)o).Position.Y, static o => ((Transform)o).Position.Z,
        static o => ((Transform)o).LocalPosition.X, static o => ((Transform)o).LocalPosition.Y, static o => ((Transform)o).LocalPosition.Z,
        static o => ((Transform)o).LocalScale.X, static o => ((Transform)o).LocalScale.Y, static o => ((Transform)o).LocalScale.Z,
    ];

    private static readonly Action<object, float>[] setAxis =
    [
        static (o, v) => { var t = (Transform)o; t.Position = t.Position with { X = v }; },
        static (o, v) => { var t = (Transform)o; t.Position = t.Position with { Y = v }; },
        static (o, v) => { var t = (Transform)o; t.Position = t.Position with { Z = v }; },
        static (o, v) => { var t = (Transform)o; t.LocalPosition = t.LocalPosition with { X = v }; },
        static (o, v) => { var t = (Transform)o; t.LocalPosition = t.LocalPosition with { Y = v }; },
        static (o, v) => { var t = (Transform)o; t.LocalPosition = t.LocalPosition with { Z = v }; },
        static (o, v) => { var t = (Transform)o; t.LocalScale = t.LocalScale with { X = v }; },
        static (o, v) => { var t = (Transform)o; t.LocalScale = t.LocalScale with { Y = v }; },
        static (o, v) => { var t = (Transform)o; t.LocalScale = t.LocalScale with { Z = v }; },
    ];

    /// <summary>Moves the world position.</summary>
    public static Vector3Tween MoveTo(this Transform transform, Vector3 end, float duration) =>
        Bound(new Vector3Tween(transform, getPosition, setPosition, end, duration), transform);

    public static Vector3Tween MoveLocalTo(this Transform transform, Vector3 end, float duration) =>
        Bound(new Vector3Tween(transform, getLocalPosition, setLocalPosition, end, duration), transform);

    /// <summary>Moves one axis (0 x, 1 y, 2 z) of the world position, or of the local one.</summary>
    public static FloatTween MoveAxisTo(this Transform transform, int axis, float end, float duration, bool local = false) =>
        AxisTween(transform, Axis(axis) + (local ? 3 : 0), end, duration);

    public static FloatTween MoveXTo(this Transform transform, float end, float duration, bool local = false) => transform.MoveAxisTo(0, end, duration, local);

    public static FloatTween MoveYTo(this Transform transform, float end, float duration, bool local = false) => transform.MoveAxisTo(1, end, duration, local);

    public static FloatTween MoveZTo(this Transform transform, float end, float duration, bool local = false) => transform.MoveAxisTo(2, end, duration, local);

    /// <summary>Moves from where it is when the tween starts through <paramref name="points"/>, world or local.</summary>
    public static PathTween PathTo(this Transform transform, IReadOnlyList<Vector3> points, float duration,
        PathMode mode = PathMode.CatmullRom, bool local = false, int resolution = PathTween.DefaultResolution) =>
        Bound(local
            ? new PathTween(transform, getLocalPosition, setLocalPosition, points, duration, mode, resolution)
            : new PathTween(transform, getPosition, setPosition, points, duration, mode, resolution), transform);

    /// <summary>Turns to <paramref name="end"/> by the shortest way (world rotation, or the local one).</summary>
    public static RotationTween RotateTo(this Transform transform, Quaternion end, float duration, bool local = false) =>
        Rotate(transform, local, RotationTween.Kind.ToRotation, end, default, RotateMode.Fast, duration);

    /// <summary>Turns to Euler angles (degrees), each axis its shortest way or by the raw difference.</summary>
    public static RotationTween RotateTo(this Transform transform, Vector3 eulerAngles, float duration, RotateMode mode = RotateMode.Fast, bool local = false) =>
        Rotate(transform, local, RotationTween.Kind.ToAngles, default, eulerAngles, mode, duration);

    /// <summary>Turns by Euler angles (degrees) added about its own axes or the world's.</summary>
    public static RotationTween RotateBy(this Transform transform, Vector3 eulerAngles, float duration, RotateAxes axes = RotateAxes.Own) =>
        axes == RotateAxes.Own
            ? Rotate(transform, true, RotationTween.Kind.ByOwn, default, eulerAngles, RotateMode.Fast, duration)
            : Rotate(transform, false, RotationTween.Kind.ByWorld, default, eulerAngles, RotateMode.Fast, duration);

    /// <summary>Scales the local scale.</summary>
    public static Vector3Tween ScaleTo(this Transform transform, Vector3 end, float duration) =>
        Bound(new Vector3Tween(transform, getScale, setScale, end, duration), transform);

    public static Vector3Tween ScaleTo(this Transform transform, float uniform, float duration) => transform.ScaleTo(new Vector3(uniform), duration);

    /// <summary>Scales one axis (0 x, 1 y, 2 z) of the local scale.</summary>
    public static FloatTween ScaleAxisTo(this Transform transform, int axis, float end, float duration) =>
        AxisTween(transform, Axis(axis) + 6, end, duration);

    /// <summary>Kicks the local scale by <paramref name="punch"/> and lets it swing back.</summary>
    public static PunchTween PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Bound(new PunchTween(transform, getScale, setScale, punch, duration, vibrato, elasticity), transform);

    /// <summary>Kicks the local position by <paramref name="punch"/> and lets it swing back.</summary>
    public static PunchTween PunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Bound(new PunchTween(transform, getLocalPosition, setLocalPosition, punch, duration, vibrato, elasticity), transform);

    /// <summary>Shakes the local position around where it is when the tween starts.</summary>
    public static ShakeTween ShakePosition(this Transform transform, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        transform.ShakePosition(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static ShakeTween ShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Bound(new ShakeTween(transform, getLocalPosition, setLocalPosition, duration, strength, vibrato, randomness, fadeOut), transform);

    /// <summary>Kills every free tween of this transform where it stands; returns how many.</summary>
    public static int KillTweens(this Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return TweenEngine.Current.KillTarget(transform);
    }

    private static FloatTween AxisTween(Transform transform, int slot, float end, float duration) =>
        Bound(new FloatTween(transform, getAxis[slot], setAxis[slot], end, duration), transform);

    private static RotationTween Rotate(Transform transform, bool local, RotationTween.Kind kind, Quaternion end, Vector3 angles, RotateMode mode, float duration) =>
        Bound(local
            ? new RotationTween(transform, getLocalRotation, setLocalRotation, kind, end, angles, mode, duration)
            : new RotationTween(transform, getRotation, setRotation, kind, end, angles, mode, duration), transform);

    private static int Axis(int axis) =>
        axis is >= 0 and <= 2 ? axis : throw new ArgumentOutOfRangeException(nameof(axis), axis, "Axis 0 (x), 1 (y) or 2 (z).");

    private static T Bound<T>(T tween, Transform transform) where T : Tween => tween.BindTo(transform.SceneObject);
}
