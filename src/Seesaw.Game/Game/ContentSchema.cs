using Coordination;
using Game.Layout;
using Game.Movement;

namespace Game;

/// <summary>
/// Every value of the four content files and the range the game can play with it, in one place.
/// The game reads and checks all four files before the title shows; a value out of its range, a
/// missing section or a missing field is refused with a line naming the file, the field and the
/// range here, and the game does not start. Nothing falls back to a default.
/// <para>
/// To add a value: give the component (or <see cref="LevelSettings"/>) its field, then add one line
/// to its table below with the range, and the value to the file. The range is what a player can
/// still win with, not only what parses: the perfect player wins level 1 at both ends of every
/// range that changes play.
/// </para>
/// </summary>
public static class ContentSchema
{
    // ---- tuning.json: one section per component; every section and every field must be there ----

    public static IReadOnlyList<TuningSection> Tuning { get; } =
    [
        TuningSection.For<velocityOnBounce>()
            // How much of the throw's sideways speed a landing gives: below 0.5 the box barely leaves the middle.
            .Number(nameof(velocityOnBounce.xVelocityMultiplier), 0.5, 2, (c, v) => c.xVelocityMultiplier = v)
            // The landing spot that throws straight up, from the board's centre: on the shortest board.
            .Number(nameof(velocityOnBounce.beginningDistanceFromCenter), 0.3, 1.2, (c, v) => c.beginningDistanceFromCenter = v)
            // The second number divides the landing's distance from the ideal spot (the first is unused).
            .Pair(nameof(velocityOnBounce.minMaxFromCenterBeforeCrash), 0.05, 3, (c, v) => c.minMaxFromCenterBeforeCrash = v)
            .Whole(nameof(velocityOnBounce.trajectoryResolution), 1, 50, (c, v) => c.trajectoryResolution = v)
            .Number(nameof(velocityOnBounce.velocityOffWall), 0.25, 3, (c, v) => c.velocityOffWall = v)
            // The sideways speed off a bumper: enough that a box never lingers on one.
            .Number(nameof(velocityOnBounce.velocityOffBumper), 0.5, 4, (c, v) => c.velocityOffBumper = v)
            // A throw's upward speed: with LevelPlay.gravity it sets how high a throw reaches (the field's top row must stay under it).
            .Number(nameof(velocityOnBounce.throwUpSpeed), 8, 25, (c, v) => c.throwUpSpeed = v)
            // A box below this height is lost: under the board (at 1.5), above the ground.
            .Number(nameof(velocityOnBounce.fallPosition), -0.5, 1.2, (c, v) => c.fallPosition = v)
            .Done(),
        TuningSection.For<playerMovement>()
            // How far the see-saw's centre slides either way: below 3 the perfect player cannot win level 1; past 4.2 a resting box would sit in a wall.
            .Number(nameof(playerMovement.movementRange), 3, 4.2, (c, v) => c.movementRange = v)
            .Done(),
        TuningSection.For<LevelPlay>()
            // The pull on a flying box at pace 1, in world units per second squared.
            .Number(nameof(LevelPlay.gravity), 5, 30, (c, v) => c.gravity = v)
            // Half a box at least, so a resting box sits wholly on the board.
            .Number(nameof(LevelPlay.slotInset), 0.4, 0.8, (c, v) => c.slotInset = v)
            .Done(),
        TuningSection.For<Candies>()
            // The grid's geometry; the field's size in levels.json must fit it (see CheckField).
            .Number(nameof(Candies.top), CandiesLowestRow, CandiesHighestRow, (c, v) => c.top = v)
            .Number(nameof(Candies.left), -CandiesOuterColumn, 0, (c, v) => c.left = v)
            .Number(nameof(Candies.spacingTop), 0.3, 1.2, (c, v) => c.spacingTop = v)
            .Number(nameof(Candies.spacingLeft), 0.3, 1.2, (c, v) => c.spacingLeft = v)
            // The container sits at z -0.8: the candies must meet the boxes, which fly at z 0.
            .Number(nameof(Candies.zAxis), 0.5, 1.1, (c, v) => c.zAxis = v)
            .Done(),
        TuningSection.For<ScoreSystem>()
            .Whole(nameof(ScoreSystem.ProgressionPerCandy), 0, 100, (c, v) => c.ProgressionPerCandy = v)
            .Whole(nameof(ScoreSystem.candiesBeforeProgression), 1, 1000, (c, v) => c.candiesBeforeProgression = v)
            .Whole(nameof(ScoreSystem.multiplierOnBoosterSpell), 1, 100, (c, v) => c.multiplierOnBoosterSpell = v)
            .Whole(nameof(ScoreSystem.multiplierOnBoosterBomb), 1, 100, (c, v) => c.multiplierOnBoosterBomb = v)
            .Whole(nameof(ScoreSystem.scoreRequiredToEarnPerCoin), 1, 1_000_000, (c, v) => c.scoreRequiredToEarnPerCoin = v)
            .Whole(nameof(ScoreSystem.spellsEarned), 0, 100, (c, v) => c.spellsEarned = v)
            .Whole(nameof(ScoreSystem.bombsEarned), 0, 100, (c, v) => c.bombsEarned = v)
            .Whole(nameof(ScoreSystem.livesEarned), 0, 100, (c, v) => c.livesEarned = v)
            .Done(),
        TuningSection.For<GameManager>()
            .Whole(nameof(GameManager.ShowAdEveyNthGame), 1, 100, (c, v) => c.ShowAdEveyNthGame = v)
            .Done(),
    ];

