using Coordination;
using Seesaw.Engine.Core;
using Seesaw.Engine.Rendering;

/// <summary>How a reward looks wherever it is shown: a round badge in a colour with a symbol on it.</summary>
public readonly record struct RewardPicture(string Symbol, Rgba Badge, Rgba Ink);

/// <summary>
/// A reward of one kind and quantity, paid by the daily rewards and the fortune wheel. Paying adds
/// the quantity to the player's stock and saves; the count stops at the largest 32-bit value.
/// </summary>
public abstract class Reward : Component
{
    public RewardPicture RewardImage;
    public int quantity;
    protected GameManager? gameManager;

    public override void Start() => FindManager();

    /// <summary>Pays the reward and saves.</summary>
    public abstract void Collect();

    /// <summary>The kind, in the plural ("coins").</summary>
    public abstract string rewardText { get; }

    /// <summary>The kind for one of it ("coin").</summary>
    public abstract string singularText { get; }

    /// <summary>The kind as many as <paramref name="count"/> say: "1 bomb", "2 bombs".</summary>
    public string TextFor(int count) => count == 1 ? singularText : rewardText;

    protected GameManager? FindManager() =>
        gameManager ??= GameManager.Of(World);

    protected void Pay(string logPrefix, Action<GameManager, int> add)
    {
        // A reward that was never active has not looked up the game manager yet; it does so now.
        var gm = FindManager();
        if (gm is null) return;
        World.Log.Log(logPrefix + quantity.ToString(System.Globalization.CultureInfo.InvariantCulture));
        add(gm, quantity);
        gm.Save();
    }
}

public sealed class Coins : Reward
{
    public override string rewardText => "coins";
    public override string singularText => "coin";
    public override void Collect() => Pay("Coins added: ", static (gm, n) => gm.AddCoins(n));
}

public sealed class Lives : Reward
{
    public override string rewardText => "lives";
    public override string singularText => "life";
    public override void Collect() => Pay("Lives added: ", static (gm, n) => gm.AddLives(n));
}

public sealed class Bombs : Reward
{
    public override string rewardText => "bombs";
    public override string singularText => "bomb";
    public override void Collect() => Pay("Bombs added: ", static (gm, n) => gm.AddBombs(n));
}

public sealed class Zappers : Reward
{
    public override string rewardText => "zappers";
    public override string singularText => "zapper";
    public override void Collect() => Pay("Zappers added: ", static (gm, n) => gm.AddZappers(n));
}
