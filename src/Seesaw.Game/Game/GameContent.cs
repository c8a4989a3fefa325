using Seesaw.Engine.Core;

namespace Game;

/// <summary>
/// All four content files, read and checked together before the title shows, so a mistake in any
/// of them is named at start rather than when a level or the wheel first needs it.
/// </summary>
public sealed record GameContent(PlayContent Play, RewardContent Rewards)
{
    /// <summary>Reads the four files; throws one <see cref="ContentException"/> with a line for every problem in any of them.</summary>
    public static GameContent Load(string folder)
    {
        var problems = new ContentProblems();
        var play = PlayContent.Read(folder, problems);
        var rewards = RewardContent.Read(folder, problems);
        problems.ThrowIfAny();
        return new GameContent(play!, rewards!);
    }

    /// <summary>Hands the content to the world, where the scenes look for it.</summary>
    public void Install(World world)
    {
        world.SetService(Play);
        world.SetService(Rewards);
    }
}
