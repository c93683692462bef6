using System.Numerics;
using Orvalen.Engine;

namespace Orvalen.Battle;

/// <summary>
/// The dice tray's part of the duel scene: the tray in front of the seat's camera, where the dice camera (which
/// draws only layer "Dice", over the table) sees it, and its count strip placed so that it shows along the top edge
/// of the screen while the tray is lifted out of view.
/// </summary>
internal static class DiceTrayPart
{
    /// <summary>How far in front of the camera the tray lies: a die is about 47 pixels across at 720.</summary>
    public const float TrayDistance = 9f;

    /// <summary>How far the strip's centre lies below the top edge of a 720-pixel screen when the tray is lifted.</summary>
    public const float StripPixelsFromTop = 52f;

    /// <summary>How far the tray lifts to leave the view (the tray's own hide).</summary>
    public static Vector3 Lift => DiceManager.HideLift;

    public static void Build(BattleLayout layout)
    {
        var tray = DiceTray.Build(null);
        var (position, strip) = Placement(BattleControllerPart.MainCameraPosition, BattleControllerPart.MainCameraRotation, BattleControllerPart.FieldOfView);
        tray.Transform.Position = position;
        tray.StartLifted = true;
        if (tray.diceCountInfo is { } info)
        {
            info.Transform.LocalPosition = strip;
            // Square to the camera's pitch, so the strip reads as flat text.
            info.Transform.LocalRotation = BattleControllerPart.MainCameraRotation;
        }
        layout.DiceManager = tray;

        if (layout.Controller?.DiceCamera is { } dice && layout.MainCamera is { } main)
            dice.SceneObject.AddComponent<DiceCameraLens>().Main = main;
    }

    /// <summary>
    /// The tray's world position straight ahead of a camera at <paramref name="eye"/> turned by <paramref name="turn"/>,
    /// and the strip's local position: the point on the ray <see cref="StripPixelsFromTop"/> below the screen's top edge,
    /// as seen when the tray is lifted by <see cref="Lift"/>.
    /// </summary>
    public static (Vector3 Tray, Vector3 Strip) Placement(Vector3 eye, Quaternion turn, float fieldOfView)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, turn);
        var up = Vector3.Transform(Vector3.UnitY, turn);
        var tray = eye + forward * TrayDistance;
        float halfHeight = MathF.Tan(fieldOfView * MathF.PI / 360f);
        float ndcY = 1f - 2f * StripPixelsFromTop / 720f;
        var ray = Vector3.Normalize(forward + up * (ndcY * halfHeight));
        var strip = eye + ray * TrayDistance - (tray + Lift);
        return (tray, strip);
    }
}

/// <summary>Keeps the dice camera's lens the main camera's, so a die is hit where it is drawn whoever changes the lens.</summary>
internal sealed class DiceCameraLens : Component
{
    private Camera? own;

    public Camera? Main { get; set; }

    protected override void OnUpdate()
    {
        own ??= SceneObject.GetComponent<Camera>();
        if (Main is not { } main || !main.IsAlive() || own is null) return;
        if (own.FieldOfView != main.FieldOfView) own.FieldOfView = main.FieldOfView;
        if (own.NearClipPlane != main.NearClipPlane) own.NearClipPlane = main.NearClipPlane;
        if (own.FarClipPlane != main.FarClipPlane) own.FarClipPlane = main.FarClipPlane;
    }
}
