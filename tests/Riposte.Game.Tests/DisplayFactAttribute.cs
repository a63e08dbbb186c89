using Riposte.Engine.Backends;

namespace Riposte.Game.Tests;

/// <summary>A test that needs a display: reported as skipped, with the reason, where there is none.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!RaylibWindow.DisplayAvailable) Skip = "No display (run under xvfb-run to draw).";
    }
}

/// <summary>As <see cref="DisplayTheoryAttribute"/>, for a single case.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!RaylibWindow.DisplayAvailable) Skip = "No display (run under xvfb-run to draw).";
    }
}