    // The cells a flying box reaches: columns within ±5.4 (the outer ones touch a box that flies
    // along a wall), rows from just under the top of a throw down to well above the board.
    public const double CandiesOuterColumn = 5.4, CandiesHighestRow = 12.7, CandiesLowestRow = 2.4;

    // ---- levels.json ----

    /// <summary>The field's size in cells (columns, rows); its cells must also lie where the boxes reach.</summary>
    public static readonly ValueRule FieldColumns = ValueRule.Whole(1, 40), FieldRows = ValueRule.Whole(1, 40);

    /// <summary>What each level entry sets besides its grid; every entry gives every one.</summary>
    public static IReadOnlyList<LevelSettingField> Level { get; } =
    [
        // The board's length: long enough to hold the boxes' slots, short enough to stay inside the walls.
        new("board", ValueRule.Number(LevelSettings.MinBoardLength, LevelSettings.MaxBoardLength), (s, v) => s with { BoardLength = v.X }),
        // A factor on every throw's sideways speed: 1 as the game always played.
        new("throw", ValueRule.Number(LevelSettings.MinThrow, LevelSettings.MaxThrow), (s, v) => s with { Throw = v.X }),
        // How fast flights run, of the same shape: 1 as the game always played.
        new("pace", ValueRule.Number(LevelSettings.MinPace, LevelSettings.MaxPace), (s, v) => s with { Pace = v.X }),
        // A sideways pull on a flying box, to the right when positive: 0 is a calm day.
        new("wind", ValueRule.Number(-LevelSettings.MaxWind, LevelSettings.MaxWind), (s, v) => s with { Wind = v.X }),
        // The scores of one, two and three stars, set from the score spread of the levels benchmark.
        new("stars", ValueRule.Triple(0, StarScores.MaxScore), (s, v) => s with { Stars = new StarScores((int)v.X, (int)v.Y, (int)v.Z) }),
    ];

    // ---- candies.json: each kind has name, multiplier, color (#RRGGBB), shape and milestone ----

    public static readonly ValueRule CandyMultiplier = ValueRule.Whole(1, 100);

    // ---- rewards.json: 12 wheel prizes and 7 daily rewards, each with kind, quantity and picture ----

    public static readonly ValueRule RewardQuantity = ValueRule.Whole(1, RewardContent.MaxQuantity);

    // pacing: a life back every 1 minute to a day; lives come back up to 0 (never) to 100; 0 to 100 wheel ad turns a day.
    public static readonly ValueRule LifeEveryMinutes = ValueRule.Whole(1, 24 * 60);
    public static readonly ValueRule LivesComeBackUpTo = ValueRule.Whole(0, 100);
    public static readonly ValueRule WheelAdTurnsPerDay = ValueRule.Whole(0, 100);

    // ---- across files ----

    /// <summary>
    /// The field of levels.json laid out with the grid geometry of tuning.json must stay where a
    /// flying box reaches: its last column inside the walls and its bottom row above the board.
    /// </summary>
    public static void CheckField(LevelField field, Candies geometry, ContentProblems problems)
    {
        const double Slack = 1e-3; // the file's decimals in float
        double lastColumn = geometry.left + (double)geometry.spacingLeft * (field.Columns - 1);
        if (lastColumn > CandiesOuterColumn + Slack)
            problems.Add($"{PlayContent.LevelsFile}: field: {field.Columns} columns from Candies.left {ValueRule.Text(geometry.left)} at Candies.spacingLeft {ValueRule.Text(geometry.spacingLeft)} end at {ValueRule.Text(Math.Round(lastColumn, 2))}; the last column must be from -{ValueRule.Text(CandiesOuterColumn)} to {ValueRule.Text(CandiesOuterColumn)} (fewer columns or closer spacing in {PlayContent.TuningFile}).");
        double bottomRow = geometry.top - (double)geometry.spacingTop * (field.Rows - 1);
        if (bottomRow < CandiesLowestRow - Slack)
            problems.Add($"{PlayContent.LevelsFile}: field: {field.Rows} rows from Candies.top {ValueRule.Text(geometry.top)} at Candies.spacingTop {ValueRule.Text(geometry.spacingTop)} end at {ValueRule.Text(Math.Round(bottomRow, 2))}; the bottom row must be from {ValueRule.Text(CandiesLowestRow)} to {ValueRule.Text(CandiesHighestRow)} (fewer rows or closer spacing in {PlayContent.TuningFile}).");
    }
}

/// <summary>One value a level entry of levels.json sets: its name, its rule and where it goes in the level's settings.</summary>
public sealed record LevelSettingField(string Name, ValueRule Rule, Func<LevelSettings, TuningValue, LevelSettings> Set);

/// <summary>The problems found in the content files, one line each, so that one run names them all.</summary>
public sealed class ContentProblems
{
    private readonly List<string> _lines = [];

    public IReadOnlyList<string> Lines => _lines;
    public bool Any => _lines.Count > 0;

    public void Add(string line) => _lines.Add(line);

    /// <summary>Runs one part of a reading; a problem it throws is noted and the reading goes on with the next part.</summary>
    public bool Try(Action read)
    {
        try
        {
            read();
            return true;
        }
        catch (ContentException e)
        {
            _lines.AddRange(e.Problems);
            return false;
        }
    }

    public void ThrowIfAny()
    {
        if (Any) throw new ContentException(_lines);
    }
}
