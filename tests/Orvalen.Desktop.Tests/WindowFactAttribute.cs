namespace Orvalen.Desktop.Tests;

/// <summary>
/// A test that needs a virtual display: skipped with a message when xvfb-run is missing, except on CI
/// (CI=true), where a missing xvfb-run must fail the run instead of hiding it.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Xvfb.RunPath is null && !Xvfb.OnCi) Skip = "xvfb-run is not installed (bash scripts/setup.sh installs it); window test skipped.";
    }
}

/// <summary>A table of window tests, skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (Xvfb.RunPath is null && !Xvfb.OnCi) Skip = "xvfb-run is not installed (bash scripts/setup.sh installs it); window test skipped.";
    }
}
