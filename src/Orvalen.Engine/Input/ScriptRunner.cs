using System.Numerics;

namespace Orvalen.Engine;

/// <summary>
/// Plays an <see cref="InputScript"/> as the platform's input: it stands in the event system's input source,
/// in front of the window's, and reports the pointer, keys and text of each frame as a mouse and keyboard
/// would, so the event system and everything reading <see cref="Input"/> see ordinary input. While the script
/// runs the window's own input is read and dropped; after the last step the window's input goes through.
/// A wait that passes its bound fails the script: the runner writes a screenshot beside the script (when a
/// picture can be taken), sets <see cref="Failure"/> and asks the host to quit.
/// </summary>
public sealed class ScriptRunner : IInputSource, ILogSink, IDisposable
{
    /// <summary>Frames a drag takes from its start to its end.</summary>
    public const int DragFrames = 10;

    private readonly GameHost host;
    private readonly IReadOnlyList<ScriptStep> steps;
    private readonly IInputSource? window;
    private readonly ISceneStateReader states;
    private readonly Func<Texture?> capture;
    private readonly string folder;
    private readonly string failureShot;
    private readonly InputFrame frame = new();
    private readonly Lock logGate = new();
    private readonly List<string> logLines = [];
    private readonly List<string> written = [];
    private readonly IDisposable endOfFrame;
    private int index;
    private bool started;
    private int phase;
    private double stepTime;
    private long stepFrame;
    private double holdFrom;
    private Vector2 from, to;
    private string? pendingShot;
    private bool shotTaken;
    private bool quitAfterShot;
    private bool disposed;

    /// <param name="window">The window's input, read and dropped while the script runs; null when there is none.</param>
    /// <param name="folder">Where relative screenshot paths and the failure screenshot go: the script's folder.</param>
    /// <param name="name">The script's file name, for messages and the failure screenshot's name.</param>
    /// <param name="capture">This frame's picture, asked for at the end of a frame; the screen's by default.</param>
    public ScriptRunner(GameHost host, InputScript script, IInputSource? window, ISceneStateReader states, string folder, string name = "script",
        Func<Texture?>? capture = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(script);
        ArgumentNullException.ThrowIfNull(states);
        this.host = host;
        steps = script.Steps;
        this.window = window;
        this.states = states;
        this.folder = Path.GetFullPath(folder);
        Name = name;
        failureShot = Path.Combine(this.folder, Path.GetFileNameWithoutExtension(name) + ".failed.png");
        this.capture = capture ?? ScreenCapture.CaptureScreen;
        endOfFrame = host.AddPhaseHandler(FramePhase.EndOfFrame, TakeScreenshot);
        Logger.AddSink(this);
    }

    public string Name { get; }

    /// <summary>The step running now, or null once the script has ended.</summary>
    public ScriptStep? Current => !Ended && index < steps.Count ? steps[index] : null;

    /// <summary>Every step ran, or one failed.</summary>
    public bool Ended => Failure is not null || index >= steps.Count;

    /// <summary>Why the script failed: the step, the moment it waited for and the screenshot; null while it has not.</summary>
    public string? Failure { get; private set; }

    /// <summary>Screenshots written so far, full paths, in order (the failure screenshot last).</summary>
    public IReadOnlyList<string> Screenshots => written;

    /// <summary>Bounds seconds and holds against unscaled game time.</summary>
    private double Now => host.Time.UnscaledTime;

    public InputFrame Poll()
    {
        var real = window?.Poll();
        if (Ended && Failure is null) return real ?? frame;
        frame.KeysHeld.Clear();
        frame.Text = "";
        frame.Wheel = 0;
        if (Failure is null) Advance();
        return frame;
    }

    /// <summary>Log lines kept for the waits; the oldest go first beyond this.</summary>
    public const int KeptLogLines = 10_000;

