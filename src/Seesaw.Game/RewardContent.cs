using System.Text.Json;
using Game;
using Seesaw.Engine.Core;
using Scenes;

/// <summary>The kinds a reward can pay.</summary>
public enum RewardKind { Coins, Lives, Bombs, Zappers }

/// <summary>One reward as data: what it pays, how much, and how it looks.</summary>
public sealed record RewardEntry(RewardKind Kind, int Quantity, string PictureName, RewardPicture Picture);

/// <summary>How lives and the wheel's ads are paced: a life comes back every so many minutes while the
/// player holds fewer than <see cref="LivesComeBackUpTo"/>; the wheel's ad pays at most so many turns a day.</summary>
public sealed record Pacing(int LifeEveryMinutes, int LivesComeBackUpTo, int WheelAdTurnsPerDay)
{
    public TimeSpan LifeInterval => TimeSpan.FromMinutes(LifeEveryMinutes);
}

/// <summary>
/// The map's rewards read from rewards.json: the fortune wheel's twelve prizes and the seven daily
/// rewards. The file may hold // comments; a mistake is reported with the file, the entry and the reason.
/// </summary>
public sealed class RewardContent
{
    public const string FileName = "rewards.json";
    public const int WheelSectors = 12;
    public const int DaysInWeek = 7;
    /// <summary>
    /// Inclusive: 1000000 is accepted and 1000001 is refused.
    /// </summary>
    public const int MaxQuantity = 1_000_000;

    /// <summary>The pictures a reward may name.</summary>
    public static readonly IReadOnlyDictionary<string, RewardPicture> Pictures = new Dictionary<string, RewardPicture>
    {
        ["coin"] = new("¢", UiKit.CoinBadge, UiKit.CoinInk),
        ["coins"] = new("¢", UiKit.CoinsBadge, UiKit.CoinInk), // one coin symbol everywhere; the pile is told by its badge
        ["heart"] = new("♥", UiKit.HeartBadge, UiKit.Berry),
        ["bomb"] = new("✸", UiKit.Ink, UiKit.BombInk),
        ["zapper"] = new("⚡", UiKit.Grape, UiKit.ZapperInk),
    };

    /// <summary>
    /// The parser rejects comments and trailing commas by default, so hand-edited files that use
    /// them would fail without these options.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private RewardContent(IReadOnlyList<RewardEntry> wheel, IReadOnlyList<RewardEntry> daily, Pacing pacing)
    {
        Wheel = wheel;
        Daily = daily;
        Pacing = pacing;
    }

    /// <summary>How fast lives come back, and how many ad turns the wheel pays a day.</summary>
    public Pacing Pacing { get; }

    /// <summary>
    /// The prizes in file order, so an index here is the number that an error message gives.
    /// </summary>
    public IReadOnlyList<RewardEntry> Wheel { get; }

    /// <summary>The daily rewards, day 1 of the week first.</summary>
    public IReadOnlyList<RewardEntry> Daily { get; }

    /// <summary>The game's own rewards, read once per world.</summary>
    public static RewardContent Of(World world) => world.GetOrAdd(static () => Load(PlayContent.DefaultFolder));

    public static RewardContent Load(string folder)
    {
        var problems = new ContentProblems();
        var content = Read(folder, problems);
        problems.ThrowIfAny();
        return content!;
    }

