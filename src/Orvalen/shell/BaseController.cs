using Orvalen.Engine.Tweening;
using Orvalen.Engine;
using Orvalen.Network;
using Orvalen.Models;

namespace Orvalen.Shell;

/// <summary>
/// The base of every screen controller: two action lists served one action at a time, each action
/// waiting for the animations queued on the main sequence before it; named lanes that play their items
/// one after another beside it; pausing in queue order; abort; and the server-wait time-out.
/// A controller that declares its own start or per-frame step calls <see cref="BeginScreen"/> and
/// <see cref="StepFrame"/> from there when it wants them.
/// </summary>
public class BaseController : Component
{
    /// <summary>Polls after which a wait for a server gives up.</summary>
    public const float ServerTimeOut = 120.0f;

    public const string TimeOutLogLine = "NetWork:SEVER TIME OUT !!! GO TITLE ,CHECK MAINTAINANCE";

    public const string TimeOutAlertText = "Server Timeout Error";

    private static readonly ContextSlot<Action<string>?> showAlert = new((Action<string>?)null);

    /// <summary>The normal action list; append with <c>Commands += action</c> from any thread.</summary>
    public OrvalenCommand Commands = new();

    /// <summary>The list served while paused.</summary>
    public OrvalenCommand PauseCommands = new();

    /// <summary>Polls counted by <see cref="TimeOutCheck"/>; the waiting routines reset it when their wait succeeds.</summary>
    protected internal float timeoutCounter;

    protected internal Sequence? mainSequence;

    protected internal readonly Dictionary<string, Sequence> specSequenceDic = [];

    protected internal Transform? trans;

    protected internal bool isPause;

    /// <summary>
    /// Shows an alert with one OK button and no callback on the main thread; the alert panel fills it
    /// in. Until then the text only goes to the log.
    /// </summary>
    public static Action<string>? ShowAlert
    {
        get => showAlert.Value;
        set => showAlert.Value = value;
    }

    // While it is shown, a screen that takes replies is open on its host's router.
    private IDisposable? routed;

    public bool IsPaused => isPause;

    /// <summary>Queues a reply on this screen's normal action list (what the reply interfaces' Queue asks); any thread.</summary>
    public void Queue(Action reply) => Commands += reply;

    protected override void OnStart() => BeginScreen();

    protected override void OnDestroyed() => CloseOnRouter();

    /// <summary>
    /// Opens this screen on its host's router for every reply interface it implements, until it is destroyed or
    /// <see cref="CloseOnRouter"/> is called; a screen calls it from its start.
    /// </summary>
    protected void OpenOnRouter() => routed ??= ScreenRouter.Of(ClientContext.For(Host)).Open(this);

    protected void CloseOnRouter()
    {
        routed?.Dispose();
        routed = null;
    }

    protected override void OnUpdate() => StepFrame();

    /// <summary>The start step: a fresh empty main sequence and the screen's own transform.</summary>
    public void BeginScreen()
    {
        mainSequence = NewSequence();
        trans = Transform;
    }

    /// <summary>The per-frame step: queues the taking of one action behind what the main sequence holds.</summary>
    public void StepFrame()
    {
        var active = isPause ? PauseCommands : Commands;
        if (active.Count == 0) return;
        if (mainSequence is null)
        {
            TakeAndRun();
            return;
        }
        if (!mainSequence.IsActive) mainSequence = NewSequence();
        // Ignored once the sequence has started; the step is tried again next frame.
        mainSequence.AppendCallback(TakeAndRun);
    }

    public void AddTween(Tween tween) => Main().Append(tween);

    public void JoinTween(Tween tween) => Main().Join(tween);

    public void PrependTween(Tween tween) => Main().Prepend(tween);

    public void AppendInterval(float seconds) => Main().AppendInterval(seconds);

    public void AddFunc(Action callback) => Main().AppendCallback(callback);

    /// <summary>Plays <paramref name="tween"/> on lane <paramref name="name"/> after everything already on it.</summary>
    public void AddTween(Tween tween, string name) => NextOnLane(name).Append(tween);

    public void AddFunc(Action callback, string name) => NextOnLane(name).AppendCallback(callback);

    public void AppendInterval(float seconds, string name) => NextOnLane(name).AppendInterval(seconds);

    /// <summary>Queues the switch: on behind <see cref="Commands"/>, off behind <see cref="PauseCommands"/>. Any thread.</summary>
    public void SetPause(bool p)
    {
        if (p) Commands += () => isPause = true;
        else PauseCommands += () => isPause = false;
    }

    /// <summary>Drops every pending action of both lists. Any thread.</summary>
    public void Abort()
    {
        Commands.Abort();
        PauseCommands.Abort();
    }

    /// <summary>Counts one poll; true (with the time-out alert, every time) once more than 120 were counted.</summary>
    public bool TimeOutCheck()
    {
        timeoutCounter += 1;
        if (timeoutCounter <= ServerTimeOut) return false;
        Logger.Log(TimeOutLogLine);
        Alert(TimeOutAlertText);
        return true;
    }

    /// <summary>An alert with one OK button and no callback, or the log line until the alert panel is set.</summary>
    public static void Alert(string text)
    {
        if (ShowAlert is { } show) show(text);
        else Logger.Alert("Alert:", text);
    }

    // A complete sequence (running the callbacks at its end) or none: queue on a fresh one. A playing or
    // discarded one is offered the step anyway and ignores it.
    private Sequence Main()
    {
        if (mainSequence is null || mainSequence.IsComplete) mainSequence = NewSequence();
        return mainSequence;
    }

    private Sequence NextOnLane(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!specSequenceDic.TryGetValue(name, out var last))
        {
            last = NewSequence();
            specSequenceDic[name] = last;
        }
        float wait = last.IsActive ? last.FullDuration - last.Elapsed : 0f;
        // Behind an endless item the lane never moves on; the interval just has to stay finite.
        var next = NewSequence().AppendInterval(float.IsFinite(wait) ? Math.Max(0f, wait) : float.MaxValue);
        specSequenceDic[name] = next;
        return next;
    }

    // The screen's animations die with its object.
    private Sequence NewSequence() => new Sequence().BindTo(SceneObject);

    private void TakeAndRun()
    {
        // The list active when the callback runs gives up its first action before it runs.
        var action = (isPause ? PauseCommands : Commands).Take();
        action?.Invoke();
    }
}
