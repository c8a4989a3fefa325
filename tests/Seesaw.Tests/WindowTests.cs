/*
 * Runs the game as a separate process from a script of clicks, keys and waits, then judges it by
 * what it leaves on disk: screenshots, a frame log and its own log. Each test takes a data folder
 * and a script path from GameProcess.Prepare, writes the script there, and passes both to
 * GameProcess.Run. The exit code is asserted before any output is read, so a run that failed
 * reports the game's errors and not a missing or odd picture. The tests keep no state in the
 * class; what they share is the display, which is why they belong to the window collection.
 */
namespace Seesaw.Tests;

/// <summary>The game in a real window (a virtual display in CI): what a player would see.</summary>
[Collection(WindowCollection.Name)]
public class WindowTests
{
    [WindowFact]
    public void The_title_is_drawn_and_start_opens_the_level_map()
    {
        var (dataDir, script) = GameProcess.Prepare("");
        var title = Path.Combine(dataDir, "title.png");
        var map = Path.Combine(dataDir, "map.png");
        // The picture paths are written into the script, so the game saves to the very files read
        // below. Frames are let pass after each wait because a control can exist before it has
        // been drawn.
        File.WriteAllText(script, $"""
            until StartButton 10
            frames 3
            screenshot {title}
            click StartButton
            until Level1 10
            frames 3
            screenshot {map}
            """);
        var result = GameProcess.Run(["--data-dir", dataDir, "--script", script]);
        Assert.True(result.ExitCode == 0, result.Errors);
        PngPicture.AssertScreenshot(title);
        PngPicture.AssertScreenshot(map);
        // The controls written at the foot of the title fit across the screen.
        Assert.Equal(0, PngPicture.Read(title).RowsInkedAtTheSides(1800, 1920));
    }

    [WindowFact]
    public void A_level_in_play_is_drawn_and_its_boxes_bounce()
    {
        var (dataDir, script) = GameProcess.Prepare("");
        var play = Path.Combine(dataDir, "play.png");
        var later = Path.Combine(dataDir, "play-later.png");
        // The pointer goes down at x 540, moves to 400 and is released only after the second
        // screenshot. It is therefore still between the two pictures, and a change in them can't
        // come from input.
        File.WriteAllText(script, $"""
            until StartButton 10
            click StartButton
            until LevelSelectorTutorialButton 10
            click LevelSelectorTutorialButton
            click Level1
            until PlayButton 5
            click PlayButton
            until SliderTutorial 10
            click SliderTutorial
            down 540 1500
            move 400 1500
            wait 1.5
            screenshot {play}
            wait 0.25
            screenshot {later}
            up
            """);
        var result = GameProcess.Run(["--data-dir", dataDir, "--script", script]);
        Assert.True(result.ExitCode == 0, result.Errors);
        PngPicture.AssertScreenshot(play);
        PngPicture.AssertScreenshot(later);
        // A quarter of a second on, with the pointer still: only the boxes (and the board they tip) have moved.
        int moved = PngPicture.Read(play).DifferingSamples(PngPicture.Read(later));
        // Asking for more than 20 differing samples, and not just one, keeps a stray speck from
        // passing as movement.
        Assert.True(moved > 20, $"the play field did not change between the two screenshots ({moved} samples differ)");
    }

    /// <summary>
    /// Two runs share one data folder, the second with the clock set a day later, so the daily
    /// reward is met by a player who has already been to the map. The second script replaces the
    /// first in the same file, so the first run must have ended before it is written.
    /// </summary>
    [WindowFact]
    public void The_level_map_its_start_dialog_and_the_daily_reward_are_drawn()
    {
        var (dataDir, script) = GameProcess.Prepare("");
        var map = Path.Combine(dataDir, "map.png");
        var start = Path.Combine(dataDir, "start.png");
        var daily = Path.Combine(dataDir, "daily.png");
        File.WriteAllText(script, $"""
            until StartButton 10
            click StartButton
            until LevelSelectorTutorialButton 10
            click LevelSelectorTutorialButton
            down 540 700
            move 540 900
            move 540 1100
            up
            frames 10
            screenshot {map}
            click Level1
            frames 30
            screenshot {start}
            """);
        var first = GameProcess.Run(["--data-dir", dataDir, "--now", "2026-12-21T09:00:00", "--script", script]);
        Assert.True(first.ExitCode == 0, first.Errors);

        File.WriteAllText(script, $"""
            until StartButton 10
            click StartButton
            until ClaimButton 10
            frames 30
            screenshot {daily}
            """);
        var second = GameProcess.Run(["--data-dir", dataDir, "--now", "2026-12-22T09:00:00", "--script", script]);
        Assert.True(second.ExitCode == 0, second.Errors);
        foreach (var shot in new[] { map, start, daily }) PngPicture.AssertScreenshot(shot);
    }

