/*
 * Checks the shipped game content from several sides. Some tests load it as it is and count what
 * the grids hold, or play level 1 and measure the candy field against real throws. Others copy the
 * content files to a temporary folder, break a text in them and read the problems that the
 * ContentException carries, so the shipped files are only ever read. The last test needs no
 * content files: it walks TuningTable by reflection and proves each setter against the field of
 * the same name.
 */
using Game.Autoplay;
using Scenes;

namespace Game.Tests;

public class ContentTests
{
    [Fact]
    public void The_shipped_levels_fill_their_field_and_use_every_kind_and_every_kind_looks_different()
    {
        var content = PlayContent.LoadDefault();
        Assert.Equal(Coordination.GameManager.NumberOfLevels, content.Levels.Count);
        // Each cell is looked up among the level's own characters, since a character has a meaning
        // only within its level. A cell that is not listed there, such as a bumper's 'O', comes
        // back with a null Kind and counts as neither candy nor star.
        int Count(LevelGrid level, Func<CandyKind, bool> which) => level.Rows.Sum(row => row.Count(cell =>
        {
            var entry = level.Characters.FirstOrDefault(e => e.Character == cell);
            return entry.Kind is not null && which(content.Kind(entry.Kind));
        }));
        var candies = content.Levels.Select(level => Count(level, k => !k.IsMilestone)).ToList();
        var stars = content.Levels.Select(level => Count(level, k => k.IsMilestone)).ToList();
        // Only the lower bound can fail here: a field of 19 columns and 8 rows has 152 cells, far
        // below 999.
        Assert.All(candies.Take(3), n => Assert.InRange(n, 24, 999));       // dozens from the start
        Assert.All(candies.TakeLast(10), n => Assert.InRange(n, 60, 999));  // the summit's fields stay full
        // The meadow's many stars make its calm wins long; past it, the last level asks the most.
        Assert.Equal(stars.Skip(10).Max(), stars[^1]);
        // Kinds are gathered from the characters each level declares, not from the cells of its
        // grid.
        var used = content.Levels.SelectMany(l => l.Characters.Select(c => c.Kind)).Distinct();
        // Comparing the sorted lists catches a kind that no level names as well as a name defined
        // twice, because only the used side has its duplicates removed.
        Assert.Equal(content.Kinds.Select(k => k.Name).Order(), used.Order());
        // A repeated colour would make the distinct count smaller than the number of kinds; the
        // next check does the same for shapes.
        Assert.Equal(content.Kinds.Count, content.Kinds.Select(k => k.Color).Distinct().Count());
        Assert.Equal(content.Kinds.Count, content.Kinds.Select(k => k.Shape).Distinct().Count());
    }

    // The loader checks each grid against the field; this checks the field against the scene: every
    // cell of it must be within reach of a flying box, under the top of a throw and inside the walls.
    [Fact]
    public void Every_cell_of_the_field_is_within_reach_of_a_flying_box()
    {
        using var folder = new TempFolder();
        var (world, _) = PlayTestGame.InLevel(folder.Path, 1);
        var content = PlayScene.ContentOf(world);
        var candies = world.FindObjectOfType<global::Game.Layout.Candies>()!;
        var boxes = new[] { PlayTestGame.Box(world, "LeftBox"), PlayTestGame.Box(world, "RightBox") };
        // The smallest candy gives the shortest reach, which is the hardest case for the top row
        // and the outer column. Each child of the candies object must carry a BoxVolume, or this
        // throws.
        var candyHalf = candies.sceneObject.Children.Select(c => c.GetComponent<Seesaw.Engine.Physics.BoxVolume>()!.Size.Y / 2).Min();
        // Two boxes touch when their centres are no further apart than the sum of their half
        // sizes, so reach is how far from a candy's centre a flying box's centre may pass and
        // still hit it.
        float boxHalf = SeeSawRig.BoxTriggerSize / 2, reach = boxHalf + candyHalf;

        // The highest a thrown box's centre gets, from the throws of a few seconds of play.
        float apex = float.NegativeInfinity;
        // The condition serves as a hook that samples the boxes while the game runs. It returns
        // false each time, so the run lasts its full length. If no box ever flew, apex would stay
        // at negative infinity and the top row check below would fail.
        world.RunUntil(() =>
        {
            foreach (var box in boxes) if (box.isInAir) apex = MathF.Max(apex, box.cube!.WorldPosition.Y);
            return false;
        }, 8, new AutoPlayer(walkMenus: false));

        float container = candies.sceneObject.WorldPosition.Y;
        // Rows are laid downwards from the top, and 8 rows have 7 gaps between them, hence Rows -
        // 1.
        float topRow = container + candies.top, bottomRow = topRow - candies.spacingTop * (content.Field.Rows - 1);
        // The field need not be centred, so the further of its two end columns counts. With left
        // -5.4, spacing 0.6 and 19 columns the ends are -5.4 and -5.4 + 18 * 0.6 = 5.4, which
        // gives 5.4.
        float outerColumn = MathF.Max(MathF.Abs(candies.left), MathF.Abs(candies.left + candies.spacingLeft * (content.Field.Columns - 1)));
        // The box's centre must rise past the lowest height at which it touches the top row, with
        // 0.1 to spare, so that a row only just grazed does not pass.
        Assert.True(topRow - reach < apex - 0.1f, $"the top row at {topRow} is out of reach of a throw that peaks at {apex}");
        // The box needs to come no closer to the wall than one whole box width, measured from its
        // centre, to touch the outer column.
        Assert.True(outerColumn - reach < SeeSawRig.WallInnerX - 2 * boxHalf - 0.1f, $"the outer column at ±{outerColumn} is out of reach by the walls");
        // This one guards the other end: even a box centre at the full reach below the lowest row
        // is still above the board, so candies are not collected from down there.
        Assert.True(bottomRow - reach > SeeSawRig.SeeSawHeight + SeeSawRig.BoardLift, $"the bottom row at {bottomRow} reaches down to the board");
    }

