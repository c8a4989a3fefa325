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
}