    [WindowFact]
    public void The_pause_overlay_covers_a_level_that_stands_still_while_the_window_draws()
    {
        var (dataDir, script) = GameProcess.Prepare("");
        var first = Path.Combine(dataDir, "pause1.png");
        var later = Path.Combine(dataDir, "pause2.png");
        // The map and the level are opened partly by keys, so that the resume button is shown with
        // the keyboard's ring. The level plays for a while before it is paused, and the wait
        // between the screenshots gives anything still running time to show.
        File.WriteAllText(script, $"""
            until StartButton 10
            key space
            until LevelSelectorTutorialButton 10
            click LevelSelectorTutorialButton
            click Level1
            until PlayButton 5
            click PlayButton
            until SliderTutorial 10
            key space
            wait 1.2
            key p
            until PauseOverlay 2
            frames 3
            screenshot {first}
            wait 1
            screenshot {later}
            """);
        var result = GameProcess.Run(["--data-dir", dataDir, "--script", script]);
        Assert.True(result.ExitCode == 0, result.Errors);
        PngPicture.AssertScreenshot(first);
        var picture = PngPicture.Read(first);
        // The picture is indexed by x, then y. Colours are tested as ranges, so a slight change of
        // shade passes, but these points are fixed: moving the overlay's layout means moving them
        // too.
        var (r, g, b) = picture[340, 900]; // the resume button, in its green
        Assert.True(g > 150 && r < 120 && b < 150, $"resume button colour {r},{g},{b}");
        // The dark ring that marks it as the keyboard's target, just left of the button on the cream card.
        Assert.Contains(Enumerable.Range(215, 45), x => picture[x, 900] is { R: < 110, G: < 110, B: < 140 });
        var (cr, cg, cb) = picture[160, 1320]; // the overlay's cream card
        Assert.True(cr > 230 && cg > 230 && cb > 210, $"card colour {cr},{cg},{cb}");
        var (sr, sg, sb) = picture[40, 40]; // the sky, dimmed behind the overlay
        Assert.True(sr < 110 && sg < 140, $"dimmed sky {sr},{sg},{sb}");
        // A second of frames later the paused level looks exactly the same.
        Assert.Equal(File.ReadAllBytes(first), File.ReadAllBytes(later));
    }

