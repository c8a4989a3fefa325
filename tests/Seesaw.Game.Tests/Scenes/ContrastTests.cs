/*
 * Computes contrast ratios for a hand-written table of the game's texts and fails with a list of
 * those that fall short. Texts yields one record per pairing of colour, background and size; each
 * record works out its own ratio through Ratio and Luminance, and its own threshold from its size.
 * Over first flattens translucent panels, because the luminance sum ignores alpha. Colours come
 * from UiKit and SeesawStyle, but the places and sizes are typed in here, so a text added to or
 * resized in a scene is covered only once its entry here is changed too.
 */
using Seesaw.Engine.Rendering;
using Xunit.Abstractions;

namespace Scenes.Tests;

/// <summary>
/// Every text the game draws against what it is drawn on, from the palette and the style: at least
/// 4.5:1, or 3:1 for text of 36 units and more. Outlined text is read against its dark edge or
/// against what lies behind it, whichever stands out more.
/// </summary>
public class ContrastTests(ITestOutputHelper output)
{
    /// <summary>
    /// Copied to a short name because the table uses it for captions, notices and backgrounds
    /// alike.
    /// </summary>
    private static readonly Rgba White = Rgba.White;
    private static readonly Rgba Outline = SeesawStyle.Window.TextOutline;

    /// <summary>
    /// Flattens a translucent colour onto an opaque one: the top's alpha becomes the blend weight,
    /// so A = 230 gives 230 / 255, about 90% top and 10% bottom. The result is forced opaque, ready
    /// for Ratio, and may itself serve as the bottom of another call.
    /// </summary>
    private static Rgba Over(Rgba top, Rgba bottom) => Rgba.Lerp(bottom, top with { A = 255 }, top.A / 255f) with { A = 255 };