    /// <summary>Reads and checks the file, noting every problem; null when any was found.</summary>
    public static RewardContent? Read(string folder, ContentProblems problems)
    {
        var path = Path.Combine(folder, FileName);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"{FileName}: cannot read {path}: {e.Message}");
            return null;
        }
        return Parse(text, problems);
    }

    public static RewardContent Parse(string text)
    {
        var problems = new ContentProblems();
        var content = Parse(text, problems);
        problems.ThrowIfAny();
        return content!;
    }

    private static RewardContent? Parse(string text, ContentProblems problems)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, Options); }
        catch (JsonException e)
        {
            problems.Add($"{FileName}: not valid JSON at line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}: {e.Message}");
            return null;
        }
        using (doc)
        {
            int before = problems.Lines.Count;
            var prizes = ReadList(doc.RootElement, "wheel", WheelSectors, i => $"wheel prize {i}",
                $"the wheel has {WheelSectors} sectors", $"needs a \"wheel\" list of {WheelSectors} prizes", problems);
            var days = ReadList(doc.RootElement, "daily", DaysInWeek, i => $"daily reward of day {i + 1}",
                $"the week has {DaysInWeek} days", $"needs a \"daily\" list of {DaysInWeek} rewards, one for each day of the week", problems);
            Pacing? pacing = null;
            problems.Try(() => pacing = ReadPacing(doc.RootElement));
            return problems.Lines.Count == before ? new RewardContent(prizes, days, pacing!) : null;
        }
    }

    private static List<RewardEntry> ReadList(JsonElement root, string name, int count, Func<int, string> entryName,
        string countRule, string missing, ContentProblems problems)
    {
        var entries = new List<RewardEntry>();
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(name, out var list) || list.ValueKind != JsonValueKind.Array)
        {
            problems.Add($"{FileName}: {missing}.");
            return entries;
        }
        int listed = 0;
        foreach (var item in list.EnumerateArray())
        {
            string where = $"{FileName}: {entryName(listed++)}";
            problems.Try(() => entries.Add(ReadEntry(item, where)));
        }
        if (listed != count) problems.Add($"{FileName}: {countRule}, but {listed} {(name == "wheel" ? "prizes" : "daily rewards")} are listed.");
        return entries;
    }

    private static Pacing ReadPacing(JsonElement root)
    {
        string where = $"{FileName}: pacing";
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("pacing", out var pacing) || pacing.ValueKind != JsonValueKind.Object)
            throw new ContentException($"{FileName}: needs a \"pacing\" object (lifeEveryMinutes, livesComeBackUpTo, wheelAdTurnsPerDay).");
        return new Pacing(
            PlayContent.RuleMember(pacing, "lifeEveryMinutes", ContentSchema.LifeEveryMinutes, where, "lifeEveryMinutes").Whole,
            PlayContent.RuleMember(pacing, "livesComeBackUpTo", ContentSchema.LivesComeBackUpTo, where, "livesComeBackUpTo").Whole,
            PlayContent.RuleMember(pacing, "wheelAdTurnsPerDay", ContentSchema.WheelAdTurnsPerDay, where, "wheelAdTurnsPerDay").Whole);
    }

    private static RewardEntry ReadEntry(JsonElement item, string where)
    {
        if (item.ValueKind != JsonValueKind.Object) throw new ContentException($"{where}: must be an object with kind, quantity and picture.");
        string kindText = Text(item, "kind", where);
        RewardKind kind = kindText switch
        {
            "coins" => RewardKind.Coins,
            "lives" => RewardKind.Lives,
            "bombs" => RewardKind.Bombs,
            "zappers" => RewardKind.Zappers,
            _ => throw new ContentException($"{where}: unknown kind '{kindText}' (one of coins, lives, bombs, zappers)."),
        };
        int quantity = PlayContent.RuleMember(item, "quantity", ContentSchema.RewardQuantity, where, "quantity").Whole;
        string pictureName = Text(item, "picture", where);
        if (!Pictures.TryGetValue(pictureName, out var picture))
            throw new ContentException($"{where}: unknown picture '{pictureName}' (one of {string.Join(", ", Pictures.Keys)}).");
        return new RewardEntry(kind, quantity, pictureName, picture);
    }

    private static string Text(JsonElement item, string name, string where) =>
        item.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw new ContentException($"{where}: \"{name}\" must be a text.");

    /// <summary>Adds the reward component of an entry's kind to an object.</summary>
    public static Reward AddTo(SceneObject obj, RewardEntry entry)
    {
        // The last arm takes every kind not named above it, so a kind added to the enum needs its
        // own arm here as well as in ReadEntry.
        Reward reward = entry.Kind switch
        {
            RewardKind.Coins => obj.AddComponent<Coins>(),
            RewardKind.Lives => obj.AddComponent<Lives>(),
            RewardKind.Bombs => obj.AddComponent<Bombs>(),
            _ => obj.AddComponent<Zappers>(),
        };
        // Set after the component is attached; Reward.Start only looks up the game manager and
        // does not read these values.
        reward.quantity = entry.Quantity;
        reward.RewardImage = entry.Picture;
        return reward;
    }
}
