/*
 * Builds a small scene that exercises the three ways of animating an object: a path tween on a
 * transform, a tween over a getter and setter, and a routine in a component. Register only files
 * the builder under the scene's name; loading the scene runs it. All three start from the same
 * rectangle helper and then run without an end.
 */
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;

namespace Orvalen.Desktop.Demo;

/// <summary>Three rectangles: one going round a looping path, one pulsing between two colours, one blinking each second.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static readonly Vector4 PulseFrom = new(0.2f, 0.4f, 1f, 1f);
    public static readonly Vector4 PulseTo = new(1f, 0.9f, 0.2f, 1f);

    public static void Register(GameHost host) => host.Scenes.Register(Name, _ => Build());

    private static void Build()
    {
        var mover = Rectangle("Mover", new Vector3(160, 200, 0), new Vector4(0.9f, 0.3f, 0.3f, 1f));
        // The last corner is the starting position, so each 4-second lap ends where the next
        // begins and the loop does not jump.
        Vector3[] corners = [new(480, 200, 0), new(480, 520, 0), new(160, 520, 0), new(160, 200, 0)];
        mover.Transform.PathTo(corners, 4f, PathMode.CatmullRom).WithEase(Ease.Linear).WithLoops(-1);

        var pulse = Rectangle("Pulse", new Vector3(800, 360, 0), PulseFrom);
        var rectangle = pulse.GetComponent<DemoRectangle>()!;
        // The rectangle was created in PulseFrom, so that is the colour the getter gives at the
        // start; going back and forth makes a full cycle 2 seconds.
        Tweens.To(() => rectangle.Colour, c => rectangle.Colour = c, PulseTo, 1f)
            .WithEase(Ease.InOutQuart)
            .WithLoops(-1, LoopMode.BackAndForth)
            .BindTo(pulse);

        var blinker = Rectangle("Blinker", new Vector3(1080, 360, 0), new Vector4(0.3f, 0.9f, 0.4f, 1f));
        blinker.AddComponent<Blinker>();
    }

    private static SceneObject Rectangle(string name, Vector3 position, Vector4 colour)
    {
        var sceneObject = new SceneObject(name);
        sceneObject.Transform.Position = position;
        sceneObject.AddComponent(new DemoRectangle { Size = new Vector2(120, 120), Colour = colour });
        return sceneObject;
    }
}
