using System.Collections;
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>
/// Brings the local seat to life once the duel runs and every avatar is loaded: sets up the seat view, places the
/// camera at the seat's pose, prepares the supply row and the hand, opens the HUD's panels and, once every
/// panel's picture is composed (or after <see cref="PictureWaitSeconds"/>), queues the supply row's opening draw.
/// </summary>
public sealed class EntrantManager : Component, IEntrantManager
{
    public const string ObjectName = "Entrants";

    public const float PollSeconds = 1f;

    /// <summary>The longest the opening draw waits for the panels' pictures, in game seconds.</summary>
    public const float PictureWaitSeconds = 10f;

#pragma warning disable IDE1006 // kept: the manager's field names
    public int entrantNum;
    public Entrant? entrant;
    public Supply? entrantSupply;
#pragma warning restore IDE1006

    private bool started;

    public Entrant? Entrant => entrant;

    IEntrantView? IEntrantManager.Entrant => entrant;

    public bool IsSetUp { get; private set; }

    /// <summary>True once the supply row's opening draw is on the duel queue.</summary>
    public bool DrawQueued { get; private set; }

    public Vector3 GetCameraPosition() => entrant?.GetCameraTransform() is { } t ? t.Position : Vector3.Zero;

    public Quaternion GetCameraRotate() => entrant?.GetCameraTransform() is { } t ? t.Rotation : Quaternion.Identity;

    protected override void OnStart()
    {
        Debugger.Log("EntrantManager: waiting for the duel");
        StartRoutine(WaitForDuel());
    }

    private IEnumerator WaitForDuel()
    {
        while (!Game.Instance.Going) yield return new WaitForSeconds(PollSeconds);
        while (!Game.Instance.IsAllAvatarOK) yield return new WaitForSeconds(PollSeconds);
        yield return SetUp();
    }

    private IEnumerator SetUp()
    {
        if (started)
        {
            Logger.Write(LogLevel.LogRed, "EntrantManager: the seat is set up already");
            yield break;
        }
        started = true;
        var game = Game.Instance;
        int index = game.MyIndex;
        entrantNum = game.EntrantNum;
        // Held back until the pictures are ready; a sequence left running would play at once.
        var draw = new Sequence().Paused();

        entrant?.SetUp(index);
        if (Camera.Main is { } main)
        {
            main.Transform.Position = GetCameraPosition();
            main.Transform.Rotation = GetCameraRotate();
        }
        if (entrant?.GetSupply() is { } supply)
        {
            entrantSupply = supply;
            supply.SetMyIndex(index);
            draw.Join(supply.GetDrawCardSetTween());
        }
        entrant?.GetHand()?.SetMyIndex(index, true);
        var hud = entrant?.entrantUI as EntrantUI;
        hud?.SetPlayerIndex(index);
        IsSetUp = true;

        double waited = 0;
        while (!AllPicturesReady(hud))
        {
            if (waited >= PictureWaitSeconds)
            {
                Logger.Write(LogLevel.LogRed, "EntrantManager: pictures not ready after", PictureWaitSeconds, "s for seats", NotReady(hud), "; the supply row is dealt now");
                break;
            }
            yield return null;
            waited += Host.Time.DeltaTime;
        }
        yield return null;
        QueueDraw(draw);
    }

    private void QueueDraw(Sequence draw)
    {
        if (BattleController.Instance is not { } controller)
        {
            Logger.Write(LogLevel.LogRed, "EntrantManager: no duel screen; the supply row is not dealt");
            draw.Kill();
            return;
        }
        // An action, so the draw waits behind everything the queue holds, also behind a main sequence playing now.
        controller.Commands += () =>
        {
            controller.AddTween(draw);
            draw.Play();
        };
        DrawQueued = true;
        Logger.Log("EntrantManager: the supply row's opening draw is queued");
    }

    private bool AllPicturesReady(EntrantUI? hud)
    {
        for (int i = 0; i < entrantNum; i++)
            if (hud?.GetEntrantAvatar(i)?.AvataInfoUI?.AvatarFace is not { OK: true }) return false;
        return true;
    }

    private string NotReady(EntrantUI? hud) => string.Join(",", Enumerable.Range(0, entrantNum)
        .Where(i => hud?.GetEntrantAvatar(i)?.AvataInfoUI?.AvatarFace is not { OK: true }));
}
