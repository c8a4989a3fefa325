using Seesaw.Engine.Core;

/// <summary>On a rocket: the points of the candy it stands for, popped up when it bursts.</summary>
public sealed class ShownCandyCounter : Component
{
    public int score;
}
