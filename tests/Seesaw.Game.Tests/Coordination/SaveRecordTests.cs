/*
 * Checks the chain that saved values pass through: GameManager to the typed GameDataEntry, on to
 * GameDataStringValues with its seventeen texts, and back again. Dates are written and read in the
 * current culture, with the invariant culture as the way out, so tests that depend on this set a
 * culture with CultureScope first. The tests pin what the text form loses, which odd texts still
 * load and which are refused. The last one sends each saved field through the whole chain to catch
 * crossed wiring.
 */
using System.Globalization;

namespace Coordination.Tests;

public class SaveRecordTests
{
    /// <summary>
    /// A sample entry in which only the two dates vary. The arguments go by position and many are
    /// ints, so a swap would still compile: chapter 1, level 4, zappers 5, bombs 6, coins 2000,
    /// then 3 lives and 3 spins. After the last opened date come day count 2 and the tutorial marks
    /// 1, 0 and 1.
    /// </summary>
    private static GameDataEntry Entry(DateTime unlimitedEnd, DateTime lastOpened) =>
        new(1, 4, 5, 6, 2000, 3, 3, unlimitedEnd, true, false, lastOpened, 2, 1, 0, 1, true);

    /// <summary>
    /// Goes through the texts only. No file or byte form is involved, so a loss seen here comes
    /// from the two conversions.
    /// </summary>
    private static GameDataEntry RoundTrip(GameDataEntry e) => new(e.toStringValues());

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("ja-JP")]
    [InlineData("")]
    public void Text_form_drops_the_time_of_last_opened_and_the_fraction_of_the_unlimited_end(string culture)
    {
        using var _ = new CultureScope(culture);
        // The end of unlimited lives goes in as 10:00:05.750 and comes back as 10:00:05. The last
        // opened date goes in with 15:42 and comes back as midnight. The result must be the same
        // in each culture.
        var back = RoundTrip(Entry(new DateTime(2026, 3, 14, 10, 0, 5, 750), new DateTime(2026, 2, 1, 15, 42, 0)));

        Assert.Equal(new DateTime(2026, 3, 14, 10, 0, 5), back._unlimitedLivesTimeEnd);
        Assert.Equal(new DateTime(2026, 2, 1, 0, 0, 0), back._lastOpened);
        Assert.Equal((1, 4, 5, 6, 2000, 3, 3, 2), (back._chapterComplete, back._levelComplete, back._zappers, back._bombs, back._coins, back._lives, back._spinsAvailable, back._dayCount));
        Assert.Equal((true, false, true), (back._unlimitedLivesEnabled, back._adsEnabled, back._soundOn));
        Assert.Equal((1, 0, 1), (back._levelSelectorTutorialRun, back._indicateGameObjectiveTutorialRun, back._indicateMovingSliderTutorialRun));
    }

    /// <summary>
    /// The minimum date is midnight with no fraction, so neither form has anything to cut off and
    /// it must come back exactly. A fresh manager holds it as its unlimited lives end, so it does
    /// reach the save file.
    /// </summary>
    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("")]
    [InlineData("ar-SA")] // a calendar that cannot show year 1: written in the invariant form instead
    public void The_minimum_date_passes_through_both_date_forms(string culture)
    {
        using var _ = new CultureScope(culture);
        var back = RoundTrip(Entry(DateTime.MinValue, DateTime.MinValue));
        Assert.Equal(DateTime.MinValue, back._unlimitedLivesTimeEnd);
        Assert.Equal(DateTime.MinValue, back._lastOpened);
    }

    [Fact]
    public void Defaults_of_the_text_record_parse_to_an_empty_stock_with_the_tutorials_shown()
    {
        using var _ = new CultureScope("en-US");
        var created = new DateTime(2026, 3, 14, 9, 30, 5);
        // Both dates of the default record come from the time passed in: the unlimited end keeps
        // 9:30:05, and last opened keeps the day alone.
        var values = new GameDataStringValues(created);
        var e = new GameDataEntry(values);

        Assert.Equal("False", values._cloudToggleOn);
        Assert.Equal([0, 0, 0, 0, 0, 0, 0, 0], new[] { e._chapterComplete, e._levelComplete, e._zappers, e._bombs, e._coins, e._lives, e._spinsAvailable, e._dayCount });
        Assert.Equal([1, 1, 1], new[] { e._levelSelectorTutorialRun, e._indicateGameObjectiveTutorialRun, e._indicateMovingSliderTutorialRun });
        Assert.True(e._adsEnabled);
        Assert.True(e._soundOn);
        Assert.False(e._unlimitedLivesEnabled);
        Assert.Equal(created, e._unlimitedLivesTimeEnd);
        Assert.Equal(created.Date, e._lastOpened);
    }

    [Fact]
    public void Text_form_of_an_entry_always_says_the_switch_is_off()
    {
        // The entry is built from sixteen values and the switch is not among them, so the text
        // form fills in "False". The real switch gets into the record when DataManager writes it.
        Assert.Equal("False", Entry(DateTime.MinValue, DateTime.MinValue).toStringValues()._cloudToggleOn);
    }

    [Fact]
    public void Dictionary_of_a_fresh_manager_has_the_constructor_defaults()
    {
        using var folder = new TempFolder();
        using var _ = new CultureScope("en-US");
        var gm = TestGame.BeforeFirstFrame(new GameStart { Folder = folder.Path }).Gm;

        var d = gm.ToEntry().ToDictionary();

        // One fewer than the seventeen texts, because the cloud switch is not part of an entry.
        Assert.Equal(16, d.Count);
        // Comparing the keys as a sequence checks their order as well as their names.
        Assert.Equal(
            ["chapterComplete", "levelComplete", "zappers", "bombs", "coins", "lives", "spinsAvailable", "unlimitedLivesTimeEnd",
             "unlimitedLivesEnabled", "adsEnabled", "lastOpened", "dayCount", "levelSelectorTutorialRun",
             "indicateGameObjectiveTutorialRun", "indicateMovingSliderTutorialRun", "soundOn"],
            d.Keys);
        Assert.Equal(-1, d["dayCount"]);
        Assert.Equal(2000, d["coins"]);
        Assert.Equal(3, d["lives"]);
        Assert.Equal(true, d["adsEnabled"]);
        // Counts and booleans stay typed in the dictionary, but the two dates are texts in the
        // current culture, which is why this test fixes en-US.
        Assert.Equal("1/1/0001", d["lastOpened"]);
        // The expected text is formatted and not spelled out, since the space before AM or PM in
        // this form differs between versions of the culture data.
        Assert.Equal(DateTime.MinValue.ToString("G", CultureInfo.GetCultureInfo("en-US")), d["unlimitedLivesTimeEnd"]);
    }

    [Fact]
    public void Texts_written_in_the_invariant_form_still_load_under_another_culture()
    {
        // A record written by a tool, or on a machine set to another language, parses with the
        // invariant culture when the current one cannot read it.
        var invariant = new GameDataStringValues("0", "2", "5", "6", "-40", "3", "1",
            "03/14/2026 17:45:10", "True", "True", "03/13/2026", "-1", "0", "0", "0", "True", "False");
        // German dates put the day first, and neither 14 nor 13 can be a month, so both texts fail
        // in the current culture and load through the invariant one.
        using var _ = new CultureScope("de-DE");
        var e = new GameDataEntry(invariant);
        Assert.Equal(new DateTime(2026, 3, 14, 17, 45, 10), e._unlimitedLivesTimeEnd);
        Assert.Equal(new DateTime(2026, 3, 13), e._lastOpened);
        Assert.Equal(-40, e._coins);
        Assert.Equal(-1, e._dayCount);
    }

    /// <summary>
    /// One bad text stops the whole entry from being built, even when the rest is fine. The long
    /// number with an x is not a whole number, so it is refused and not cut to the int range.
    /// </summary>
    [Theory]
    [InlineData("lots", "True")]
    [InlineData("", "True")]
    [InlineData("99999999999x", "True")]
    [InlineData("5", "yes")]
    public void A_text_that_does_not_parse_makes_no_record(string coins, string sound)
    {
        var v = new GameDataStringValues(new DateTime(2026, 1, 1)) { _coins = coins, _soundOn = sound };
        // Record.Exception is used because either of two exception types will do, while
        // Assert.Throws accepts one exact type.
        var e = Record.Exception(() => new GameDataEntry(v));
        Assert.True(e is FormatException or OverflowException, $"expected a parse error, got {e?.GetType().Name ?? "none"}");
    }

    // A whole number past the 32-bit range is still a count: it stops at the end of the range.
    [Theory]
    [InlineData("2147483648", int.MaxValue)]
    [InlineData("99999999999999999999999", int.MaxValue)]
    [InlineData("-2147483649", int.MinValue)]
    public void A_count_past_32_bits_saturates(string coins, int read) =>
        Assert.Equal(read, new GameDataEntry(new GameDataStringValues(new DateTime(2026, 1, 1)) { _coins = coins })._coins);

    [Fact]
    public void Booleans_read_in_any_letter_case_with_blanks()
    {
        // Both fields are true by default, so " false " is the text that must change a value,
        // while "TRUE" only has to parse.
        var v = new GameDataStringValues(new DateTime(2026, 1, 1)) { _soundOn = " false ", _adsEnabled = "TRUE" };
        var e = new GameDataEntry(v);
        Assert.False(e._soundOn);
        Assert.True(e._adsEnabled);
    }

    /// <summary>
    /// One test case for each entry of SaveFields.All, so a field added there is covered without a
    /// change here. The name is passed on, and the test looks the field up by it.
    /// </summary>
    public static TheoryData<string> SavedFieldNames => [.. SaveFields.All.Select(f => f.Name)];

    /// <summary>
    /// One field set away from its default travels manager → entry → texts → entry → manager and
    /// lands in the members of its own name only, so a field wired to its neighbour's member shows.
    /// </summary>
    [Theory]
    [MemberData(nameof(SavedFieldNames))]
    public void A_saved_field_travels_through_the_members_of_its_own_name(string name)
    {
        using var folder = new TempFolder();
        using var _ = new CultureScope("en-US");
        var gm = TestGame.BeforeFirstFrame(new GameStart { Folder = folder.Path }).Gm;
        var field = SaveFields.All.Single(f => f.Name == name);
        var property = typeof(GameManager).GetProperty(name)!;
        // The new value always differs from the default: coins go from 2000 to 2777, and a boolean
        // is flipped.
        object marked = property.GetValue(gm) switch
        {
            int count => count + 777,
            bool on => !on,
            _ => new DateTime(2031, 5, 6), // midnight: both date forms keep it
        };
        property.SetValue(gm, marked);

        var entry = gm.ToEntry();
        var texts = entry.toStringValues();
        // A second game at its defaults receives the values, so a marked value found there can
        // only have come through the texts.
        using var other = TestGame.BeforeFirstFrame();
        var back = other.Gm;
        foreach (var f in SaveFields.All) f.Apply(new GameDataEntry(texts), back);

        // An untouched manager supplies the expected value of each field that was not marked.
        var fresh = new GameManager();
        foreach (var f in SaveFields.All)
        {
            // All fields are checked and not just the marked one. If two were crossed, the marked
            // value would turn up under the wrong name and a default under the right one.
            var expected = f == field ? marked : typeof(GameManager).GetProperty(f.Name)!.GetValue(fresh);
            Assert.Equal(expected, typeof(GameDataEntry).GetField(f.MemberName)!.GetValue(entry));
            Assert.Equal(f.TextOf(entry), typeof(GameDataStringValues).GetField(f.MemberName)!.GetValue(texts));
            // The place in the array has to match the named member too, since f.Index is a second
            // way to reach the same text.
            Assert.Equal(f.TextOf(entry), texts.ToArray()[f.Index]);
            Assert.Equal(expected, typeof(GameManager).GetProperty(f.Name)!.GetValue(back));
        }
        // Compares the whole array with the members in MemberNames order, so the list of names and
        // ToArray cannot drift apart.
        Assert.Equal(GameDataStringValues.MemberNames.Select(m => typeof(GameDataStringValues).GetField(m)!.GetValue(texts)), texts.ToArray());
    }
}