    public void Write(in LogEntry entry)
    {
        lock (logGate)
        {
            if (logLines.Count == KeptLogLines) logLines.RemoveRange(0, KeptLogLines / 10);
            logLines.Add(entry.Text);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Logger.RemoveSink(this);
        endOfFrame.Dispose();
    }

    private enum Progress
    {
        Done,
        NextFrame,
        Waiting,
    }

    private void Advance()
    {
        // Steps that need no frame of their own run on in the same frame.
        while (index < steps.Count && Failure is null)
        {
            var step = steps[index];
            if (!started)
            {
                started = true;
                phase = 0;
                stepTime = Now;
                stepFrame = host.Time.FrameCount;
            }
            var progress = Run(step, out var moment);
            if (progress == Progress.NextFrame) return;
            if (progress == Progress.Waiting)
            {
                if (OutOfTime(step)) Fail(step, moment!);
                return;
            }
            index++;
            started = false;
        }
    }

    private bool OutOfTime(ScriptStep step)
    {
        var bound = step.Bound;
        return bound.Frames > 0 ? host.Time.FrameCount - stepFrame >= bound.Frames : Now - stepTime >= bound.Seconds;
    }

    private Progress Run(ScriptStep step, out string? moment)
    {
        moment = null;
        switch (step.Kind)
        {
            case ScriptStepKind.WaitFrames:
                return host.Time.FrameCount - stepFrame >= step.Frames ? Progress.Done : Progress.NextFrame;
            case ScriptStepKind.WaitScene:
                var state = states.CurrentState;
                if (state == step.Text) return Progress.Done;
                moment = $"scene state \"{step.Text}\" (now \"{state ?? "none"}\")";
                return Progress.Waiting;
            case ScriptStepKind.WaitObject:
                if (Locate(host, step.Text, mustHit: true, out _, out var why)) return Progress.Done;
                moment = $"object \"{step.Text}\" shown and hit-testable ({why})";
                return Progress.Waiting;
            case ScriptStepKind.WaitLog:
                if (FindLog(step.Text)) return Progress.Done;
                moment = $"log text \"{step.Text}\"";
                return Progress.Waiting;
            case ScriptStepKind.Tap:
            case ScriptStepKind.LongPress:
                return Press(step, out moment);
            case ScriptStepKind.Drag:
                return Drag(step, out moment);
            case ScriptStepKind.PointerDown:
                return Down(step, out moment);
            case ScriptStepKind.PointerMove:
                return Move(step, out moment);
            case ScriptStepKind.PointerUp:
                // Lifted where it is; one frame for the lift to be seen.
                if (phase++ > 0) return Progress.Done;
                frame.MouseButtons = 0;
                return Progress.NextFrame;
            case ScriptStepKind.Type:
                if (phase == 1) return Progress.Done;
                if (EventSystem.Of(host).Focused is null)
                {
                    moment = "a focused text field";
                    return Progress.Waiting;
                }
                frame.Text = step.Text;
                phase = 1;
                return Progress.NextFrame;
            case ScriptStepKind.Press:
                // Down for one frame, up for the next, so the key is seen pressed once.
                if (phase == 0) frame.KeysHeld.Add(step.Key);
                return phase++ < 2 ? Progress.NextFrame : Progress.Done;
            case ScriptStepKind.Screenshot:
                if (phase == 0)
                {
                    pendingShot = Path.Combine(folder, step.Text);
                    shotTaken = false;
                    phase = 1;
                    return Progress.NextFrame;
                }
                if (!shotTaken)
                {
                    Failure = $"script {Name} {step} failed: no picture could be taken";
                    host.RequestQuit();
                    return Progress.NextFrame;
                }
                return Progress.Done;
            case ScriptStepKind.Quit:
                // Nothing after a quit runs: the script ends here.
                host.RequestQuit();
                index = steps.Count - 1;
                return Progress.Done;
            default:
                throw new InvalidOperationException(step.Kind.ToString());
        }
    }

    // Move there, press, (hold,) release, and a frame for the release to be seen.
    private Progress Press(ScriptStep step, out string? moment)
    {
        moment = null;
        switch (phase)
        {
            case 0:
                if (!Resolve(step.From, mustHit: true, out from, out moment)) return Progress.Waiting;
                Pointer(from, down: false);
                break;
            case 1:
                Pointer(from, down: true);
                holdFrom = Now;
                break;
            case 2:
                if (step.Kind == ScriptStepKind.LongPress && Now - holdFrom < step.Hold) return Progress.NextFrame;
                Pointer(from, down: false);
                break;
            default:
                return Progress.Done;
        }
        phase++;
        return Progress.NextFrame;
    }

    private Progress Drag(ScriptStep step, out string? moment)
    {
        moment = null;
        if (phase == 0)
        {
            if (!Resolve(step.From, mustHit: true, out from, out moment)) return Progress.Waiting;
            // Where it ends need only be on screen: what is dragged may well cover it.
            if (!Resolve(step.To, mustHit: false, out to, out moment)) return Progress.Waiting;
            Pointer(from, down: false);
        }
        else if (phase == 1) Pointer(from, down: true);
        else if (phase <= DragFrames + 2) Pointer(Vector2.Lerp(from, to, Math.Min(1f, (phase - 1f) / DragFrames)), down: true);
        else if (phase == DragFrames + 3) Pointer(to, down: false);
        else return Progress.Done;
        phase++;
        return Progress.NextFrame;
    }

    // Over the target for a frame, then down; it stays down for the steps that follow.
    private Progress Down(ScriptStep step, out string? moment)
    {
        moment = null;
        if (phase == 0)
        {
            if (!Resolve(step.From, mustHit: true, out from, out moment)) return Progress.Waiting;
            Pointer(from, down: false);
        }
        else if (phase == 1) Pointer(from, down: true);
        else return Progress.Done;
        phase++;
        return Progress.NextFrame;
    }

    // From where the pointer is to the target over the frames of a drag, the button as it is.
    private Progress Move(ScriptStep step, out string? moment)
    {
        moment = null;
        if (phase == 0)
        {
            if (!Resolve(step.To, mustHit: false, out to, out moment)) return Progress.Waiting;
            from = frame.MousePosition;
        }
        if (phase >= DragFrames) return Progress.Done;
        phase++;
        frame.MousePosition = Vector2.Lerp(from, to, (float)phase / DragFrames);
        return Progress.NextFrame;
    }

    private void Pointer(Vector2 at, bool down)
    {
        frame.MousePosition = at;
        frame.MouseButtons = down ? 1 : 0;
    }

    private bool Resolve(ScriptTarget target, bool mustHit, out Vector2 point, out string? moment)
    {
        moment = null;
        if (target.Name is null)
        {
            point = target.Point;
            return true;
        }
        if (Locate(host, target.Name, mustHit, out point, out var why)) return true;
        moment = $"object \"{target.Name}\" {(mustHit ? "shown and hit-testable" : "shown")} ({why})";
        return false;
    }

    /// <summary>
    /// The screen point at the centre of a named object: a UI rect through its canvas, else its box collider
    /// (or position) through the main camera. With <paramref name="mustHit"/> the topmost hit there must be
    /// the object or one of its children, as the pointer would find it. Headless tests point at objects by it too.
    /// </summary>
    public static bool Locate(GameHost host, string name, bool mustHit, out Vector2 point, out string why)
    {
        point = default;
        var found = host.FindByName(name);
        if (found is null)
        {
            why = "not found";
            return false;
        }
        if (found.GetComponent<RectTransform>() is { } rect)
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            rect.GetWorldCorners(corners);
            var centre = (corners[0] + corners[2]) / 2;
            var canvas = RootCanvas(found);
            var camera = canvas is not null && canvas.EffectiveMode == RenderMode.ScreenSpaceCamera ? canvas.WorldCamera : null;
            point = camera is null ? new Vector2(centre.X, centre.Y) : Flat(camera.WorldToScreenPoint(centre));
            if (!OnScreen(point, out why)) return false;
            if (!mustHit) return true;
            var hits = EventSystem.Of(host).RaycastAll(point);
            if (hits.Count > 0 && IsWithin(hits[0].SceneObject, found)) return true;
            why = hits.Count == 0 ? "nothing takes the pointer there" : $"\"{hits[0].SceneObject.Name}\" is on top";
            return false;
        }
        var main = Camera.Main;
        if (main is null || !main.IsAlive())
        {
            why = "no main camera";
            return false;
        }
        var box = found.GetComponentInChildren<BoxCollider>();
        var world = box is null ? found.Transform.Position : Vector3.Transform(box.Center, box.Transform.LocalToWorld);
        var screen = main.WorldToScreenPoint(world);
        point = Flat(screen);
        if (!OnScreen(point, out why)) return false;
        if (!mustHit) return true;
        if (box is null || !box.IsActiveAndEnabled)
        {
            why = "it has no collider to take the pointer";
            return false;
        }
        if (Physics.Raycast(main.ScreenPointToRay(point), out var hit) && IsWithin(hit.SceneObject, found)) return true;
        why = "the pointer's ray does not meet it first";
        return false;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static bool OnScreen(Vector2 point, out string why)
    {
        var inside = float.IsFinite(point.X) && float.IsFinite(point.Y) && point.X >= 0 && point.Y >= 0 && point.X < Screen.Width && point.Y < Screen.Height;
        why = inside ? "" : $"its centre {point.X:0},{point.Y:0} is off screen";
        return inside;
    }

    private static Canvas? RootCanvas(SceneObject start)
    {
        Canvas? root = null;
        for (var t = start.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true } c)
            {
                root = c;
                if (c.IsRoot) break;
            }
        return root;
    }

