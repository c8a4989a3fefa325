using Game.Autoplay;
using Scenes;

namespace Game.Tests;

public class ContentTests
{
    [Fact]
    public void The_shipped_levels_fill_their_field_and_use_every_kind_and_every_kind_looks_different()
    {
        var content = PlayContent.LoadDefault();
        Assert.Equal(17, content.Levels.Count);
        int Count(LevelGrid level, Func<CandyKind, bool> which) => level.Rows.Sum(row => row.Count(cell =>
        {
            var entry = level.Characters.FirstOrDefault(e => e.Character == cell);
            return entry.Kind is not null && which(content.Kind(entry.Kind));
        }));
        var candies = content.Levels.Select(level => Count(level, k => !k.IsMilestone)).ToList();
        var stars = content.Levels.Select(level => Count(level, k => k.IsMilestone)).ToList();
        Assert.All(candies.Take(3), n => Assert.InRange(n, 24, 999));       // dozens from the start
        Assert.All(candies.Skip(13), n => Assert.InRange(n, 110, 999));     // well over a hundred at the end
        Assert.Equal(stars.Max(), stars[^1]);                               // the last level asks the most
        var used = content.Levels.SelectMany(l => l.Characters.Select(c => c.Kind)).Distinct();
        Assert.Equal(content.Kinds.Select(k => k.Name).Order(), used.Order());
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
        var candyHalf = candies.sceneObject.Children.Select(c => c.GetComponent<Seesaw.Engine.Physics.BoxVolume>()!.Size.Y / 2).Min();
        float boxHalf = SeeSawRig.BoxTriggerSize / 2, reach = boxHalf + candyHalf;

        // The highest a thrown box's centre gets, from the throws of a few seconds of play.
        float apex = float.NegativeInfinity;
        world.RunUntil(() =>
        {
            foreach (var box in boxes) if (box.isInAir) apex = MathF.Max(apex, box.cube!.WorldPosition.Y);
            return false;
        }, 8, new AutoPlayer(walkMenus: false));

        float container = candies.sceneObject.WorldPosition.Y;
        float topRow = container + candies.top, bottomRow = topRow - candies.spacingTop * (content.Field.Rows - 1);
        float outerColumn = MathF.Max(MathF.Abs(candies.left), MathF.Abs(candies.left + candies.spacingLeft * (content.Field.Columns - 1)));
        Assert.True(topRow - reach < apex - 0.1f, $"the top row at {topRow} is out of reach of a throw that peaks at {apex}");
        Assert.True(outerColumn - reach < SeeSawRig.WallInnerX - 2 * boxHalf - 0.1f, $"the outer column at ±{outerColumn} is out of reach by the walls");
        Assert.True(bottomRow - reach > SeeSawRig.SeeSawHeight + SeeSawRig.BoardLift, $"the bottom row at {bottomRow} reaches down to the board");
    }

