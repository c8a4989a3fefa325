using System.Globalization;
using System.Text.Json;
using Game.Layout;
using Seesaw.Engine.Core;
using Seesaw.Engine.Rendering;
using Seesaw.Engine.Services;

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
/// How a level plays. <paramref name="BoardLength"/>: the see-saw's board in world units (the boxes'
/// slots follow it). <paramref name="Throw"/>: a factor on the sideways speed of every throw.
/// <paramref name="Pace"/>: how fast flights run; a flight keeps its shape and takes 1 / pace of the
/// time. <paramref name="Wind"/>: a sideways pull on a flying box, in world units per second squared,
/// positive to the right. The first level plays with 1, 1 and 0: the game as it always played.
/// <paramref name="Stars"/>: the scores its stars take.
/// </summary>
public readonly record struct LevelSettings(float BoardLength, float Throw = 1f, float Pace = 1f, float Wind = 0f, StarScores Stars = default)
{
    /// <summary>At least room for both boxes' slots; at most well inside the walls.</summary>
    public const float MinBoardLength = 2.5f, MaxBoardLength = 6f;
    /// <summary>Past 2.5 a throw crosses the field in one flight; below 0.5 it hardly leaves the middle.</summary>
    public const double MinThrow = 0.5, MaxThrow = 2.5;
    /// <summary>Past 1.6 a fall is over before a hand can follow it.</summary>
    public const double MinPace = 0.8, MaxPace = 1.6;
    /// <summary>A stronger wind blows a box from the middle to the wall in one flight.</summary>
    public const double MaxWind = 2.5;
}

/// <summary>
/// The scores of a level's stars: <see cref="One"/> is what a plain win scores, <see cref="Two"/>
/// and <see cref="Three"/> take a better and a good play. Every win earns at least one star.
/// </summary>
public readonly record struct StarScores(int One, int Two, int Three)
{
    public const int MaxScore = 10_000_000;

    /// <summary>Whole numbers that rise: a higher star never takes a lower score.</summary>
    public bool IsValid => One >= 0 && One < Two && Two < Three && Three <= MaxScore;

    /// <summary>The stars a win with this score earns: 1 to 3.</summary>
    public int StarsFor(int score) => !IsValid ? 1 : score >= Three ? 3 : score >= Two ? 2 : 1;
}

/// <summary>
/// The cells a level's grid may use: with the grid geometry of tuning.json (Candies) these are the
/// cells a flying box can reach, inside the walls and under the top of a throw.
/// </summary>
public readonly record struct LevelField(int Columns, int Rows);

/// <summary>A content file could not be used; each problem is one line naming the file, the field and why.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message, Exception? inner = null) : base(message, inner) => Problems = [message];

    public ContentException(IReadOnlyList<string> problems) : base(string.Join(Environment.NewLine, problems)) => Problems = [.. problems];

    public IReadOnlyList<string> Problems { get; }
}

