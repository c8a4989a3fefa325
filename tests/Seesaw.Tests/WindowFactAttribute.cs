namespace Seesaw.Tests;

/// <summary>A test that opens the game's window: skipped where there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!GameProcess.HasDisplay) Skip = "needs a display (run under xvfb-run, as CI does)";
    }
}

/// <summary>A table of cases that open the game's window: skipped where there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!GameProcess.HasDisplay) Skip = "needs a display (run under xvfb-run, as CI does)";
    }
}
