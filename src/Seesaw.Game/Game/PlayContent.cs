using System.Globalization;
using System.Text.Json;
using Seesaw.Engine.Core;
using Seesaw.Engine.Rendering;

namespace Game;

/// <summary>The look of a candy kind; each kind has its own.</summary>
public enum CandyShape { Ball, Cube, Diamond, Lollipop, Bar, Star }

/// <summary>A kind of candy: counted together by name, worth its multiplier, drawn in its colour and shape.</summary>
public sealed record CandyKind(string Name, int Multiplier, Rgba Color, CandyShape Shape, bool IsMilestone);

/// <summary>One grid character and the kind it stands for.</summary>
public readonly record struct CharacterEntry(char Character, string Kind);

/// <summary>A level's grid: rows top first, and its character table (first match wins); and how it plays.</summary>
public sealed record LevelGrid(int Level, IReadOnlyList<string> Rows, IReadOnlyList<CharacterEntry> Characters, LevelSettings Play)
{
    /// <summary>How many candies and stars the grid places (cells whose character is in the table).</summary>
    public int PlacedCount() => Rows.Sum(row => row.Count(c => Characters.Any(e => e.Character == c)));

    /// <summary>How many kinds the grid can place.</summary>
    public int KindCount() => Characters.Select(e => e.Kind).Distinct().Count();
}

/// <summary>
/// How a level plays: the length of the see-saw's board, in world units. At least 2.5, so the
/// boxes' slots (1.6 either side of the middle) stay on the board; at most 6, well inside the walls.
/// </summary>
public readonly record struct LevelSettings(float BoardLength)
{
    public const float MinBoardLength = 2.5f, MaxBoardLength = 6f;
}

/// <summary>
/// The cells a level's grid may use: with the grid geometry of tuning.json (Candies) these are the
/// cells a flying box can reach, inside the walls and under the top of a throw.
/// </summary>
public readonly record struct LevelField(int Columns, int Rows);

/// <summary>A content file could not be used; the message says which file, where and why.</summary>
public sealed class ContentException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// The level content read from the game's data files: candy kinds (candies.json), the levels'
/// grids (levels.json) and the components' tuning (tuning.json). Files may hold // comments.
/// </summary>
public sealed class PlayContent
{
    public const string KindsFile = "candies.json";
    public const string LevelsFile = "levels.json";
    public const string TuningFile = "tuning.json";

    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly Dictionary<Type, (TuningField Field, TuningValue Value)[]> _tuning;

    /// <summary>Grid characters that leave a gap without an entry in the level's table.</summary>
    public const string GapCharacters = ". ";

    private PlayContent(IReadOnlyList<CandyKind> kinds, LevelField field, IReadOnlyList<LevelGrid> levels,
        Dictionary<Type, (TuningField Field, TuningValue Value)[]> tuning)
    {
        Kinds = kinds;
        Field = field;
        Levels = levels;
        _tuning = tuning;
    }

    public IReadOnlyList<CandyKind> Kinds { get; }
    public LevelField Field { get; }
    public IReadOnlyList<LevelGrid> Levels { get; }

    /// <summary>The folder the game ships its content in.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content");

    public static PlayContent LoadDefault() => Load(DefaultFolder);

    public CandyKind Kind(string name) => Kinds.First(k => k.Name == name);

    public static PlayContent Load(string folder)
    {
        var kinds = ReadKinds(ReadFile(folder, KindsFile));
        var levelsDoc = ReadFile(folder, LevelsFile);
        var field = ReadField(levelsDoc);
        var levels = ReadLevels(levelsDoc, kinds, field);
        var tuning = ReadTuning(ReadFile(folder, TuningFile));
        return new PlayContent(kinds, field, levels, tuning);
    }

    /// <summary>Sets the fields of a component from its tuning section (the section named like its type).</summary>
    public void ApplyTuning(Component component)
    {
        if (!_tuning.TryGetValue(component.GetType(), out var values)) return;
        foreach (var (field, value) in values) field.Set(component, value);
    }

    // ---- reading ----

