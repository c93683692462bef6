/*
 * Builds a scene for trying out input, in which the targets report to the log. Register hands the
 * builder to the host under the scene's name, and Build then creates the camera, the cube with its
 * gesture dispatcher and a canvas holding the UI targets. The button and the text field report
 * through listeners added in Build, while the pad, chip, cube and key echo rely on the small
 * private components further down. Those components share no state; the chip needs its drop zone
 * handed over by Build.
 */
using System.Globalization;
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Shell;

namespace Orvalen.Desktop.Scripting;

/// <summary>
/// One target for each kind of input a script gives: a button to tap, a pad to hold, a text field, a chip to
/// drag onto a drop zone (the event system's drag handlers), and a cube that the client's gesture dispatcher
/// hands its drags to. Each says what it heard in the log ("InputDemo: ..."), where scripts and tests read it.
/// </summary>
public static class InputDemoScene
{
    /// <summary>
    /// ClientSceneStates reports the active scene's name while there is no MainController, so a
    /// script that waits for this demo depends on this exact text.
    /// </summary>
    public const string Name = "InputDemo";

    /// <summary>A press held at least this long (unscaled seconds) is a long press.</summary>
    public const double LongPressSeconds = 0.8;

    public static readonly Color Background = new(0.1f, 0.12f, 0.2f, 1);

    public static void Register(GameHost host) => host.Scenes.Register(Name, _ => Build());

    private static void Build()
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.BackgroundColor = Background;
        Camera.Main = camera;

        var cube = new SceneObject("GestureCube");
        cube.Transform.Position = new Vector3(3.2f, -1.2f, 0);
        cube.AddComponent<MeshFilter>().SharedMesh = Mesh.Box(new Vector3(1.5f),
            [Color.Red, Color.Green, Color.Blue, Color.Yellow, new Color(1, 0, 1), new Color(0, 1, 1)]);
        cube.AddComponent<MeshRenderer>();
        // The collider has the same 1.5 edge as the mesh, so the area that can be hit matches the
        // cube that is drawn; change the two together.
        cube.AddComponent<BoxCollider>().Size = new Vector3(1.5f);
        cube.AddComponent<GestureProbe>();
        // The probe asks for the manager's Instance in its OnStart, so this object must exist by
        // then; otherwise the probe stays unregistered without any error.
        new SceneObject(nameof(InputGestureManager)).AddComponent<InputGestureManager>();

        var canvas = new SceneObject("InputDemoUI");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var ui = canvas.Transform;

        var button = ScreenBuilder.Placed<Image>("TapButton", ui, new Vector2(-450, 200), new Vector2(200, 80));
        button.Color = new Color(0.3f, 0.55f, 0.9f, 1);
        // The click listener captures this local, so the count starts from 0 at each build of the
        // scene. It is raised before use: the first tap shows "taps 1" and logs "(1)".
        var taps = 0;
        var tapLabel = Text("TapCount", button.Transform, "taps 0");
        button.SceneObject.AddComponent<Button>().OnClick.AddListener(() =>
        {
            taps++;
            tapLabel.Text = "taps " + taps.ToString(CultureInfo.InvariantCulture);
            Logger.Log($"InputDemo: tapped TapButton ({taps})");
        });

        var pad = ScreenBuilder.Placed<Image>("HoldPad", ui, new Vector2(-150, 200), new Vector2(200, 80));
        pad.Color = new Color(0.85f, 0.5f, 0.25f, 1);
        pad.SceneObject.AddComponent<HoldPad>();
        Text("HoldText", pad.Transform, "hold");

        var field = ScreenBuilder.Placed<Image>("NameField", ui, new Vector2(250, 200), new Vector2(400, 70));
        field.Color = new Color(0.92f, 0.92f, 0.95f, 1);
        var fieldText = Text("NameText", field.Transform, "");
        fieldText.Color = new Color(0.1f, 0.1f, 0.15f, 1);
        var input = field.SceneObject.AddComponent<InputField>();
        input.TextComponent = fieldText;
        input.OnEndEdit.AddListener(text => Logger.Log($"InputDemo: entered \"{text}\""));

        var zone = ScreenBuilder.Placed<Image>("DropZone", ui, new Vector2(-150, -150), new Vector2(180, 180));
        zone.Color = new Color(0.25f, 0.6f, 0.35f, 1);
        // The chip and the zone share a Y, so a straight drag of 300 to the right takes the chip
        // from X -450 to the zone's centre at -150.
        var chip = ScreenBuilder.Placed<Image>("DragChip", ui, new Vector2(-450, -150), new Vector2(100, 100));
        chip.Color = new Color(0.95f, 0.85f, 0.2f, 1);
        chip.SceneObject.AddComponent<DragChip>().Zone = zone.RectTransform;

