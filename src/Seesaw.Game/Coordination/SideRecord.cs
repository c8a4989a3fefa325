using System.Text.Json;
using System.Text.Json.Serialization;

namespace Coordination;

/// <summary>
/// The small second record kept beside the save: what the sixteen-field save has no room for, such
/// as each level's best stars and score. It lives in its own JSON file in the data folder and, with
/// cloud save on, in its own node of the cloud tree, so the save file and the save's cloud node stay
/// exactly as other readers know them. Losing it costs only what it holds, never the progress.
/// <para>
/// To add a field: give it a property below the marked line, with a <see cref="JsonPropertyNameAttribute"/>
/// in lower camel case and a default that means "nothing known yet" (older files lack it, and load
/// with that default). Use whole numbers, booleans, texts, dates as texts, and maps with text or number
/// keys; the cloud tree holds no lists or fractions. If a value can come in out of range, bring it
/// into range in <see cref="BringIntoRange"/>. Fields this version does not know are kept as they
/// were read and written back, so a newer game's fields survive a round through an older one.
/// </para>
/// </summary>
public sealed class SideRecord
{
    public const int CurrentVersion = 1;

    [JsonPropertyName("version")]
    public int Version { get; set; } = CurrentVersion;

    /// <summary>Per level (by its number, from 1), what the player has reached there.</summary>
    [JsonPropertyName("levels")]
    public SortedDictionary<int, LevelRecord> Levels { get; set; } = [];

    // ---- further fields go here ----

    /// <summary>When the next life comes back, local time as "2026-12-21T10:30:00"; none while no life is on its way.</summary>
    [JsonPropertyName("nextLifeAt")]
    public string? NextLifeAt { get; set; }

    /// <summary>The latest local time a save has seen, as <see cref="NextLifeAt"/>: a clock put forward and back
    /// again does not start a life's wait before it.</summary>
    [JsonPropertyName("latestClock")]
    public string? LatestClock { get; set; }

    /// <summary>The calendar day ("2026-12-21") on which <see cref="WheelAdTurnsUsed"/> were counted.</summary>
    [JsonPropertyName("wheelAdTurnsDay")]
    public string? WheelAdTurnsDay { get; set; }

    /// <summary>Wheel turns paid by an ad on <see cref="WheelAdTurnsDay"/>.</summary>
    [JsonPropertyName("wheelAdTurnsUsed")]
    public int WheelAdTurnsUsed { get; set; }

    /// <summary>The level being played that will cost a life if the game closes before it ends; 0 for none.</summary>
    [JsonPropertyName("levelInPlay")]
    public int LevelInPlay { get; set; }

    public const string TimeFormat = "yyyy-MM-ddTHH:mm:ss", DayFormat = "yyyy-MM-dd";

    /// <summary>A time of this record's text form, or null for none or one that does not read.</summary>
    public static DateTime? ReadTime(string? text, string format) =>
        text is not null && DateTime.TryParseExact(text, format, System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.None, out var t) ? t : null;

    public static string WriteTime(DateTime time, string format) => time.ToString(format, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Fields written by a newer game, kept as they were read.</summary>
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    /// <summary>The level's entry, or null when the player has not won it yet.</summary>
    public LevelRecord? Level(int level) => Levels.GetValueOrDefault(level);

    public int StarsOf(int level) => Level(level)?.Stars ?? 0;

    public int BestOf(int level) => Level(level)?.Best ?? 0;

    public int TotalStars => Levels.Values.Sum(l => l.Stars);

    /// <summary>
    /// Books a won level's score and stars, keeping the best of each. True when the score beats an
    /// earlier best (the first win sets a best but beats nothing).
    /// </summary>
    public bool BookWin(int level, int score, int stars)
    {
        if (!Levels.TryGetValue(level, out var entry))
        {
            Levels[level] = new LevelRecord { Stars = stars, Best = Math.Max(0, score) };
            return false;
        }
        bool beaten = score > entry.Best;
        entry.Best = Math.Max(entry.Best, score);
        entry.Stars = Math.Max(entry.Stars, stars);
        return beaten;
    }

    /// <summary>Values no game writes (a level 0, five stars, a negative score) brought to the nearest valid one; what changed, or null.</summary>
    public string? BringIntoRange()
    {
        List<string>? changes = null;
        foreach (var level in Levels.Keys.Where(k => k < 1).ToList())
        {
            Levels.Remove(level);
            (changes ??= []).Add($"level {level} dropped");
        }
        foreach (var (level, entry) in Levels)
        {
            if (entry.Stars is < 0 or > LevelRecord.MostStars)
            {
                (changes ??= []).Add($"level {level} stars {entry.Stars}");
                entry.Stars = Math.Clamp(entry.Stars, 0, LevelRecord.MostStars);
            }
            if (entry.Best < 0)
            {
                (changes ??= []).Add($"level {level} best {entry.Best}");
                entry.Best = 0;
            }
        }
        if (LevelInPlay < 0)
        {
            (changes ??= []).Add($"level in play {LevelInPlay}");
            LevelInPlay = 0;
        }
        if (LatestClock is not null && ReadTime(LatestClock, TimeFormat) is null)
        {
            (changes ??= []).Add($"latest clock '{LatestClock}' dropped");
            LatestClock = null;
        }
        if (NextLifeAt is not null && ReadTime(NextLifeAt, TimeFormat) is null)
        {
            (changes ??= []).Add($"next life at '{NextLifeAt}' dropped");
            NextLifeAt = null;
        }
        if (WheelAdTurnsDay is not null && ReadTime(WheelAdTurnsDay, DayFormat) is null || WheelAdTurnsUsed < 0)
        {
            (changes ??= []).Add($"wheel ad turns '{WheelAdTurnsDay}' {WheelAdTurnsUsed} dropped");
            (WheelAdTurnsDay, WheelAdTurnsUsed) = (null, 0);
        }
        return changes is null ? null : string.Join(", ", changes);
    }

    /// <summary>The record as the file holds it (UTF-8 JSON, indented so a person can read it).</summary>
    public byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(this, SideRecordJson.Default.SideRecord);

    /// <summary>The record in these bytes.</summary>
    /// <exception cref="UnreadableSaveException">They are no such record.</exception>
    public static SideRecord FromJson(ReadOnlySpan<byte> json)
    {
        try
        {
            return JsonSerializer.Deserialize(json, SideRecordJson.Default.SideRecord)
                ?? throw new UnreadableSaveException("it holds null, not a record");
        }
        catch (JsonException e)
        {
            throw new UnreadableSaveException("it is not a record (" + e.Message + ")", e);
        }
    }
}

/// <summary>One level's line of the side record.</summary>
public sealed class LevelRecord
{
    public const int MostStars = 3;

    /// <summary>The most stars earned in one win, 1 to 3.</summary>
    [JsonPropertyName("stars")]
    public int Stars { get; set; }

    /// <summary>The best score of a win.</summary>
    [JsonPropertyName("best")]
    public int Best { get; set; }

    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }
}

[JsonSourceGenerationOptions(WriteIndented = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(SideRecord))]
internal sealed partial class SideRecordJson : JsonSerializerContext;