    private static JsonDocument ReadFile(string folder, string name)
    {
        var path = Path.Combine(folder, name);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{name}: cannot read {path}: {e.Message}", e);
        }
        try { return JsonDocument.Parse(text, Options); }
        catch (JsonException e)
        {
            throw new ContentException($"{name}: not valid JSON at line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}: {e.Message}", e);
        }
    }

    private static IReadOnlyList<CandyKind> ReadKinds(JsonDocument doc)
    {
        var kinds = new List<CandyKind>();
        var array = Member(doc.RootElement, "kinds", KindsFile, JsonValueKind.Array);
        int i = 0;
        foreach (var item in array.EnumerateArray())
        {
            i++;
            string where = $"{KindsFile}: kind {i}";
            var name = Member(item, "name", where, JsonValueKind.String).GetString()!;
            if (name.Length == 0) throw new ContentException($"{where}: the name is empty.");
            where = $"{KindsFile}: kind '{name}'";
            if (kinds.Any(k => k.Name == name)) throw new ContentException($"{where} is defined twice.");
            int multiplier = IntMember(item, "multiplier", where);
            var color = ParseColor(Member(item, "color", where, JsonValueKind.String).GetString()!, where);
            var shapeText = Member(item, "shape", where, JsonValueKind.String).GetString()!;
            if (!Enum.TryParse<CandyShape>(shapeText, ignoreCase: true, out var shape) || int.TryParse(shapeText, out _))
                throw new ContentException($"{where}: unknown shape '{shapeText}' (one of {string.Join(", ", Enum.GetNames<CandyShape>()).ToLowerInvariant()}).");
            bool milestone = item.TryGetProperty("milestone", out var m) && m.ValueKind == JsonValueKind.True;
            kinds.Add(new CandyKind(name, multiplier, color, shape, milestone));
        }
        if (kinds.Count == 0) throw new ContentException($"{KindsFile}: no candy kinds.");
        var shared = kinds.GroupBy(k => k.Shape).FirstOrDefault(g => g.Count() > 1);
        if (shared is not null)
            throw new ContentException($"{KindsFile}: kinds {string.Join(" and ", shared.Select(k => $"'{k.Name}'"))} share the shape {shared.Key}; every kind needs its own.");
        return kinds;
    }

    private static LevelField ReadField(JsonDocument doc)
    {
        var field = Member(doc.RootElement, "field", LevelsFile, JsonValueKind.Object);
        string where = $"{LevelsFile}: field";
        int columns = IntMember(field, "columns", where), rows = IntMember(field, "rows", where);
        if (columns < 1 || rows < 1) throw new ContentException($"{where}: columns and rows must be at least 1.");
        return new LevelField(columns, rows);
    }

    private static IReadOnlyList<LevelGrid> ReadLevels(JsonDocument doc, IReadOnlyList<CandyKind> kinds, LevelField field)
    {
        var levels = new List<LevelGrid>();
        var array = Member(doc.RootElement, "levels", LevelsFile, JsonValueKind.Array);
        int position = 0;
        foreach (var item in array.EnumerateArray())
        {
            position++;
            string where = $"{LevelsFile}: level entry {position}";
            int level = IntMember(item, "level", where);
            if (level != position)
                throw new ContentException($"{where} says level {level}; entries must list levels 1, 2, 3… in order.");
            where = $"{LevelsFile}: level {level}";
            var play = new LevelSettings(ReadNumber(item, "board", LevelSettings.MinBoardLength, LevelSettings.MaxBoardLength, where));

            var characters = new List<CharacterEntry>();
            foreach (var c in Member(item, "characters", where, JsonValueKind.Array).EnumerateArray())
            {
                var ch = Member(c, "character", where, JsonValueKind.String).GetString()!;
                if (ch.Length != 1) throw new ContentException($"{where}: a character entry must be one character, not \"{ch}\".");
                var kind = Member(c, "kind", where, JsonValueKind.String).GetString()!;
                if (kinds.All(k => k.Name != kind))
                    throw new ContentException($"{where}: character '{ch}' names the kind '{kind}', which {KindsFile} does not define.");
                characters.Add(new CharacterEntry(ch[0], kind));
            }

            var rows = new List<string>();
            foreach (var r in Member(item, "rows", where, JsonValueKind.Array).EnumerateArray())
            {
                if (r.ValueKind != JsonValueKind.String) throw new ContentException($"{where}: row {rows.Count + 1} is not a text.");
                rows.Add(r.GetString()!);
            }
            if (rows.Count == 0) throw new ContentException($"{where}: the grid has no rows.");
            CheckGrid(rows, characters, field, where);

            // A level without a milestone can never be won.
            bool hasMilestone = rows.Any(row => row.Any(cell =>
            {
                var entry = characters.FirstOrDefault(e => e.Character == cell);
                return entry.Kind is not null && kinds.First(k => k.Name == entry.Kind).IsMilestone;
            }));
            if (!hasMilestone) throw new ContentException($"{where}: the grid holds no milestone, so the level could never be won.");
            levels.Add(new LevelGrid(level, rows, characters, play));
        }
        if (levels.Count == 0) throw new ContentException($"{LevelsFile}: no levels.");
        return levels;
    }

    // A play setting outside its range breaks the level: a board too short to hold the boxes'
    // slots, or long enough to reach the walls.
    private static float ReadNumber(JsonElement item, string name, float min, float max, string where)
    {
        var v = Member(item, name, where, JsonValueKind.Number);
        if (!v.TryGetDouble(out double value) || !double.IsFinite(value) || value < min || value > max)
            throw new ContentException($"{where}: \"{name}\" must be a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not {v.GetRawText()}.");
        return (float)value;
    }

    // Every cell is a known character, and the grid stays inside the field the boxes reach:
    // a typo or a row too long would otherwise leave a candy missing or out of reach unnoticed.
    private static void CheckGrid(List<string> rows, List<CharacterEntry> characters, LevelField field, string where)
    {
        if (rows.Count > field.Rows)
            throw new ContentException($"{where}: the grid has {rows.Count} rows; the field holds {field.Rows}.");
        for (int r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            if (row.Length > field.Columns)
                throw new ContentException($"{where}: row {r + 1} has {row.Length} cells; the field is {field.Columns} wide.");
            for (int c = 0; c < row.Length; c++)
            {
                char cell = row[c];
                if (GapCharacters.Contains(cell) || characters.Any(e => e.Character == cell)) continue;
                throw new ContentException($"{where}: row {r + 1}, column {c + 1}: '{cell}' is not in the level's characters (a dot leaves a gap).");
            }
        }
    }

    private static Dictionary<Type, (TuningField Field, TuningValue Value)[]> ReadTuning(JsonDocument doc)
    {
        var result = new Dictionary<Type, (TuningField, TuningValue)[]>();
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ContentException($"{TuningFile}: expected an object of sections.");
        foreach (var section in doc.RootElement.EnumerateObject())
        {
            var table = TuningTable.Section(section.Name)
                ?? throw new ContentException($"{TuningFile}: no component is called '{section.Name}'.");
            if (section.Value.ValueKind != JsonValueKind.Object)
                throw new ContentException($"{TuningFile}: section '{section.Name}' must be an object of field values.");
            var values = new List<(TuningField, TuningValue)>();
            foreach (var v in section.Value.EnumerateObject())
            {
                var field = table.Field(v.Name)
                    ?? throw new ContentException($"{TuningFile}: {table.Name} has no field '{v.Name}'.");
                try { values.Add((field, field.Read(v.Value))); }
                catch (FormatException e)
                {
                    throw new ContentException($"{TuningFile}: {table.Name}.{v.Name} must be a {field.Describe}, not {v.Value.GetRawText()}.", e);
                }
            }
            result[table.Component] = [.. values];
        }
        return result;
    }

    // ---- helpers ----

    private static JsonElement Member(JsonElement obj, string name, string where, JsonValueKind kind)
    {
        if (obj.ValueKind != JsonValueKind.Object) throw new ContentException($"{where}: expected an object.");
        if (!obj.TryGetProperty(name, out var value)) throw new ContentException($"{where}: \"{name}\" is missing.");
        if (value.ValueKind != kind) throw new ContentException($"{where}: \"{name}\" must be {Article(kind)}.");
        return value;
    }

    private static int IntMember(JsonElement obj, string name, string where)
    {
        var v = Member(obj, name, where, JsonValueKind.Number);
        if (!v.TryGetInt32(out int i)) throw new ContentException($"{where}: \"{name}\" must be a whole number.");
        return i;
    }

    private static string Article(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        _ => "an object",
    };

    internal static Rgba ParseColor(string text, string where)
    {
        if (text.Length == 7 && text[0] == '#' &&
            uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint rgb))
            return Rgba.Hex(rgb);
        throw new ContentException($"{where}: colour \"{text}\" is not of the form #RRGGBB.");
    }
}
