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

/// <summary>
/// The tests that open a window run one at a time: several game windows at once on a busy machine
/// slow each other down until their scripts time out.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
