/*
 * Turns the rewards JSON into two checked lists of entries, and turns a single entry into a
 * component on a scene object. Of returns the instance kept on the world or, when there is none,
 * calls Load, which reads the text and hands it to Parse. Parse passes each list item through
 * ReadEntry and builds the result only once both lists have the right length. Unreadable or wrong
 * content ends in a ContentException, so a caller gets a complete set or none.
 */
using System.Text.Json;
using Game;
using Seesaw.Engine.Core;
using Scenes;

/// <summary>The kinds a reward can pay.</summary>
public enum RewardKind { Coins, Lives, Bombs, Zappers }

/// <summary>One reward as data: what it pays, how much, and how it looks.</summary>
public sealed record RewardEntry(RewardKind Kind, int Quantity, string PictureName, RewardPicture Picture);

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
        ["coins"] = new("$", UiKit.CoinsBadge, UiKit.CoinInk),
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

    /// <summary>
    /// Private so that Parse, which checks the counts first, is the way in: Wheel then holds 12
    /// entries and Daily 7.
    /// </summary>
    private RewardContent(IReadOnlyList<RewardEntry> wheel, IReadOnlyList<RewardEntry> daily)
    {
        Wheel = wheel;
        Daily = daily;
    }

    /// <summary>
    /// The prizes in file order, so an index here is the number that an error message gives.
    /// </summary>
    public IReadOnlyList<RewardEntry> Wheel { get; }

    /// <summary>The daily rewards, day 1 of the week first.</summary>
    public IReadOnlyList<RewardEntry> Daily { get; }

    /// <summary>The game's own rewards, read once per world.</summary>
    public static RewardContent Of(World world)
    {
        var content = world.GetService<RewardContent>();
        if (content is null)
        {
            // A failing Load throws before SetService, so nothing is stored and the next call
            // reads the file again.
            content = Load(PlayContent.DefaultFolder);
            world.SetService(content);
        }
        return content;
    }

    public static RewardContent Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{FileName}: cannot read {path}: {e.Message}", e);
        }
        return Parse(text);
    }

    public static RewardContent Parse(string text)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, Options); }
        catch (JsonException e)
        {
            // The reader counts lines and positions from 0, hence the + 1. The position is in
            // bytes, so a non-ASCII character earlier on the line moves it by more than one.
            throw new ContentException($"{FileName}: not valid JSON at line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}: {e.Message}", e);
        }
        // Elements are unusable once their document is disposed; ReadEntry copies out strings and
        // numbers, so the entries outlive it.
        using (doc)
        {
            // The kind is tested first because TryGetProperty throws on an element that is not an
            // object.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("wheel", out var wheel)
                || wheel.ValueKind != JsonValueKind.Array)
                throw new ContentException($"{FileName}: needs a \"wheel\" list of {WheelSectors} prizes.");
            var prizes = new List<RewardEntry>();
            // The label is built before Add, so Count is the item's own index: the first prize is
            // 0, while the daily labels start at 1.
            foreach (var item in wheel.EnumerateArray()) prizes.Add(ReadEntry(item, $"{FileName}: wheel prize {prizes.Count}"));
            if (prizes.Count != WheelSectors)
                throw new ContentException($"{FileName}: the wheel has {WheelSectors} sectors, but {prizes.Count} prizes are listed.");
            if (!doc.RootElement.TryGetProperty("daily", out var daily) || daily.ValueKind != JsonValueKind.Array)
                throw new ContentException($"{FileName}: needs a \"daily\" list of {DaysInWeek} rewards, one for each day of the week.");
            var days = new List<RewardEntry>();
            foreach (var item in daily.EnumerateArray()) days.Add(ReadEntry(item, $"{FileName}: daily reward of day {days.Count + 1}"));
            if (days.Count != DaysInWeek)
                throw new ContentException($"{FileName}: the week has {DaysInWeek} days, but {days.Count} daily rewards are listed.");
            return new RewardContent(prizes, days);
        }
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
        // TryGetInt32 throws on a non-number, so the kind test must precede it. It returns false
        // for 2.5 or 3000000000, which then get the same message as 0.
        if (!item.TryGetProperty("quantity", out var q) || q.ValueKind != JsonValueKind.Number || !q.TryGetInt32(out int quantity)
            || quantity < 1 || quantity > MaxQuantity)
            throw new ContentException($"{where}: quantity must be a whole number from 1 to {MaxQuantity}.");
        string pictureName = Text(item, "picture", where);
        // The lookup is case-sensitive: "coin" is found, "Coin" is refused.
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
