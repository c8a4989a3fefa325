namespace Coordination;

/// <summary>The names the game's scenes are registered and loaded by.</summary>
public static class SceneNames
{
    /// <summary>The first scene: the title with the start control.</summary>
    public const string Title = "Title";
    /// <summary>The level map.</summary>
    public const string LevelMap = "Level";
    /// <summary>One level.</summary>
    public const string Play = "Play";
    /// <summary>The hand-over after a level that shows an ad.</summary>
    public const string AfterGameAd = "AfterGameAd";
}