    [Theory]
    [InlineData("candies.json", "\"Berry\",  \"multiplier\": 1, \"color\": \"#FF4D6D\"", "\"Berry\",  \"multiplier\": 1, \"color\": \"red\"", "candies.json: kind 'Berry': colour \"red\" is not of the form #RRGGBB.")]
    [InlineData("candies.json", "\"shape\": \"cube\"", "\"shape\": \"ball\"", "share the shape Ball")]
    [InlineData("levels.json", "{ \"character\": \"b\", \"kind\": \"Berry\" }", "{ \"character\": \"b\", \"kind\": \"Toffee\" }", "levels.json: level 1: character 'b' names the kind 'Toffee', which candies.json does not define.")]
    [InlineData("levels.json", "\"level\": 2,", "\"level\": 3,", "levels.json: level entry 2 says level 3")]
    [InlineData("levels.json", "{ \"character\": \"*\", \"kind\": \"Star\" }", "{ \"character\": \"*\", \"kind\": \"Berry\" }", "levels.json: level 1: the grid holds no milestone")]
    [InlineData("levels.json", "\"..bbb.........bbb..\",", "\"..bbq.........bbb..\",", "levels.json: level 1: row 2, column 5: 'q' is not in the level's characters")]
    [InlineData("levels.json", "\"...................\",", "\"....................\",", "levels.json: level 1: row 1 has 20 cells; the field is 19 wide.")]
    [InlineData("levels.json", "\"....mmmmm*mmmmm....\"", "\"....mmmmm*mmmmm....\", \"...\"", "levels.json: level 1: the grid has 9 rows; the field holds 8.")]
    [InlineData("levels.json", "\"field\": { \"columns\": 19, \"rows\": 8 },", "", "levels.json: \"field\" is missing.")]
    [InlineData("levels.json", "{ \"character\": \"*\", \"kind\": \"Star\" }", "{ \"character\": \"**\", \"kind\": \"Star\" }", "must be one character, not \"**\"")]
    [InlineData("levels.json", "\"levels\": [", "\"levels\": [ oops", "levels.json: not valid JSON at line 14")]
    [InlineData("levels.json", "\"level\": 1, \"board\": ", "\"level\": 1, \"board\": 2.4, \"boardWas\": ", "levels.json: level 1: \"board\" must be a number from 2.5 to 6, not 2.4.")]
    [InlineData("levels.json", "\"level\": 2, \"board\": ", "\"level\": 2, \"board\": 7, \"boardWas\": ", "levels.json: level 2: \"board\" must be a number from 2.5 to 6, not 7.")]
    [InlineData("levels.json", "\"level\": 1, \"board\": ", "\"level\": 1, \"board\": \"long\", \"boardWas\": ", "levels.json: level 1: \"board\" must be a number.")]
    [InlineData("levels.json", "\"level\": 1, \"board\": ", "\"level\": 1, \"boardWas\": ", "levels.json: level 1: \"board\" is missing.")]
    [InlineData("tuning.json", "\"movementRange\": 4.0", "\"movementRang\": 4.0", "tuning.json: playerMovement has no field 'movementRang'.")]
    [InlineData("tuning.json", "\"trajectoryResolution\": 7", "\"trajectoryResolution\": \"seven\"", "tuning.json: velocityOnBounce.trajectoryResolution must be a whole number above 0, not \"seven\".")]
    [InlineData("tuning.json", "\"scoreRequiredToEarnPerCoin\": 25", "\"scoreRequiredToEarnPerCoin\": 0", "tuning.json: ScoreSystem.scoreRequiredToEarnPerCoin must be a whole number above 0, not 0.")]
    [InlineData("tuning.json", "\"candiesBeforeProgression\": 7", "\"candiesBeforeProgression\": -7", "tuning.json: ScoreSystem.candiesBeforeProgression must be a whole number above 0, not -7.")]
    [InlineData("tuning.json", "\"ShowAdEveyNthGame\": 3", "\"ShowAdEveyNthGame\": 0", "tuning.json: GameManager.ShowAdEveyNthGame must be a whole number above 0, not 0.")]
    [InlineData("tuning.json", "\"minMaxFromCenterBeforeCrash\": [0.1, 1.2]", "\"minMaxFromCenterBeforeCrash\": [0.1]", "tuning.json: velocityOnBounce.minMaxFromCenterBeforeCrash must be a list of 2 numbers, not [0.1].")]
    [InlineData("tuning.json", "\"movementRange\": 4.0", "\"movementRange\": 1e99", "tuning.json: playerMovement.movementRange must be a number, not 1e99.")]
    [InlineData("tuning.json", "\"playerMovement\": {", "\"playerMovment\": {", "tuning.json: no component is called 'playerMovment'.")]
    public void A_broken_content_file_says_which_file_where_and_why(string file, string find, string replace, string message)
    {
        using var folder = new TempFolder();
        foreach (var f in new[] { PlayContent.KindsFile, PlayContent.LevelsFile, PlayContent.TuningFile })
            File.Copy(Path.Combine(PlayContent.DefaultFolder, f), folder.File(f));
        var text = File.ReadAllText(folder.File(file));
        int at = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, "fixture text not found: " + find);
        File.WriteAllText(folder.File(file), text[..at] + replace + text[(at + find.Length)..]);

        var error = Assert.Throws<ContentException>(() => PlayContent.Load(folder.Path));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void A_missing_content_file_is_named()
    {
        using var folder = new TempFolder();
        var error = Assert.Throws<ContentException>(() => PlayContent.Load(folder.Path));
        Assert.StartsWith("candies.json: cannot read ", error.Message);
    }

    // The tuning table names each field with its setter by hand, so a setter wired to the wrong field
    // would go unnoticed: set every field to a value of its own and read it back by its name.
    [Fact]
    public void Every_tuning_field_sets_the_field_it_is_named_after()
    {
        using var folder = new TempFolder();
        foreach (var f in new[] { PlayContent.KindsFile, PlayContent.LevelsFile })
            File.Copy(Path.Combine(PlayContent.DefaultFolder, f), folder.File(f));
        int next = 11;
        var expected = new List<(TuningSection Section, string Field, object Value)>();
        var json = new System.Text.StringBuilder("{");
        foreach (var section in TuningTable.Sections)
        {
            json.Append($"\"{section.Name}\": {{");
            var fields = section.Component.GetFields().Where(f => section.Field(f.Name) is not null).ToList();
            Assert.NotEmpty(fields);
            foreach (var f in fields)
            {
                int n = next++;
                (string text, object value) = section.Field(f.Name)!.Kind switch
                {
                    TuningKind.Number => ($"{n}.5", (object)(n + 0.5f)),
                    TuningKind.TrueOrFalse => (n % 2 == 0 ? "true" : "false", n % 2 == 0),
                    TuningKind.Pair => ($"[{n}, {n + 0.25}]", new System.Numerics.Vector2(n, n + 0.25f)),
                    TuningKind.Triple => ($"[{n}, {n}, {n + 1}]", new System.Numerics.Vector3(n, n, n + 1)),
                    _ => ($"{n}", n),
                };
                json.Append($"\"{f.Name}\": {text},");
                expected.Add((section, f.Name, value));
            }
            json.Append("},");
        }
        File.WriteAllText(folder.File(PlayContent.TuningFile), json.Append('}').ToString());

        var content = PlayContent.Load(folder.Path);
        var components = TuningTable.Sections.ToDictionary(s => s, s => (Seesaw.Engine.Core.Component)Activator.CreateInstance(s.Component)!);
        foreach (var c in components.Values) content.ApplyTuning(c);
        Assert.All(expected, e => Assert.Equal(e.Value, e.Section.Component.GetField(e.Field)!.GetValue(components[e.Section])));
    }
}