    // One row a value: a copy of the shipped files with one text replaced, read by the real loader as
    // the program reads it at start. Each row is a different way a file can break a level.
    [Theory]
    // Values that parse but that no player could win with (or that hang the built-in players).
    [InlineData("tuning.json", "\"movementRange\": 4.0", "\"movementRange\": 1e30", "tuning.json: playerMovement.movementRange must be a number from 3 to 4.2, not 1e30.")]
    [InlineData("tuning.json", "\"movementRange\": 4.0", "\"movementRange\": 0", "playerMovement.movementRange must be a number from 3 to 4.2, not 0.")]
    [InlineData("tuning.json", "\"fallPosition\": 0.2", "\"fallPosition\": 100", "velocityOnBounce.fallPosition must be a number from -0.5 to 1.2, not 100.")]
    [InlineData("tuning.json", "\"beginningDistanceFromCenter\": 0.8", "\"beginningDistanceFromCenter\": -5", "velocityOnBounce.beginningDistanceFromCenter must be a number from 0.3 to 1.2, not -5.")]
    [InlineData("tuning.json", "\"top\": 12.4", "\"top\": -100", "Candies.top must be a number from 2.4 to 12.7, not -100.")]
    [InlineData("tuning.json", "\"spacingLeft\": 0.6", "\"spacingLeft\": -0.6", "Candies.spacingLeft must be a number from 0.3 to 1.2, not -0.6.")]
    [InlineData("tuning.json", "\"zAxis\": 0.8", "\"zAxis\": 50", "Candies.zAxis must be a number from 0.5 to 1.1, not 50.")]
    [InlineData("tuning.json", "\"minMaxFromCenterBeforeCrash\": [0.1, 1.2]", "\"minMaxFromCenterBeforeCrash\": [0.1, 0]", "velocityOnBounce.minMaxFromCenterBeforeCrash must be a list of 2 numbers, each from 0.05 to 3, not [0.1, 0].")]
    [InlineData("tuning.json", "\"trajectoryResolution\": 7", "\"trajectoryResolution\": 0", "velocityOnBounce.trajectoryResolution must be a whole number from 1 to 50, not 0.")]
    [InlineData("candies.json", "\"multiplier\": 1, \"color\": \"#FF4D6D\"", "\"multiplier\": -3, \"color\": \"#FF4D6D\"", "candies.json: kind 'Berry': \"multiplier\" must be a whole number from 1 to 100, not -3.")]
    [InlineData("levels.json", "\"level\": 1, \"board\": ", "\"level\": 1, \"board\": 2.4, \"boardWas\": ", "levels.json: level 1: \"board\" must be a number from 2.5 to 6, not 2.4.")]
    // The level's own rules, each at an end no hand can follow.
    [InlineData("levels.json", "\"level\": 1, \"board\": 3.25, \"throw\": 1.00", "\"level\": 1, \"board\": 3.25, \"throw\": 2.6", "levels.json: level 1: \"throw\" must be a number from 0.5 to 2.5, not 2.6.")]
    [InlineData("levels.json", "\"throw\": 1.00, \"pace\": 1.00, \"wind\": 0.00,", "\"throw\": 1.0, \"pace\": 0.5, \"wind\": 0.0,", "levels.json: level 1: \"pace\" must be a number from 0.8 to 1.6, not 0.5.")]
    [InlineData("levels.json", "\"throw\": 1.00, \"pace\": 1.00, \"wind\": 0.00,", "\"throw\": 1.0, \"pace\": 1.7, \"wind\": 0.0,", "levels.json: level 1: \"pace\" must be a number from 0.8 to 1.6, not 1.7.")]
    [InlineData("levels.json", "\"throw\": 1.00, \"pace\": 1.00, \"wind\": 0.00,", "\"throw\": 1.0, \"pace\": 1.0, \"wind\": -3,", "levels.json: level 1: \"wind\" must be a number from -2.5 to 2.5, not -3.")]
    [InlineData("levels.json", "\"throw\": 1.00, \"pace\": 1.00, \"wind\": 0.00,", "\"throw\": 1.0, \"pace\": 1.0,", "levels.json: level 1: \"wind\" is missing (a number from -2.5 to 2.5).")]
    [InlineData("levels.json", "{ \"character\": \"m\", \"kind\": \"Mint\" }", "{ \"character\": \"O\", \"kind\": \"Mint\" }", "levels.json: level 1: 'O' stands for a bumper and cannot name a candy kind.")]
    [InlineData("levels.json", "\"*..*...*...*...*..*\",", "\"OOOOO....OOOO......\",", "levels.json: level 1: the grid has 9 bumpers; at most 8 leave a way through.")]
    [InlineData("tuning.json", "\"velocityOffBumper\": 2.0", "\"velocityOffBumper\": 0", "velocityOnBounce.velocityOffBumper must be a number from 0.5 to 4, not 0.")]
    [InlineData("tuning.json", "\"gravity\": 19.62", "\"gravity\": -9.81", "LevelPlay.gravity must be a number from 5 to 30, not -9.81.")]
    [InlineData("rewards.json", "\"quantity\": 200,", "\"quantity\": 2000000,", "rewards.json: wheel prize 0: quantity must be a whole number from 1 to 1000000, not 2000000.")]
    // Each value alone in range, together out of reach: 20 columns run past the wall.
    [InlineData("levels.json", "\"columns\": 19", "\"columns\": 20", "levels.json: field: 20 columns from Candies.left -5.4 at Candies.spacingLeft 0.6 end at 6; the last column must be from -5.4 to 5.4")]
    // Left out: no value falls back to a default.
    [InlineData("tuning.json", "\"Candies\": {", "\"CandiesWere\": {", "tuning.json: the section 'Candies' is missing (it sets top, left, spacingTop, spacingLeft, zAxis).")]
    [InlineData("tuning.json", "\"velocityOffWall\": 1.0,", "", "tuning.json: velocityOnBounce.velocityOffWall is missing (a number from 0.25 to 3).")]
    [InlineData("candies.json", "\"shape\": \"star\", \"milestone\": true", "\"shape\": \"star\"", "candies.json: kind 'Star': \"milestone\" is missing (true or false).")]
    [InlineData("levels.json", "\"level\": 1, \"board\": ", "\"level\": 1, \"boardWas\": ", "levels.json: level 1: \"board\" is missing (a number from 2.5 to 6).")]
    [InlineData("levels.json", "\"field\": { \"columns\": 19, \"rows\": 8 },", "", "levels.json: \"field\" is missing.")]
    // A level's stars: three whole scores that rise.
    [InlineData("levels.json", "\"stars\": [1000, 1030, 1050]", "\"stars\": [300, 350, 330]", "levels.json: level 1: stars must be three whole scores that rise (one star, two, three), not [300, 350, 330].")]
    [InlineData("levels.json", "\"stars\": [1000, 1030, 1050]", "\"stars\": [300, 330.5, 350]", "levels.json: level 1: stars must be three whole scores that rise")]
    [InlineData("levels.json", "\"stars\": [1000, 1030, 1050]", "\"stars\": [300, 330]", "levels.json: level 1: \"stars\" must be a list of 3 numbers")]
    // Of the wrong kind, or unknown.
    [InlineData("tuning.json", "\"trajectoryResolution\": 7", "\"trajectoryResolution\": \"seven\"", "velocityOnBounce.trajectoryResolution must be a whole number from 1 to 50, not \"seven\".")]
    [InlineData("tuning.json", "\"scoreRequiredToEarnPerCoin\": 20,", "\"scoreRequiredToEarnPerCoin\": 2.5,", "ScoreSystem.scoreRequiredToEarnPerCoin must be a whole number from 1 to 1000000, not 2.5.")]
    [InlineData("tuning.json", "\"movementRange\": 4.0", "\"movementRang\": 4.0", "tuning.json: playerMovement has no field 'movementRang'.")]
    [InlineData("tuning.json", "\"GameManager\": {", "\"GameManagr\": {", "tuning.json: no component is called 'GameManagr'")]
    // The grids.
    [InlineData("candies.json", "\"Berry\",  \"multiplier\": 1, \"color\": \"#FF4D6D\"", "\"Berry\",  \"multiplier\": 1, \"color\": \"red\"", "candies.json: kind 'Berry': colour \"red\" is not of the form #RRGGBB.")]
    [InlineData("candies.json", "\"shape\": \"cube\"", "\"shape\": \"ball\"", "share the shape Ball")]
    [InlineData("levels.json", "{ \"character\": \"b\", \"kind\": \"Berry\" }", "{ \"character\": \"b\", \"kind\": \"Toffee\" }", "levels.json: level 1: character 'b' names the kind 'Toffee', which candies.json does not define.")]
    [InlineData("levels.json", "\"level\": 2,", "\"level\": 3,", "levels.json: level entry 2 says level 3")]
    [InlineData("levels.json", "{ \"character\": \"*\", \"kind\": \"Star\" }", "{ \"character\": \"*\", \"kind\": \"Berry\" }", "levels.json: level 1: the grid holds no milestone")]
    [InlineData("levels.json", "\"..bbb.........bbb..\",", "\"..bbq.........bbb..\",", "levels.json: level 1: row 2, column 5: 'q' is not in the level's characters")]
    [InlineData("levels.json", "\"*..*...*...*...*..*\",", "\"....................\",", "levels.json: level 1: row 1 has 20 cells; the field is 19 wide.")]
    [InlineData("levels.json", "\"*...*mm*m*m*mm*...*\"", "\"*...*mm*m*m*mm*...*\", \"...\"", "levels.json: level 1: the grid has 9 rows; the field holds 8.")]
    [InlineData("levels.json", "{ \"character\": \"*\", \"kind\": \"Star\" }", "{ \"character\": \"**\", \"kind\": \"Star\" }", "must be one character, not \"**\"")]
    [InlineData("levels.json", "\"levels\": [", "\"levels\": [ oops", "levels.json: not valid JSON at line 23")]
    public void A_content_value_the_game_cannot_play_is_refused_with_file_field_and_range(string file, string find, string replace, string message)
    {
        // Each row of data gets a fresh copy, so one broken value cannot leak into the next case.
        using var folder = CopyOfShippedContent();
        Edit(folder.File(file), find, replace);

        // The whole content is loaded, not just the edited file, because some rules span files: a
        // level's kind must exist in candies.json, and the column count is checked against the
        // spacing in tuning.json.
        var error = Assert.Throws<ContentException>(() => GameContent.Load(folder.Path));
        // One problem line has to contain the expected text. That lets a row give only the telling
        // part of a long message, and lets one edit cause further problems besides.
        Assert.Contains(error.Problems, line => line.Contains(message, StringComparison.Ordinal));
        // Problems are reported one to a line, so a line break inside one would make it look like
        // two.
        Assert.All(error.Problems, line => Assert.DoesNotContain('\n', line));
    }

