using Seesaw.Engine.Core;

namespace Game.Layout;

/// <summary>Which template a grid character stands for.</summary>
[Serializable]
public sealed class CandyEntry
{
    public Candy? candyTemplate;
    public char character = 'x';
}

/// <summary>The grid of one level: rows top first, one character per cell, and the character table.</summary>
public sealed class CandyLayout : Component
{
    public string[] layout = [];
    public CandyEntry[] candy = [];
}

/// <summary>A level's layout. The level number travels with the entry; the loader goes by position.</summary>
[Serializable]
public sealed class CandyLayoutEntry
{
    public int level;
    public CandyLayout? layout;
}
