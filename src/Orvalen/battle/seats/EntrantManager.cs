using System.Numerics;
using Orvalen.Engine;

namespace Orvalen.Battle;

/// <summary>
/// Brings the local seat to life once the duel runs and every avatar is loaded: sets up the seat view, places the
/// camera at the seat's pose, prepares the supply row and the hand, opens the HUD's panels and, once every
/// panel's picture is composed, queues the supply row's opening draw.
/// </summary>
public sealed class EntrantManager : Component, IEntrantManager
{
    public const string ObjectName = "Entrants";

#pragma warning disable IDE1006 // kept: the manager's field names
    public int entrantNum;
    public Entrant? entrant;
#pragma warning restore IDE1006

    public Entrant? Entrant => entrant;

    IEntrantView? IEntrantManager.Entrant => entrant;

    public bool IsSetUp { get; private set; }

    public Vector3 GetCameraPosition() => entrant?.GetCameraTransform() is { } t ? t.Position : Vector3.Zero;

    public Quaternion GetCameraRotate() => entrant?.GetCameraTransform() is { } t ? t.Rotation : Quaternion.Identity;
}
