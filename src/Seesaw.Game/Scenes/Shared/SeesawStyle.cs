using System.Numerics;
using Seesaw.Engine.Core;
using Seesaw.Engine.Rendering;
using Seesaw.Engine.UI;
using Seesaw.Platform.UI;

namespace Scenes;

/// <summary>
/// The game's look beyond its palette (<see cref="UiKit"/>): how the window draws panels, buttons and
/// text, and the colours of the stand-ins' own cards. Installed in every world of the game, so the
/// window's drawer and the stand-ins take it from there.
/// </summary>
internal static class SeesawStyle
{
    public static readonly UiStyle Window = new()
    {
        LetterboxBars = Rgba.Hex(0x181228),
        // A scene without a camera (none of the game's) shows a plain day sky.
        SkyTop = Rgba.Hex(0x87CEEB),
        SkyBottom = Rgba.Hex(0xFFE4B5),
        Shadow = Rgba.Hex(0x000000, 55),
        ShadowOffset = new Vector2(4, 12),
        RoundedShadowOffset = new Vector2(4, 14),
        CircleShadow = Rgba.Hex(0x000000, 60),
        CircleShadowOffset = new Vector2(0, 10),
        PanelCornerRadius = 60,
        ButtonCornerRadius = 70,
        ButtonDepth = 10,
        ButtonSideShade = 0.65f,
        ButtonGloss = Rgba.Hex(0xFFFFFF, 45),
        // Far enough towards grey that an offer out of reach reads as out of reach, with dark text on it.
        DisabledGrey = Rgba.Hex(0xC4C4CC),
        DisabledBlend = 0.85f,
        DisabledText = Rgba.Hex(0x4A4658),
        PressedScale = 0.95f,
        PressedShade = 0.85f,
        HoveredScale = 1.03f,
        HoveredShade = 1.1f,
        FocusRing = UiKit.Ink with { A = 235 },
        FocusRingWidth = 9,
        FocusEdge = Rgba.Hex(0xFFFFFF, 220),
        FocusEdgeWidth = 4,
        TextShadow = Rgba.Hex(0x281E3C, 150),
        TextOutline = Rgba.Hex(0x281E3C),
        TextOutlineWidth = 0.045f,
    };

    // The stand-ins look like someone else's screens over the game: an ad network's card, a sign-in question.
    private static readonly Rgba AdInk = Rgba.Hex(0x2B1B4A);
    private static readonly Rgba AdPink = Rgba.Hex(0xFF5D8F);
    private static readonly Rgba AdCream = Rgba.Hex(0xFFF4C2);

    public static readonly AdCardLook AdCard = new()
    {
        Backdrop = AdInk with { A = 235 },
        BackdropBottom = Rgba.Hex(0x0E0A1F, 245),
        Panel = UiKit.CurtainBottom,
        PanelBottom = UiKit.CurtainTop,
        Badge = AdInk with { A = 230 },
        BadgeText = UiKit.Sun,
        Heading = AdInk,
        Sun = UiKit.Sun,
        Accent = AdPink,
        Caption = AdInk, // on the panel's purple half, where cream would not read
        Track = Rgba.Hex(0x3A2A66, 160),
        Bar = AdCream,
        Close = AdPink,
    };

    public static readonly SignInLook SignIn = new()
    {
        Backdrop = Rgba.Hex(0x1B2A4A, 200),
        Panel = UiKit.DialogCard,
        PanelBottom = Rgba.Hex(0xFFE2B8),
        Ink = Rgba.Hex(0x3B2A55),
        Agree = Rgba.Hex(0x3FB27F),
        Decline = UiKit.Slate,
    };

    public static void Install(World world)
    {
        world.SetService(Window);
        world.SetService(AdCard);
        world.SetService(SignIn);
    }
}
