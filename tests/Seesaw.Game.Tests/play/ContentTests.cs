/*
 * Checks the content files the game ships and the errors given for damaged or missing ones. The
 * first test loads the default folder and compares levels and kinds. The broken-file test copies
 * the three files to a temporary folder, changes one piece of text and expects a ContentException
 * with a given message. The search texts must match the shipped files to the letter, spacing
 * included, so editing those files can mean editing the rows here.
 */
using Game;

namespace Seesaw.Game.Tests.Play;

public class ContentTests
{
    [Fact]
    public void The_shipped_levels_grow_in_difficulty_and_every_kind_looks_different()
    {
        var content = PlayContent.LoadDefault();
        Assert.Equal(17, content.Levels.Count);
        var stars = content.Levels.Select(level => level.Rows.Sum(row => row.Count(cell =>
        {
            var entry = level.Characters.FirstOrDefault(e => e.Character == cell);
            // A cell with no entry in the level's table gives a default with a null Kind, which is
            // ruled out before the kind is looked up.
            return entry.Kind is not null && content.Kind(entry.Kind).IsMilestone;
        }))).ToList();
        Assert.All(stars, n => Assert.True(n >= 1));
        // Pairs each level with the next: counts of 1, 1, 2 pass, while 2, 1 fails.
        Assert.True(stars.Zip(stars.Skip(1)).All(p => p.Second >= p.First), "milestones per level never go down: " + string.Join(",", stars));
        // Equal counts throughout would pass the line above, so the last level must also hold more
        // than the first.
        Assert.True(stars[^1] > stars[0]);
        Assert.Equal(content.Kinds.Count, content.Kinds.Select(k => k.Color).Distinct().Count());
        Assert.Equal(content.Kinds.Count, content.Kinds.Select(k => k.Shape).Distinct().Count());
    }

    [Theory]
    [InlineData("candies.json", "\"Berry\",  \"multiplier\": 1, \"color\": \"#FF4D6D\"", "\"Berry\",  \"multiplier\": 1, \"color\": \"red\"", "candies.json: kind 'Berry': colour \"red\" is not of the form #RRGGBB.")]
    [InlineData("candies.json", "\"shape\": \"cube\"", "\"shape\": \"ball\"", "share the shape Ball")]
    [InlineData("levels.json", "{ \"character\": \"b\", \"kind\": \"Berry\" }", "{ \"character\": \"b\", \"kind\": \"Toffee\" }", "levels.json: level 1: character 'b' names the kind 'Toffee', which candies.json does not define.")]
    [InlineData("levels.json", "\"level\": 2,", "\"level\": 3,", "levels.json: level entry 2 says level 3")]
    [InlineData("levels.json", "\"........*........\",", "\".................\",", "levels.json: level 1: the grid holds no milestone")]
    [InlineData("levels.json", "{ \"character\": \"*\", \"kind\": \"Star\" }", "{ \"character\": \"**\", \"kind\": \"Star\" }", "must be one character, not \"**\"")]
    [InlineData("levels.json", "\"levels\": [", "\"levels\": [ oops", "levels.json: not valid JSON at line 6")]
    [InlineData("tuning.json", "\"movementRange\": 4.0", "\"movementRang\": 4.0", "tuning.json: playerMovement has no field 'movementRang'.")]
    [InlineData("tuning.json", "\"trajectoryResolution\": 7", "\"trajectoryResolution\": \"seven\"", "tuning.json: velocityOnBounce.trajectoryResolution must be a whole number")]
    public void A_broken_content_file_says_which_file_where_and_why(string file, string find, string replace, string message)
    {
        using var folder = new TempFolder();
        foreach (var f in new[] { PlayContent.KindsFile, PlayContent.LevelsFile, PlayContent.TuningFile })
            File.Copy(Path.Combine(PlayContent.DefaultFolder, f), folder.File(f));
        var text = File.ReadAllText(folder.File(file));
        // Only the first match is replaced, so a text that occurs several times, such as a shape
        // or a level row, is damaged in one place.
        int at = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, "fixture text not found: " + find);
        File.WriteAllText(folder.File(file), text[..at] + replace + text[(at + find.Length)..]);

        // Loading, checking the tuning against the component types and applying it all sit inside,
        // because a row passes whichever of these steps reports its error.
        var error = Assert.Throws<ContentException>(() =>
        {
            var content = PlayContent.Load(folder.Path);
            var world = TestGame.NewWorld(folder.Path);
            world.SetService(content);
            content.CheckTuningFor(typeof(global::Game.Movement.velocityOnBounce), typeof(global::Game.Movement.playerMovement),
                typeof(global::Game.Layout.Candies), typeof(ScoreSystem));
            content.ApplyTuning(new global::Game.Movement.velocityOnBounce());
        });
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void A_missing_content_file_is_named()
    {
        using var folder = new TempFolder();
        var error = Assert.Throws<ContentException>(() => PlayContent.Load(folder.Path));
        // With an empty folder the kinds file is the one reported; the rest of the message is left
        // open.
        Assert.StartsWith("candies.json: cannot read ", error.Message);
    }
}
