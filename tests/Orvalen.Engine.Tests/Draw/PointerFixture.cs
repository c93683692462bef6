/*
 * Feeds hand-made mouse and key state to a host's event system and records what its handlers hear.
 * PointerFixture keeps one InputFrame, which its methods edit and hand to Sample, so a position or
 * button stays as last set until a later call changes it. PointerProbe is the receiving end: a
 * component that turns each pointer callback into a line in its Log.
 */
using System.Numerics;

namespace Orvalen.Engine.Tests.Draw;

/// <summary>Drives a host's event system by hand: each call samples one frame of mouse and keys.</summary>
internal sealed class PointerFixture(GameHost host)
{
    private readonly InputFrame frame = new();

    public EventSystem Events { get; } = EventSystem.Of(host);

    /// <summary>
    /// Keeps the buttons as they are, so a move after Down is a drag and a move after Up is a
    /// hover.
    /// </summary>
    public void At(float x, float y) => Frame(new Vector2(x, y), frame.MouseButtons);

    public void Down(float x, float y) => Frame(new Vector2(x, y), 1);

    public void Up(float x, float y) => Frame(new Vector2(x, y), 0);

    public void Click(float x, float y)
    {
        // Moving first gives the target its enter event in a frame before the press.
        At(x, y);
        Down(x, y);
        Up(x, y);
    }

    public void Keys(string typed = "", params Key[] held)
    {
        frame.KeysHeld.Clear();
        frame.KeysHeld.UnionWith(held);
        frame.Text = typed;
        Sample();
        // A second sample with no keys or text releases them, so the same key in the next call is
        // a new press.
        frame.KeysHeld.Clear();
        frame.Text = "";
        Sample();
    }

    public void Wheel(float x, float y, float notches)
    {
        frame.Wheel = notches;
        Frame(new Vector2(x, y), frame.MouseButtons);
        // Cleared so that the next call does not scroll again.
        frame.Wheel = 0;
    }

    private void Frame(Vector2 pos, int buttons)
    {
        frame.MousePosition = pos;
        frame.MouseButtons = buttons;
        Sample();
    }

    private void Sample()
    {
        // State must be sampled before Process, or events would be worked out from the previous
        // frame.
        Events.State.Sample(frame);
        Events.Process();
    }
}

/// <summary>Records the pointer events it hears as "name:event".</summary>
internal sealed class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler,
    IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    public List<string> Log { get; set; } = [];

    private void Add(string what) => Log.Add($"{Name}:{what}");
    public void OnPointerDown(PointerEventData e) => Add("down");
    public void OnPointerUp(PointerEventData e) => Add("up");
    public void OnPointerClick(PointerEventData e) => Add("click");
    public void OnBeginDrag(PointerEventData e) => Add("begin");
    public void OnDrag(PointerEventData e) => Add("drag");
    public void OnEndDrag(PointerEventData e) => Add("end");
    public void OnPointerEnter(PointerEventData e) => Add("enter");
    public void OnPointerExit(PointerEventData e) => Add("exit");
}
