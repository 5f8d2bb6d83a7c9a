namespace CubeTug.Game.Tests.Window;

/// <summary>A table of cases that each open a real window (in a process of their own): skipped where there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowFactAttribute.HasDisplay) Skip = "no display (run under xvfb-run to include the window tests)";
    }
}
