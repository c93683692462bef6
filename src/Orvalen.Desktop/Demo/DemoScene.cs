using System.Numerics;
using Orvalen.Engine;

namespace Orvalen.Desktop.Demo;

/// <summary>Three rectangles: one going round a path, one pulsing between two colours, one blinking each second.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Register(GameHost host) => host.Scenes.Register(Name, _ => Build());

    private static void Build()
    {
        var mover = Rectangle("Mover", new Vector3(240, 360, 0), new Vector4(0.9f, 0.3f, 0.3f, 1f));
        mover.AddComponent(new PathLoop
        {
            Points = [new(160, 200, 0), new(480, 200, 0), new(480, 520, 0), new(160, 520, 0)],
        });

        var pulse = Rectangle("Pulse", new Vector3(800, 360, 0), new Vector4(0.2f, 0.4f, 1f, 1f));
        pulse.AddComponent<ColourPulse>();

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