        canvas.AddComponent<KeyEcho>();
    }

    // A label filling its parent, leaving the pointer to the parent.
    private static Label Text(string name, Transform parent, string text)
    {
        var label = ScreenBuilder.Placed<Label>(name, parent, Vector2.Zero, Vector2.Zero);
        // With the anchors on opposite corners of the parent, the zero size passed above means no
        // margin, and the label follows the parent's size.
        label.RectTransform.AnchorMin = Vector2.Zero;
        label.RectTransform.AnchorMax = Vector2.One;
        label.Text = text;
        label.FontSize = 28;
        label.Alignment = TextAnchor.MiddleCenter;
        label.IsRaycastTarget = false;
        return label;
    }

    private sealed class HoldPad : Component, IPointerDownHandler, IPointerUpHandler
    {
        private double downAt;

        public void OnPointerDown(PointerEventData e) => downAt = Host.Time.UnscaledTime;

        /// <summary>
        /// The kind of press is decided on release, so nothing is logged while the pad is held. A
        /// press from 2.0 to 2.5 s is short, one from 2.0 to 3.0 s is long.
        /// </summary>
        public void OnPointerUp(PointerEventData e) =>
            Logger.Log(Host.Time.UnscaledTime - downAt >= LongPressSeconds ? "InputDemo: long press on HoldPad" : "InputDemo: short press on HoldPad");
    }

    private sealed class DragChip : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public RectTransform? Zone { get; set; }

        private RectTransform Rect => SceneObject.GetComponent<RectTransform>()!;

        public void OnBeginDrag(PointerEventData e) => Logger.Log("InputDemo: drag began on DragChip");

        public void OnDrag(PointerEventData e) => Rect.AnchoredPosition += e.Delta;

        public void OnEndDrag(PointerEventData e)
        {
            // The pointer's position decides, not the chip's rectangle: a chip that overlaps the
            // zone is still "off" when the pointer is outside it. Without a zone the answer is
            // "off" too.
            var on = Zone is not null && EventSystem.RectContainsScreenPoint(Zone, e.Position, null) ? "on DropZone" : "off DropZone";
            Logger.Log($"InputDemo: DragChip dropped {on}");
        }
    }

    private sealed class KeyEcho : Component
    {
        /// <summary>
        /// Built once, so that OnUpdate does not list the enum's values again each frame.
        /// </summary>
        private static readonly Key[] keys = [.. Enum.GetValues<Key>().Where(k => k != Key.None)];

        protected internal override void OnUpdate()
        {
            foreach (var key in keys)
                if (Input.GetKeyDown(key)) Logger.Log($"InputDemo: key {key}");
        }
    }

    /// <summary>A touch target of the gesture dispatcher: counts the drags of each gesture it owns.</summary>
    private sealed class GestureProbe : Component, IInputGesture
    {
        private int drags;
        private Vector3 start;

        public int Order => 0;

        SceneObject? IInputGesture.SceneObject => SceneObject;

        protected internal override void OnStart() => InputGestureManager.Instance?.RegisterGesture(this);

        protected internal override void OnDestroyed() => InputGestureManager.Instance?.UnregisterGesture(this);

        public bool IsGestureProcess(GestureInfo info) => true;

        public void OnGestureDown(GestureInfo info)
        {
            // Count and origin start afresh on each press, so OnGestureUp reports the latest
            // gesture alone.
            drags = 0;
            start = info.ScreenPosition;
            Logger.Log("InputDemo: gesture down on GestureCube");
        }

        public void OnGestureDrag(GestureInfo info) => drags++;

        public void OnGestureUp(GestureInfo info)
        {
            var moved = info.ScreenPosition - start;
            // A gesture from (400, 300) to (430.4, 280) with five drag calls logs "after 5 drags,
            // moved 30,-20"; the invariant culture keeps the text independent of the machine's
            // locale.
            Logger.Log(string.Create(CultureInfo.InvariantCulture, $"InputDemo: gesture up on GestureCube after {drags} drags, moved {moved.X:0},{moved.Y:0}"));
        }

        public void OnGestureFlick(GestureInfo info) => Logger.Log("InputDemo: gesture flick on GestureCube");
    }
}
