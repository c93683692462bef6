namespace Orvalen.Engine;

/// <summary>
/// Alpha and input flags for a subtree. Nested groups combine: alphas multiply, and a subtree is
/// interactable and blocks pointers only when every group above it says so.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0, 1);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}
