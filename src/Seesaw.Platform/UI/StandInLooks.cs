using Seesaw.Engine.Rendering;

namespace Seesaw.Platform.UI;

/// <summary>The colours of the ad stand-in's card; the game gives them with its style.</summary>
public sealed record AdCardLook
{
    public required Rgba Backdrop { get; init; }
    public required Rgba BackdropBottom { get; init; }
    public required Rgba Panel { get; init; }
    public required Rgba PanelBottom { get; init; }
    /// <summary>The "AD" badge and the card's headings on the panel.</summary>
    public required Rgba Badge { get; init; }
    public required Rgba BadgeText { get; init; }
    public required Rgba Heading { get; init; }
    public required Rgba Sun { get; init; }
    public required Rgba Accent { get; init; }
    public required Rgba Caption { get; init; }
    public required Rgba Track { get; init; }
    public required Rgba Bar { get; init; }
    public required Rgba Close { get; init; }
}

/// <summary>The colours of the sign-in stand-in's question; the game gives them with its style.</summary>
public sealed record SignInLook
{
    public required Rgba Backdrop { get; init; }
    public required Rgba Panel { get; init; }
    public required Rgba PanelBottom { get; init; }
    public required Rgba Ink { get; init; }
    public required Rgba Agree { get; init; }
    public required Rgba Decline { get; init; }
}
