using Seesaw.Engine.Core;

namespace Game;

/// <summary>Phases of a level.</summary>
public enum Mode
{
    PlayGame = 0,
    landAfterEnd = 1,
    ShowFinish = 2,
}

/// <summary>One phase: its mode and what the scene does when it is selected.</summary>
[Serializable]
public sealed class ModeEntry
{
    public Mode mode;
    public EventList modeSelected = new();
}

/// <summary>
/// Steps through the scene's phases. Kept exactly as levels have always used it: a jump to a
/// listed mode restarts at the first entry (once per matching entry), and a step runs the entry
/// at the current position after moving past it.
/// </summary>
public sealed class Modes : Component
{
    public int mode;
    public Mode startMode;
    public ModeEntry[] modeOrder = [];

    public override void Start() => jumpToMode(startMode);

    public void jumpToMode(Mode m)
    {
        foreach (var entry in modeOrder)
        {
            if (entry.mode != m) continue;
            mode = 0;
            selectAndRunMode(0);
        }
    }

    public void progressModes()
    {
        int i = mode;
        mode = i + 1;
        selectAndRunMode(i);
    }

    public Mode getMode() => modeOrder[mode].mode;

    public void selectAndRunMode(int i) => modeOrder[i].modeSelected.Invoke();
}