/// <summary>
/// The level content read from the game's data files: candy kinds (candies.json), the levels'
/// grids (levels.json) and the components' tuning (tuning.json). Files may hold // comments.
/// The ranges every value must keep to are in <see cref="ContentSchema"/>.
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

    /// <summary>The grid character of a bumper: it knocks a flying box aside and is never collected.</summary>
    public const char BumperCharacter = 'O';

    /// <summary>More bumpers than this leave no way through the field.</summary>
    public const int MaxBumpers = 8;

    /// <summary>The field's bottom rows, which no bumper may take.</summary>
    public const int BumperFreeRows = 3;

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

    /// <summary>Reads and checks the three files; throws one <see cref="ContentException"/> naming every problem.</summary>
    public static PlayContent Load(string folder)
    {
        var problems = new ContentProblems();
        var content = Read(folder, problems);
        problems.ThrowIfAny();
        return content!;
    }

    /// <summary>Reads the three files, noting every problem; null when any was found.</summary>
    public static PlayContent? Read(string folder, ContentProblems problems)
    {
        int before = problems.Lines.Count;
        var kinds = new List<CandyKind>();
        var declared = new HashSet<string>(); // kind names, also of kinds with a problem, so levels naming them are not blamed
        LevelField? field = null;
        IReadOnlyList<LevelGrid> levels = [];
        Dictionary<Type, (TuningField, TuningValue)[]>? tuning = null;

        // Each document goes back (its pooled buffers with it) before the next is read: what is
        // kept is the content taken from it, never the document.
        using (var kindsDoc = ReadFile(folder, KindsFile, problems))
            if (kindsDoc is not null) problems.Try(() => ReadKinds(kindsDoc, kinds, declared, problems));
        using (var levelsDoc = ReadFile(folder, LevelsFile, problems))
            if (levelsDoc is not null && problems.Try(() => field = ReadField(levelsDoc)))
                problems.Try(() => levels = ReadLevels(levelsDoc, kinds, declared, field!.Value, problems));
        using (var tuningDoc = ReadFile(folder, TuningFile, problems))
            if (tuningDoc is not null) problems.Try(() => tuning = ReadTuning(tuningDoc, problems));

        if (field is { } f && tuning is not null && problems.Lines.Count == before)
        {
            var geometry = new Candies();
            foreach (var (tuned, value) in tuning[typeof(Candies)]) tuned.Set(geometry, value);
            ContentSchema.CheckField(f, geometry, problems);
        }
        return problems.Lines.Count == before ? new PlayContent(kinds, field!.Value, levels, tuning!) : null;
    }

    /// <summary>Sets the fields of a component from its tuning section (the section named like its type).</summary>
    public void ApplyTuning(Component component)
    {
        if (!_tuning.TryGetValue(component.GetType(), out var values)) return;
        foreach (var (field, value) in values) field.Set(component, value);
    }

    // ---- reading ----

    internal static JsonDocument? ReadFile(string folder, string name, ContentProblems problems)
    {
        var path = Path.Combine(folder, name);
        byte[] text; // parsed as the UTF-8 it is, without a copy as a string first
        try { text = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"{name}: cannot read {path}: {e.Message}");
            return null;
        }
        try { return JsonDocument.Parse(WithoutByteOrderMark(text), Options); }
        catch (JsonException e)
        {
            problems.Add($"{name}: not valid JSON at line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}: {e.Message}");
            return null;
        }
    }

    // File.ReadAllText dropped a UTF-8 byte order mark; the parser takes one as a stray character.
    private static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsMemory(3) : bytes;

    private static void ReadKinds(JsonDocument doc, List<CandyKind> kinds, HashSet<string> declared, ContentProblems problems)
    {
        var array = Member(doc.RootElement, "kinds", KindsFile, JsonValueKind.Array);
        int i = 0;
        foreach (var item in array.EnumerateArray())
        {
            i++;
            int index = i;
            problems.Try(() =>
            {
                string where = $"{KindsFile}: kind {index}";
                var name = Member(item, "name", where, JsonValueKind.String).GetString()!;
                if (name.Length == 0) throw new ContentException($"{where}: the name is empty.");
                where = $"{KindsFile}: kind '{name}'";
                if (!declared.Add(name)) throw new ContentException($"{where} is defined twice.");
                int multiplier = RuleMember(item, "multiplier", ContentSchema.CandyMultiplier, where).Whole;
                var color = ParseColor(Member(item, "color", where, JsonValueKind.String).GetString()!, where);
                var shapeText = Member(item, "shape", where, JsonValueKind.String).GetString()!;
                if (!Enum.TryParse<CandyShape>(shapeText, ignoreCase: true, out var shape) || int.TryParse(shapeText, out _))
                    throw new ContentException($"{where}: unknown shape '{shapeText}' (one of {string.Join(", ", Enum.GetNames<CandyShape>()).ToLowerInvariant()}).");
                bool milestone = RuleMember(item, "milestone", ValueRule.Flag, where).Flag;
                kinds.Add(new CandyKind(name, multiplier, color, shape, milestone));
            });
        }
        if (i == 0) throw new ContentException($"{KindsFile}: no candy kinds.");
        foreach (var shared in kinds.GroupBy(k => k.Shape).Where(g => g.Count() > 1))
            problems.Add($"{KindsFile}: kinds {string.Join(" and ", shared.Select(k => $"'{k.Name}'"))} share the shape {shared.Key}; every kind needs its own.");
    }

    private static LevelField ReadField(JsonDocument doc)
    {
        var field = Member(doc.RootElement, "field", LevelsFile, JsonValueKind.Object);
        string where = $"{LevelsFile}: field";
        int columns = RuleMember(field, "columns", ContentSchema.FieldColumns, where).Whole;
        int rows = RuleMember(field, "rows", ContentSchema.FieldRows, where).Whole;
        return new LevelField(columns, rows);
    }

    private static IReadOnlyList<LevelGrid> ReadLevels(JsonDocument doc, IReadOnlyList<CandyKind> kinds, HashSet<string> declared, LevelField field, ContentProblems problems)
    {
        var levels = new List<LevelGrid>();
        var array = Member(doc.RootElement, "levels", LevelsFile, JsonValueKind.Array);
        int position = 0;
        foreach (var item in array.EnumerateArray())
        {
            position++;
            int at = position;
            problems.Try(() => levels.Add(ReadLevel(item, at, kinds, declared, field, problems)));
        }
        if (position == 0) throw new ContentException($"{LevelsFile}: no levels.");
        return levels;
    }

    private static LevelGrid ReadLevel(JsonElement item, int position, IReadOnlyList<CandyKind> kinds, HashSet<string> declared, LevelField field, ContentProblems problems)
    {
        string where = $"{LevelsFile}: level entry {position}";
        int level = IntMember(item, "level", where);
        if (level != position)
            throw new ContentException($"{where} says level {level}; entries must list levels 1, 2, 3… in order.");
        where = $"{LevelsFile}: level {level}";

        var play = new LevelSettings();
        bool settingsRead = true;
        foreach (var setting in ContentSchema.Level)
            settingsRead &= problems.Try(() => play = setting.Set(play, RuleMember(item, setting.Name, setting.Rule, where)));

        var characters = new List<CharacterEntry>();
        foreach (var c in Member(item, "characters", where, JsonValueKind.Array).EnumerateArray())
        {
            var ch = Member(c, "character", where, JsonValueKind.String).GetString()!;
            if (ch.Length != 1) throw new ContentException($"{where}: a character entry must be one character, not \"{ch}\".");
            if (ch[0] == BumperCharacter)
                throw new ContentException($"{where}: '{BumperCharacter}' stands for a bumper and cannot name a candy kind.");
            var kind = Member(c, "kind", where, JsonValueKind.String).GetString()!;
            if (!declared.Contains(kind))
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

        // A level without a milestone can never be won. (A kind with a problem of its own is not held against the level.)
        // Looked up entry by entry, kind by kind: the forty grids are checked before the title, and a
        // query a cell would leave its garbage for the first frame to carry.
        bool hasMilestone = false;
        foreach (var entry in characters)
        {
            if (!rows.Exists(row => row.Contains(entry.Character)) || FirstEntryFor(characters, entry.Character) != entry) continue;
            var kind = kinds.FirstOrDefault(k => k.Name == entry.Kind);
            if (kind?.IsMilestone ?? true) { hasMilestone = true; break; }
        }
        if (!hasMilestone) throw new ContentException($"{where}: the grid holds no milestone, so the level could never be won.");
        if (settingsRead && (!play.Stars.IsValid || item.GetProperty("stars").EnumerateArray().Any(e => !e.TryGetInt32(out _))))
            throw new ContentException($"{where}: stars must be three whole scores that rise (one star, two, three), not {item.GetProperty("stars").GetRawText()}.");
        if (!settingsRead) throw new ContentException([]);
        return new LevelGrid(level, rows, characters, play);
    }

    // Every cell is a known character, and the grid stays inside the field the boxes reach:
    // a typo or a row too long would otherwise leave a candy missing or out of reach unnoticed.
    private static void CheckGrid(List<string> rows, List<CharacterEntry> characters, LevelField field, string where)
    {
        int bumpers = rows.Sum(row => row.Count(c => c == BumperCharacter));
        if (bumpers > MaxBumpers)
            throw new ContentException($"{where}: the grid has {bumpers} bumpers; at most {MaxBumpers} leave a way through.");
        // A bumper in the field's lowest rows meets a box just thrown and sends it straight back onto
        // the board, and the two boxes can then juggle there for ever.
        int lowest = field.Rows - BumperFreeRows;
        for (int r = Math.Max(0, lowest); r < rows.Count; r++)
            if (rows[r].Contains(BumperCharacter))
                throw new ContentException($"{where}: row {r + 1} has a bumper; bumpers go in the field's top {lowest} rows, clear of a box just thrown.");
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
                if (GapCharacters.Contains(cell) || cell == BumperCharacter || FirstEntryFor(characters, cell) is not null) continue;
                throw new ContentException($"{where}: row {r + 1}, column {c + 1}: '{cell}' is not in the level's characters (a dot leaves a gap, an {BumperCharacter} is a bumper).");
            }
        }
    }

    // The table's first entry for a character (first match wins), or null.
    private static CharacterEntry? FirstEntryFor(List<CharacterEntry> characters, char cell)
    {
        foreach (var e in characters) if (e.Character == cell) return e;
        return null;
    }

    // Every section and every field of the schema must be given: a value left out would leave the
    // component at a default nobody chose.
    private static Dictionary<Type, (TuningField, TuningValue)[]> ReadTuning(JsonDocument doc, ContentProblems problems)
    {
        var result = new Dictionary<Type, (TuningField, TuningValue)[]>();
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ContentException($"{TuningFile}: expected an object of sections.");
        int before = problems.Lines.Count;
        foreach (var section in doc.RootElement.EnumerateObject())
            if (TuningTable.Section(section.Name) is null)
                problems.Add($"{TuningFile}: no component is called '{section.Name}' (the sections are {string.Join(", ", TuningTable.Sections.Select(s => s.Name))}).");
        foreach (var table in TuningTable.Sections)
        {
            if (!doc.RootElement.TryGetProperty(table.Name, out var section))
            {
                problems.Add($"{TuningFile}: the section '{table.Name}' is missing (it sets {string.Join(", ", table.Fields.Select(f => f.Name))}).");
                continue;
            }
            if (section.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"{TuningFile}: section '{table.Name}' must be an object of field values.");
                continue;
            }
            foreach (var v in section.EnumerateObject())
                if (table.Field(v.Name) is null) problems.Add($"{TuningFile}: {table.Name} has no field '{v.Name}'.");
            var values = new List<(TuningField, TuningValue)>();
            foreach (var field in table.Fields)
                problems.Try(() => values.Add((field, RuleMember(section, field.Name, field.Rule, TuningFile, $"{table.Name}.{field.Name}"))));
            result[table.Component] = [.. values];
        }
        if (problems.Lines.Count != before) throw new ContentException([]);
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

    /// <summary>A value that must keep to its rule; "where: name must be RULE, not VALUE." otherwise.</summary>
    internal static TuningValue RuleMember(JsonElement obj, string name, ValueRule rule, string where, string? label = null)
    {
        label ??= $"\"{name}\"";
        if (obj.ValueKind != JsonValueKind.Object) throw new ContentException($"{where}: expected an object.");
        if (!obj.TryGetProperty(name, out var value)) throw new ContentException($"{where}: {label} is missing ({rule.Describe}).");
        if (!rule.TryRead(value, out var read)) throw new ContentException($"{where}: {label} must be {rule.Describe}, not {Shown(value)}.");
        return read;
    }

    /// <summary>A value as the file has it, cut short when long.</summary>
    internal static string Shown(JsonElement value)
    {
        var raw = ShortQuote.Escaped(value.GetRawText());
        return raw.Length <= 40 ? raw : raw[..40] + "…";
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