    [WindowFact]
    public void The_frame_log_has_a_line_for_every_frame_with_its_times_and_what_it_drew()
    {
        var (dataDir, script) = GameProcess.Prepare("");
        var frameLog = Path.Combine(dataDir, "frames.tsv");
        // The script quits with the start dialog still open, so the last row of the log describes
        // a frame with the dialog in front.
        File.WriteAllText(script, """
            until StartButton 10
            click StartButton
            until LevelSelectorTutorialButton 10
            click LevelSelectorTutorialButton
            frames 5
            click Level1
            until PlayButton 5
            frames 5
            quit
            """);
        var result = GameProcess.Run(["--data-dir", dataDir, "--script", script], new Dictionary<string, string?> { ["SEESAW_FRAME_LOG"] = frameLog });
        Assert.True(result.ExitCode == 0, result.Errors);

        var lines = File.ReadAllLines(frameLog);
        // The checks below pick columns by position, so this exact header guards them: 4 is
        // draw_ms, 6 meshes, 10 glyphs and 12 front. A column added in the middle shifts those
        // numbers.
        Assert.Equal("frame\tscene\twork_ms\tstep_ms\tdraw_ms\tpresent_ms\tmeshes\tvertices\tparticles\tui\tglyphs\tui_batches\tfront\tpicture", lines[0]);
        // Split keeps empty fields, so a row with nothing in front still has its empty text at
        // index 12.
        var rows = lines.Skip(1).Select(l => l.Split('\t')).ToList();
        Assert.Equal(Enumerable.Range(1, rows.Count).Select(i => i.ToString()), rows.Select(r => r[0]));
        Assert.Contains(rows, r => r[1] == "Title");
        Assert.Contains(rows, r => r[1] == "Level"); // the level map
        foreach (var r in rows)
        {
            // The range 2..6 leaves out its end, giving columns 2 to 5: the work time, then its
            // three parts. The invariant culture reads the decimal point alike on every machine.
            var times = r[2..6].Select(t => double.Parse(t, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            Assert.All(times, t => Assert.True(t >= 0));
            // The tolerance leaves room for rounding in the log: four figures of three decimals
            // can be off by 0.0005 each, 0.002 together.
            Assert.True(Math.Abs(times[0] - (times[1] + times[2] + times[3])) < 0.01, string.Join(' ', r)); // the work is step, drawing and showing it
        }
        // The frame that built the map is not drawn (its components start a frame later); the next one is, whole.
        int built = rows.FindIndex(r => r[1] == "Level");
        // These are compared as text, so the log's three decimals matter here: "0" would not equal
        // "0.000".
        Assert.Equal(("0.000", "0", "0"), (rows[built][4], rows[built][6], rows[built][10]));
        Assert.True(int.Parse(rows[built + 1][6]) > 0 && int.Parse(rows[built + 1][10]) > 0, string.Join(' ', rows[built + 1]));
        var map = rows.Last();
        Assert.True(int.Parse(map[6]) > 0 && int.Parse(map[7]) > 0 && int.Parse(map[9]) > 0 && int.Parse(map[10]) > 0, string.Join(' ', map));
        // The front column tells the map alone from the map under a dialog.
        Assert.Contains(rows, r => r[1] == "Level" && r[12] == "");
        Assert.Equal("StartLevelDialog", map[12]);
        // The run's closing line sums the same frames.
        Assert.Contains($"Frame work time over {rows.Count} frames", File.ReadAllText(Path.Combine(dataDir, "seesaw.log")));
    }

    [WindowFact]
    public void Dialogs_drawn_as_single_shapes_look_as_drawn_in_layers()
    {
        // Plays one script with the given setting and returns the folder of its three pictures.
        // The clock and the seed are the same for both calls, so the setting is what tells the two
        // runs apart.
        string Shots(string inLayers)
        {
            var (dataDir, script) = GameProcess.Prepare("");
            File.WriteAllText(script, $"""
                until StartButton 10
                click StartButton
                until LevelSelectorTutorialButton 10
                frames 30
                screenshot {dataDir}/tutorial.png
                click LevelSelectorTutorialButton
                click Level1
                until PlayButton 5
                frames 30
                screenshot {dataDir}/start.png
                click CloseStartButton
                click ShopButton
                until ShopCloseButton 5
                frames 30
                screenshot {dataDir}/shop.png
                """);
            var result = GameProcess.Run(["--data-dir", dataDir, "--script", script, "--now", "2027-01-04T09:00:00", "--seed", "3"],
                new Dictionary<string, string?> { ["SEESAW_UI_IN_LAYERS"] = inLayers });
            Assert.True(result.ExitCode == 0, result.Errors);
            return dataDir;
        }
        string shapes = Shots("0"), layers = Shots("1");

        // The dim folded into what lies beneath differs by rounding alone; the panels' shapes only
        // along a few edges (a half panel's rounded top corners, the ends of a shadow's rim).
        foreach (var shot in new[] { "tutorial.png", "start.png", "shop.png" })
        {
            var one = PngPicture.Read(Path.Combine(shapes, shot));
            var (largest, beyond) = one.ChannelDifference(PngPicture.Read(Path.Combine(layers, shot)), tolerance: 8);
            // Fewer than one pixel in a thousand may differ by more than the tolerance. For a
            // picture of 1080 by 1920 the whole-number division gives 2073, so 2072 such pixels
            // pass and 2073 fail.
            Assert.True(beyond < one.Width * one.Height / 1000, $"{shot}: {beyond} pixels differ by more than 8 (at most {largest})");
        }
    }
}
