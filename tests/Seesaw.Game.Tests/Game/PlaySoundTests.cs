/*
 * Puts a box of the real first level straight onto a star, against a wall or at a low spot, then
 * counts how often the matching audio source played.
 */
using System.Numerics;
using Game.Layout;
using Scenes;
using Seesaw.Engine.Audio;
using Seesaw.Engine.Core;

namespace Game.Tests;

/// <summary>Every happening in a level makes its small sound, through the real contacts.</summary>
public class PlaySoundTests
{
    private static int Played(World world, string source) => world.Find(source)!.GetComponent<AudioSource>()!.PlayCount;

    [Theory]
    [InlineData("star", "StarChime")]
    [InlineData("wall", "WallKnock")]
    [InlineData("fall", "LoseSound")]
    public void A_box_touching_it_plays_its_sound_once(string what, string source)
    {
        using var folder = new TempFolder();
        var (world, _) = PlayTestGame.InLevel(folder.Path, 1);
        var box = PlayTestGame.Box(world, "LeftBox");
        // The box is moved only once its start wait is over, which must happen within 3 seconds of
        // game time.
        Assert.True(world.RunUntil(() => !box.startWait, 3));
        var star = world.FindObjectOfType<Milestone>()!;
        box.cube!.WorldPosition = what switch
        {
            "star" => star.sceneObject.WorldPosition,
            "wall" => new Vector3(-SeeSawRig.WallInnerX, 4, 0),
            _ => new Vector3(-1.6f, 0.1f, 0),
        };
        // Frozen, the box stays where it was put for all 30 frames, so a count of one also shows
        // that staying there does not repeat the sound.
        box.rb!.constraints = Seesaw.Engine.Physics.RigidbodyConstraints.FreezeAll;

        world.Step(30);

        Assert.Equal(1, Played(world, source));
        if (what == "star") Assert.Equal(1, PlayTestGame.Score(world).milestones); // the chime did not stop the star counting
    }
}
