using System.Numerics;
using Orvalen.Engine;

namespace Orvalen.Desktop.Demo;

/// <summary>Swings the rectangle's colour from one colour to another and back, for ever.</summary>
public sealed class ColourPulse : Component
{
    private float phase;

    public Vector4 From { get; set; } = new(0.2f, 0.4f, 1f, 1f);

    public Vector4 To { get; set; } = new(1f, 0.9f, 0.2f, 1f);

    /// <summary>Seconds for one way.</summary>
    public float HalfPeriod { get; set; } = 1f;

    protected internal override void OnUpdate()
    {
        var rectangle = SceneObject.GetComponent<DemoRectangle>();
        if (rectangle is null || HalfPeriod <= 0f) return;
        phase = (phase + Host.Time.DeltaTime / HalfPeriod) % 2f;
        var t = phase <= 1f ? phase : 2f - phase;
        rectangle.Colour = Vector4.Lerp(From, To, t * t * (3f - 2f * t));
    }
}
