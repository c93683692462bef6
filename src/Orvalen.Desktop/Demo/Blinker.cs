using System.Collections;
using Orvalen.Engine;

namespace Orvalen.Desktop.Demo;

/// <summary>A routine that shows and hides the rectangle on its object once a second.</summary>
public sealed class Blinker : Component
{
    private static readonly WaitForSeconds oneSecond = new(1f);

    public int Toggles { get; private set; }

    protected internal override void OnStart() => StartRoutine(Blink());

    private IEnumerator Blink()
    {
        while (true)
        {
            yield return oneSecond;
            if (SceneObject.GetComponent<DemoRectangle>() is { } rectangle) rectangle.Enabled = !rectangle.Enabled;
            Toggles++;
        }
    }
}
