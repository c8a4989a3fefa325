using Seesaw.Engine.Core;

/// <summary>Quits the program (bound to a quit button).</summary>
public sealed class Exit : Component
{
    public void Leave() => World.Quit();
}
