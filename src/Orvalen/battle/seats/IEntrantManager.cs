using System.Numerics;
using Orvalen.Engine;

namespace Orvalen.Battle;

/// <summary>
/// The seat manager as the other duel views reach it: on the scene object <see cref="EntrantManager.ObjectName"/>
/// ("Entrants"), found with <c>SceneObject.Find(EntrantManager.ObjectName)?.GetComponent&lt;IEntrantManager&gt;()</c>.
/// </summary>
public interface IEntrantManager
{
    /// <summary>The local seat's view; none before the duel scene has built it.</summary>
    IEntrantView? Entrant { get; }

    /// <summary>
    /// True once the local seat is set up: the seat view listens to its seat, the camera stands at the seat's
    /// pose, the supply row and the hand know their seat and the HUD has opened its panels. The duel screen's
    /// ready signal waits for it.
    /// </summary>
    bool IsSetUp { get; }

    /// <summary>World position of the seat's camera pose (the pose the duel's views were laid out for).</summary>
    Vector3 GetCameraPosition();

    /// <summary>World rotation of the seat's camera pose.</summary>
    Quaternion GetCameraRotate();
}
