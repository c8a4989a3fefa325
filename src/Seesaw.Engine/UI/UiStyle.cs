using System.Numerics;
using Seesaw.Engine.Rendering;

namespace Seesaw.Engine.UI;

/// <summary>
/// How the window draws the user interface: shadows, the buttons' shape and how they answer hover,
/// press and the keyboard, the text's drop shadow, and what shows where no scene draws (the bars
/// beside the letterboxed picture, the sky of a scene without a camera). The game makes one and
/// installs it in its world; the window hands it to its drawer.
/// </summary>
public sealed record UiStyle
{
    public required Rgba LetterboxBars { get; init; }
    public required Rgba SkyTop { get; init; }
    public required Rgba SkyBottom { get; init; }

    /// <summary>The shadow under a picture or panel that asks for one, with its opacity.</summary>
    public required Rgba Shadow { get; init; }
    /// <summary>How far right and down a square picture's shadow falls.</summary>
    public required Vector2 ShadowOffset { get; init; }
    public required Vector2 RoundedShadowOffset { get; init; }
    public required Rgba CircleShadow { get; init; }
    public required Vector2 CircleShadowOffset { get; init; }
    /// <summary>The corner radius of rounded pictures and panels, in virtual units (at most half the shorter side).</summary>
    public required float PanelCornerRadius { get; init; }

    public required float ButtonCornerRadius { get; init; }
    /// <summary>How far the button's darker side shows below its face, and how dark it is.</summary>
    public required float ButtonDepth { get; init; }
    public required float ButtonSideShade { get; init; }
    /// <summary>The light band across the top of a button's face.</summary>
    public required Rgba ButtonGloss { get; init; }
    /// <summary>A button that cannot be pressed is drawn this much towards grey.</summary>
    public required Rgba DisabledGrey { get; init; }
    public required float DisabledBlend { get; init; }
    /// <summary>The caption of a button that cannot be pressed: dark on its grey face, where the usual light text would fade into it.</summary>
    public required Rgba DisabledText { get; init; }
    public required float PressedScale { get; init; }
    public required float PressedShade { get; init; }
    public required float HoveredScale { get; init; }
    public required float HoveredShade { get; init; }
    /// <summary>The keyboard's target: a dark ring edged in light, so it shows on light cards and dark backdrops alike.</summary>
    public required Rgba FocusRing { get; init; }
    public required float FocusRingWidth { get; init; }
    public required Rgba FocusEdge { get; init; }
    public required float FocusEdgeWidth { get; init; }

    /// <summary>Under outlined text, a little below it.</summary>
    public required Rgba TextShadow { get; init; }
    /// <summary>The dark edge all round outlined text, so that it reads on any background: light text
    /// is read against this edge, not against what lies behind it.</summary>
    public required Rgba TextOutline { get; init; }
    /// <summary>How far the edge reaches beyond the letters, as a share of the font size.</summary>
    public required float TextOutlineWidth { get; init; }
}
