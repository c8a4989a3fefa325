using System.Numerics;

namespace Scenes;

/// <summary>Named places on the game's portrait virtual screen, which every layout is given in.</summary>
internal static class Anchor
{
    public const float Width = 1080;
    public const float Height = 1920;
    /// <summary>The middle of the screen across: everything centred stands here.</summary>
    public const float CentreX = Width / 2;
    public const float CentreY = Height / 2;
    public static readonly Vector2 Centre = new(CentreX, CentreY);
    /// <summary>What a panel across the screen keeps clear at each side.</summary>
    public const float Margin = 40;
    /// <summary>The width of a panel across the screen, a margin clear of each side.</summary>
    public const float PanelWidth = Width - 2 * Margin;
}
