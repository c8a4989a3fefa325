using Game.Layout;

/// <summary>The show's plan for one kind of candy: how many rockets, how far apart, how many launched.</summary>
[Serializable]
public sealed class CandyFireworks
{
    public Candy? candyTemplate;
    public int numberOfCandy;
    public float interval;
    public int candiesShown;
    /// <summary>The kind's collected candies in the order collected (the representative's own list).</summary>
    public IReadOnlyList<Candy> candies = [];
}
