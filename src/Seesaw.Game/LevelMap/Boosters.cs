namespace LevelMap;

/// <summary>The booster chosen for the next level; stored as a 32-bit int.</summary>
public enum Boosters : int
{
    /// <summary>No booster.</summary>
    deselected = 0,
    /// <summary>Spells; the stock is the game manager's <c>zappers</c>.</summary>
    spells = 1,
    /// <summary>Bombs; the stock is the game manager's <c>bombs</c>.</summary>
    bombs = 2,
}