    private static bool IsWithin(SceneObject hit, SceneObject target)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == target) return true;
        return false;
    }

    // Each matched line is used once: a later wait for the same text needs a later line.
    private bool FindLog(string text)
    {
        lock (logGate)
        {
            for (var i = 0; i < logLines.Count; i++)
                if (logLines[i].Contains(text, StringComparison.Ordinal))
                {
                    // What came before the match is never read again.
                    logLines.RemoveRange(0, i + 1);
                    return true;
                }
            return false;
        }
    }

    private void Fail(ScriptStep step, string moment)
    {
        Failure = $"script {Name} {step} timed out after {step.Bound} waiting for {moment}; screenshot {failureShot}";
        pendingShot = failureShot;
        quitAfterShot = true;
        // Said here too, so the log file has it beside what led to it.
        Logger.Write(LogLevel.LogRed, "Script: " + Failure);
    }

    private void TakeScreenshot()
    {
        if (pendingShot is not { } path) return;
        pendingShot = null;
        try
        {
            if (capture() is { } picture)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, picture.EncodeToPng());
                written.Add(path);
                shotTaken = true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Write(LogLevel.LogRed, $"Script: screenshot {path} not written: {e.Message}");
        }
        if (quitAfterShot) host.RequestQuit();
    }
}