    // A modder who breaks three files at once learns of every problem in one run, not one a start.
    [Fact]
    public void Every_problem_in_every_file_is_named_at_once()
    {
        using var folder = CopyOfShippedContent();
        // An empty object is valid JSON, so the loader gets past parsing and reports each section
        // as missing, one problem per section.
        File.WriteAllText(folder.File(PlayContent.TuningFile), "{}");
        // Edit changes the first match only, which has to be the Star's multiplier for the check
        // on 'Star' below to hold.
        Edit(folder.File(PlayContent.KindsFile), "\"multiplier\": 5", "\"multiplier\": 0");
        Edit(folder.File(RewardContent.FileName), "\"quantity\": 200,", "\"quantity\": 0,");

        var problems = Assert.Throws<ContentException>(() => GameContent.Load(folder.Path)).Problems;
        // The exact count is one for each tuning section plus one each for the kind and the prize.
        // It fails if loading stops at the first bad file, and also if one fault sets off extra
        // problems, for instance in the untouched levels file.
        Assert.Equal(TuningTable.Sections.Count + 2, problems.Count);
        Assert.Contains(problems, p => p.StartsWith("candies.json: kind 'Star'", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("rewards.json: wheel prize 0", StringComparison.Ordinal));
    }

    /// <summary>
    /// The folder is empty, so all the content files are missing; the message has to open with
    /// candies.json, which makes the order of reporting part of what is checked.
    /// </summary>
    [Fact]
    public void A_missing_content_file_is_named()
    {
        using var folder = new TempFolder();
        var error = Assert.Throws<ContentException>(() => PlayContent.Load(folder.Path));
        Assert.StartsWith("candies.json: cannot read ", error.Message);
    }

    /// <summary>
    /// The caller owns the returned folder and must dispose it, as the tests do with using.
    /// </summary>
    private static TempFolder CopyOfShippedContent()
    {
        var folder = new TempFolder();
        // A file that GameContent.Load needs must be in this list, or its absence would be
        // reported on top of the fault under test and upset the exact problem count.
        foreach (var f in new[] { PlayContent.KindsFile, PlayContent.LevelsFile, PlayContent.TuningFile, RewardContent.FileName })
            File.Copy(Path.Combine(PlayContent.DefaultFolder, f), folder.File(f));
        return folder;
    }

    /// <summary>
    /// Replaces the first exact match, spaces included, and leaves later ones alone. The rows that
    /// expect "level 1" rely on this, as the same text may occur again in a later level.
    /// </summary>
    private static void Edit(string path, string find, string replace)
    {
        var text = File.ReadAllText(path);
        int at = text.IndexOf(find, StringComparison.Ordinal);
        // Without this check, a retuned shipped value would leave the file unedited, and the test
        // would fail over a missing exception instead of naming the text that has to be updated.
        Assert.True(at >= 0, "fixture text not found: " + find);
        File.WriteAllText(path, text[..at] + replace + text[(at + find.Length)..]);
    }

    // The tuning table names each field with its setter by hand, so a setter wired to the wrong field
    // would go unnoticed: set every field to a value of its own within its range and read it back by its name.
    [Fact]
    public void Every_tuning_field_sets_the_field_it_is_named_after()
    {
        // Runs on across all sections, so that neighbouring fields take different fractions of
        // their ranges even where the ranges are equal.
        int next = 0;
        foreach (var section in TuningTable.Sections)
        {
            // The component is created on its own, outside any scene, so it needs a constructor
            // without parameters and setters that do no more than store a value.
            var component = (Seesaw.Engine.Core.Component)Activator.CreateInstance(section.Component)!;
            var fields = section.Component.GetFields().Where(f => section.Field(f.Name) is not null).ToList();
            // GetFields returns public fields only. A table entry that names no public field, or a
            // name listed twice, makes the counts differ.
            Assert.Equal(section.Fields.Count, fields.Count);
            foreach (var f in fields)
            {
                var rule = section.Field(f.Name)!.Rule;
                // The fractions run from 0.11 to 0.74 and repeat after ten fields; a range of 3 to
                // 4.2 at the first step gives 3.132. The counter moves on here, so the
                // true-or-false case below sees the raised value: 1 for the first field, which is
                // false.
                double at = rule.Min + (rule.Max - rule.Min) * (0.11 + 0.07 * (next++ % 10)); // a value no default has
                // Halfway between x and the maximum, so y stays in range and differs from x; a
                // reader that swapped the parts of a pair would be caught.
                float x = (float)at, y = (float)(at + (rule.Max - at) / 2);
                (string text, object value) = rule.Kind switch
                {
                    TuningKind.Number => (ValueRule.Text(x), (object)x),
                    TuningKind.TrueOrFalse => (next % 2 == 0 ? "true" : "false", next % 2 == 0),
                    TuningKind.Pair => ($"[{ValueRule.Text(x)}, {ValueRule.Text(y)}]", new System.Numerics.Vector2(x, y)),
                    TuningKind.Triple => ($"[{ValueRule.Text(x)}, {ValueRule.Text(y)}, {ValueRule.Text(x)}]", new System.Numerics.Vector3(x, y, x)),
                    _ => ($"{(int)at}", (int)at),
                };
                // The value goes through JSON text as it would in a tuning file. Whole numbers are
                // cut down first: a range of 1 to 50 at fraction 0.11 gives 6.39, written as 6.
                using var json = System.Text.Json.JsonDocument.Parse(text);
                Assert.True(rule.TryRead(json.RootElement, out var read), $"{section.Name}.{f.Name}: {text} is outside {rule.Describe}");
                // The setter gets the value that was read, not the one built above, so parsing and
                // setting are both put to the test.
                section.Field(f.Name)!.Set(component, read);
                // Read back by reflection under the field's own name: a setter wired to another
                // field would leave this one without its new value.
                Assert.Equal(value, f.GetValue(component));
            }
        }
    }
}
