/*
 * Plays mouse input through the event system and compares what handlers hear, in exact order. Each
 * test builds a Scene, which ties together a host, a PointerFixture and an overlay canvas; Target
 * adds images to it, and their probes write to the scene's one Log. The button tests leave the
 * probe out, count OnClick calls and read the image's tint instead. Each test ends by disposing
 * the host.
 */
using System.Numerics;

namespace Orvalen.Engine.Tests.Draw;

public class PointerEventTests
{
    private sealed class Scene
    {
        public readonly TestHost Host = new();
        public readonly PointerFixture Pointer;
        public readonly List<string> Log = [];
        public readonly Canvas Canvas;

        public Scene()
        {
            Pointer = new PointerFixture(Host.Host);
            Canvas = DrawFixture.Overlay("screen", 0);
        }

        public Image Target(string name, Vector2 at, Vector2 size, Transform? parent = null, bool probe = true)
        {
            var img = DrawFixture.Ui<Image>(name, parent ?? Canvas.Transform, at, size);
            // Replaces the probe's own list with the scene's, so events from several targets
            // interleave in one ordered log.
            if (probe) img.SceneObject.AddComponent<PointerProbe>().Log = Log;
            // Laying out here lets a test point at the new image without stepping the host first.
            RenderSystem.Of(Host.Host).LayoutAll();
            return img;
        }
    }

    [Fact]
    public void ClickNeedsDownAndUpOnTheSameHandler()
    {
        var s = new Scene();
        // Positions count from the canvas centre, which is pixel (640, 360): x -200 puts the
        // middle of a at 440, and x 200 puts b at 840.
        s.Target("a", new Vector2(-200, 0), new Vector2(100, 100));
        s.Target("b", new Vector2(200, 0), new Vector2(100, 100));
        s.Pointer.Click(440, 360);
        Assert.Equal(["a:enter", "a:down", "a:up", "a:click"], s.Log);

        // The pointer still rests on a after the click, so the second press logs no new enter. The
        // release at 840 moves to b first, yet the up goes to a, which took the press.
        s.Log.Clear();
        s.Pointer.Down(440, 360);
        s.Pointer.Up(840, 360); // released over b: no click for either
        Assert.Equal(["a:down", "a:exit", "b:enter", "a:up"], s.Log);
        s.Host.Dispose();
    }

    [Fact]
    public void EventsGoToTheNearestHandlerUpTheParentChain()
    {
        var s = new Scene();
        var parent = s.Target("parent", Vector2.Zero, new Vector2(300, 300));
        // The icon covers the clicked point but has no handler, so the events must climb to its
        // parent.
        s.Target("icon", Vector2.Zero, new Vector2(50, 50), parent.Transform, probe: false);
        s.Pointer.Click(640, 360);
        Assert.Equal(["parent:enter", "parent:down", "parent:up", "parent:click"], s.Log);
        s.Host.Dispose();
    }

    [Fact]
    public void DragBeginsPastTheThresholdAndEndsOnRelease()
    {
        var s = new Scene();
        s.Target("card", Vector2.Zero, new Vector2(300, 300));
        // 643 is 3 pixels from the press and starts nothing. 660 is 20 away and logs begin and
        // drag in the same frame; 680 logs the second drag. The release is still over the card, so
        // a click comes between up and end.
        s.Pointer.Down(640, 360);
        s.Pointer.At(643, 360);  // under the threshold
        s.Pointer.At(660, 360);
        s.Pointer.At(680, 380);
        s.Pointer.Up(680, 380);
        Assert.Equal(["card:enter", "card:down", "card:begin", "card:drag", "card:drag", "card:up", "card:click", "card:end"], s.Log);
        s.Host.Dispose();
    }

    [Fact]
    public void ButtonStatesDecideClicksAndTint()
    {
        var s = new Scene();
        var img = s.Target("button", Vector2.Zero, new Vector2(200, 100), probe: false);
        var button = img.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        s.Host.Step();
        s.Pointer.Click(640, 360);
        Assert.Equal(1, clicks);

        button.Interactable = false;
        s.Pointer.Click(640, 360);
        Assert.Equal(1, clicks);
        Assert.Equal(ColorBlock.Default.Disabled, img.Tint); // dimmed

        button.Interactable = true;
        s.Pointer.At(0, 0);
        Assert.Equal(ColorBlock.Default.Normal, img.Tint);
        // Unlike Interactable = false, switching the component off leaves the tint at Normal, even
        // under a pressed pointer.
        button.Enabled = false;
        s.Pointer.At(640, 360);
        s.Pointer.Down(640, 360);
        Assert.Equal(ColorBlock.Default.Normal, img.Tint); // no tint change
        s.Pointer.Up(640, 360);
        Assert.Equal(1, clicks);

        button.Enabled = true;
        // The button itself is interactable again here, so the group alone must block the click
        // and dim the image.
        img.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        s.Host.Step();
        s.Pointer.Click(640, 360);
        Assert.Equal(1, clicks);
        Assert.Equal(ColorBlock.Default.Disabled, img.Tint);
        s.Host.Dispose();
    }

    [Fact]
    public void ListenersBoundToAComponentFollowItsCopy()
    {
        var s = new Scene();
        var img = s.Target("slot", Vector2.Zero, new Vector2(100, 100), probe: false);
        var button = img.SceneObject.AddComponent<Button>();
        var target = img.SceneObject.AddComponent<PointerProbe>();
        target.Log = s.Log;
        // The lambda works on its parameter p and captures nothing, so the copied button can pass
        // in the copy's probe. A closure over target would go on writing to the first object's
        // log.
        button.OnClick.AddListener(target, p => p.Log.Add($"{p.Name}:chosen 3"));
        var copy = SceneObject.Instantiate(img.SceneObject, s.Canvas.Transform);
        copy.Name = "copy";
        copy.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(["copy:chosen 3"], copy.GetComponent<PointerProbe>()!.Log); // a copied list, the copy's own
        Assert.Empty(s.Log);
        s.Host.Dispose();
    }
}