    /// <summary>
    /// Relative luminance as WCAG defines it, from 0 for black to 1 for white; the three weights
    /// add up to 1. Alpha is not read, so a see-through colour has to go through Over before it
    /// gets here.
    /// </summary>
    private static double Luminance(Rgba c)
    {
        // Undoes the sRGB curve for one channel. Bytes 0 to 10 fall on the straight part (10 / 255
        // is 0.039) and 11 upwards on the power curve; 128 comes out near 0.216, not 0.5, which is
        // why raw bytes cannot simply be averaged.
        static double Channel(byte v)
        {
            double s = v / 255.0;
            return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    /// <summary>
    /// The order of the arguments does not matter, since the lighter one is always put on top.
    /// White and black give 1.05 / 0.05 = 21, two equal colours give 1, and the 0.05 keeps the
    /// divisor above zero.
    /// </summary>
    public static double Ratio(Rgba a, Rgba b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// One row of the table. Behind must already be opaque, and Needs, when given, overrides the
    /// threshold that follows from Size.
    /// </summary>
    private sealed record Text(string Where, Rgba Colour, Rgba Behind, float Size, bool Outlined = false, double? Needs = null)
    {
        /// <summary>
        /// For outlined text the better of two ratios counts. The one against the outline does not
        /// depend on the background, so a fill that passes against the outline passes everywhere,
        /// and only a fill too close to the outline relies on what lies behind it.
        /// </summary>
        public double Contrast => Outlined ? Math.Max(Ratio(Colour, Behind), Ratio(Colour, Outline)) : Ratio(Colour, Behind);
        /// <summary>
        /// The limit is inclusive: size 36 needs 3, size 34 needs 4.5.
        /// </summary>
        public double Needed => Needs ?? (Size >= 36 ? 3 : 4.5);
    }

    private static IEnumerable<Text> Texts()
    {
        // The level header and the tutorial card share this backdrop, so it is blended once, over
        // the sky's top colour.
        var panelOnSky = Over(UiKit.Panel, UiKit.SkyTop);
        var ad = SeesawStyle.AdCard;
        var signIn = SeesawStyle.SignIn;
        // Buttons: a light caption with the outline while they can be pressed.
        foreach (var (name, face) in new[] { ("Accent", UiKit.Accent), ("AccentGreen", UiKit.AccentGreen), ("Berry", UiKit.Berry), ("Grape", UiKit.Grape),
                     ("Periwinkle", UiKit.Periwinkle), ("Slate", UiKit.Slate), ("SkyButton", UiKit.SkyButton), ("Blue", UiKit.Blue),
                     ("sign-in Agree", signIn.Agree), ("sign-in Decline", signIn.Decline), ("ad Close", ad.Close) })
        {
            yield return new Text("button " + name, White, face, 44, Outlined: true);
            // Out of reach: dark text on the face gone grey, without the outline.
            var greyed = Rgba.Lerp(face, SeesawStyle.Window.DisabledGrey, SeesawStyle.Window.DisabledBlend);
            // Without the outline only the greyed face counts. Both the blend and the text colour
            // come from the window style, so a change to either is tested on all eleven faces.
            yield return new Text("button " + name + ", unavailable", SeesawStyle.Window.DisabledText, greyed, 44);
        }
        // Headings and outlined text over the sky, the scenes and the cards.
        foreach (var (where, behind) in new[] { ("sky", UiKit.SkyTop), ("sky's foot", UiKit.SkyBottom), ("grass", UiKit.Grass), ("meadow", UiKit.LandMeadow),
                     ("snow", UiKit.LandSnow), ("dialog card", UiKit.DialogCard), ("won card", UiKit.WonCard), ("lost card", UiKit.LostCard) })
        {
            // Six texts on each of eight backgrounds make 48 rows. The white text at size 34 is
            // the only one of the six held to 4.5:1; the others are large enough for 3:1.
            yield return new Text("cream title on " + where, UiKit.Cream, behind, 60, Outlined: true);
            yield return new Text("accent heading on " + where, UiKit.Accent, behind, 68, Outlined: true);
            yield return new Text("berry heading on " + where, UiKit.Berry, behind, 56, Outlined: true);
            yield return new Text("score sign on " + where, UiKit.Pop, behind, 92, Outlined: true);
            yield return new Text("gold star on " + where, UiKit.Gold, behind, 90, Outlined: true);
            yield return new Text("white text on " + where, White, behind, 34, Outlined: true);
        }
        foreach (var (where, face) in new[] { ("orange", UiKit.MapButtonOrange), ("pink", UiKit.MapButtonPink), ("teal", UiKit.MapButtonTeal),
                     ("blue", UiKit.MapButtonBlue), ("locked", UiKit.Slate) })
            yield return new Text("map level number, " + where, White, face, 78, Outlined: true);

        // Plain text.
        yield return new Text("title tagline", UiKit.Ink, UiKit.SkyTop, 50);
        // Size 36 sits exactly on the boundary and needs 3:1; the controls line below, at 29,
        // needs 4.5:1.
        yield return new Text("title status", UiKit.BerryText, UiKit.SkyBottom, 36);
        yield return new Text("title controls", UiKit.Ink, UiKit.SkyBottom, 29);
        // White text here depends on the dark ink under it: at alpha 230 about a tenth of the sky
        // shows through and lightens the backdrop, so lowering the alpha lowers the ratio.
        yield return new Text("save problem notice", White, Over(UiKit.Ink with { A = 230 }, UiKit.SkyTop), 36);
        yield return new Text("two saves: question", UiKit.Ink, UiKit.DialogCard, 34);
        yield return new Text("two saves: this computer", UiKit.AccentText, Over(UiKit.Panel, UiKit.DialogCard), 48);
        yield return new Text("two saves: cloud", UiKit.Blue, Over(UiKit.Panel, UiKit.DialogCard), 48);
        yield return new Text("two saves: record", UiKit.Ink, Over(UiKit.Panel, UiKit.DialogCard), 38);
        yield return new Text("map counters", UiKit.Ink, White, 58);
        yield return new Text("map next life", UiKit.Ink, Over(White.WithAlpha(150), UiKit.LandMeadow), 32);
        yield return new Text("map speaker off cross", UiKit.Ink, UiKit.Slate, 100);
        yield return new Text("dialog text", UiKit.Ink, UiKit.DialogCard, 34);
        yield return new Text("start dialog notice", UiKit.BerryText, UiKit.DialogCard, 34);
        yield return new Text("daily reward day", UiKit.Ink, UiKit.DayTile, 38);
        yield return new Text("daily reward today", UiKit.Ink, UiKit.Sun, 38);
        yield return new Text("shop coins", UiKit.CoinText, UiKit.DialogCard, 48);
        yield return new Text("lives full", UiKit.Ink, UiKit.LostCard, 44);
        // The wheel's numbers are held to 4.5:1 whatever their size.
        foreach (var (where, sector) in new[] { ("orange", UiKit.Accent), ("yellow", UiKit.Sun), ("green", UiKit.AccentGreen), ("light blue", UiKit.CurtainBottom) })
            yield return new Text("wheel number on " + where, UiKit.Ink, sector, 42, Needs: 4.5);
        // At size 30 this falls under the 4.5:1 rule by itself, without Needs.
        yield return new Text("wheel ad turns", UiKit.Ink, UiKit.DialogCard, 30);
        yield return new Text("reward pop-up", UiKit.Ink, UiKit.WonBand, 56);
        yield return new Text("quit question", UiKit.Ink, UiKit.WonCard, 50);
        yield return new Text("level header caption", UiKit.AccentText, panelOnSky, 40);
        yield return new Text("level header number", UiKit.Ink, panelOnSky, 84);
        yield return new Text("tutorial card", UiKit.Ink, panelOnSky, 46);
        yield return new Text("pause hint", UiKit.Ink, UiKit.WonCard, 48);
        yield return new Text("pause leave note", UiKit.Berry, UiKit.WonCard, 42);
        yield return new Text("results", UiKit.Ink, UiKit.WonCard, 46);
        yield return new Text("results score", UiKit.Grape, UiKit.WonCard, 110);
        yield return new Text("results coins", UiKit.CoinText, UiKit.WonCard, 84);
        yield return new Text("lost: no lives", UiKit.Berry, UiKit.LostCard, 52);
        yield return new Text("lost: a life taken", UiKit.AlertText, UiKit.LostCard, 48);
        yield return new Text("lost: what the ad gives", UiKit.Ink, UiKit.LostCard, 30);
        yield return new Text("out of lives: heading", UiKit.AlertText, UiKit.LostBand, 52);
        yield return new Text("out of lives: offers", UiKit.Ink, UiKit.LostBand, 36);
        yield return new Text("map note", White, Over(UiKit.Ink.WithAlpha(235), UiKit.LandMeadow), 48);
        yield return new Text("map stars count", UiKit.Ink, White, 58);
        yield return new Text("after-game ad", UiKit.Ink, UiKit.SkyTop, 52);
        // The badge is blended over the ad panel first, because its text is read against the mix
        // of the two.
        yield return new Text("ad badge", ad.BadgeText, Over(ad.Badge, ad.Panel), 44);
        yield return new Text("ad heading", ad.Heading, ad.Panel, 48);
        yield return new Text("ad caption", ad.Caption, ad.PanelBottom, 36);
        yield return new Text("ad headline and countdown", White, ad.PanelBottom, 56, Outlined: true);
        yield return new Text("sign-in text", signIn.Ink, signIn.Panel, 40);
        yield return new Text("sign-in details", signIn.Ink, signIn.PanelBottom, 30);
    }

    [Fact]
    public void Every_text_stands_out_from_what_it_is_drawn_on()
    {
        // The iterator is run once into a list, so the report and the check below go over the same
        // rows.
        var texts = Texts().ToList();
        // Every ratio is written out before anything is asserted, so a failing run also shows how
        // close the passing texts are.
        foreach (var t in texts)
            output.WriteLine(FormattableString.Invariant($"{t.Contrast,6:0.00}  (needs {t.Needed})  {t.Where}"));
        // The comparison uses the unrounded ratio while the message shows two decimals: 4.496
        // against 4.5 fails, yet prints as 4.50.
        var weak = texts.Where(t => t.Contrast < t.Needed).Select(t => FormattableString.Invariant($"{t.Where}: {t.Contrast:0.00}")).ToList();
        Assert.Empty(weak);
    }
}
