using Seesaw.Engine.Core;

namespace Scenes;

/// <summary>What the game tells the engine about itself: its window title and the virtual screen
/// that every layout and scripted pointer position is given in.</summary>
public static class GameSettings
{
    public const string Title = "Seesaw";

    /// <summary>A portrait 9:16 screen.</summary>
    public static readonly VirtualScreen Screen = new(Anchor.Width, Anchor.Height);
}
