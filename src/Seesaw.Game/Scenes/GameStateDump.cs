/*
 * Writes two JSON objects into a dump that the caller has already opened as an object: "player"
 * with the stored values and "run" with the state of the current play. Both are read straight from
 * the world's GameManager at the moment of the call, and nothing is changed. Dates go through Iso
 * so that their text is the same on every machine.
 */
using System.Globalization;
using System.Text.Json;
using Coordination;
using Seesaw.Engine.Automation;
using Seesaw.Engine.Core;

namespace Scenes;

/// <summary>The game's part of a script's dump: the saved values and the state of the run.</summary>
public sealed class GameStateDump(World world) : IDumpContributor
{
    public void WriteDump(Utf8JsonWriter writer)
    {
        var gm = GameManager.Of(world);
        if (gm is null)
        {
            // Without a game manager both names are still written, as null, so a reader finds the
            // same two keys either way.
            writer.WriteNull("player");
            writer.WriteNull("run");
            return;
        }
        writer.WriteStartObject("player");
        writer.WriteNumber("chapterComplete", gm.chapterComplete);
        writer.WriteNumber("levelComplete", gm.levelComplete);
        writer.WriteNumber("zappers", gm.zappers);
        writer.WriteNumber("bombs", gm.bombs);
        writer.WriteNumber("coins", gm.coins);
        writer.WriteNumber("lives", gm.lives);
        writer.WriteNumber("spinsAvailable", gm.spinsAvailable);
        writer.WriteString("unlimitedLivesTimeEnd", Iso(gm.unlimitedLivesTimeEnd));
        writer.WriteBoolean("unlimitedLivesEnabled", gm.unlimitedLivesEnabled);
        writer.WriteBoolean("adsEnabled", gm.adsEnabled);
        writer.WriteString("lastOpened", Iso(gm.lastOpened));
        writer.WriteNumber("dayCount", gm.dayCount);
        writer.WriteNumber("levelSelectorTutorialRun", gm.levelSelectorTutorialRun);
        writer.WriteNumber("indicateGameObjectiveTutorialRun", gm.indicateGameObjectiveTutorialRun);
        writer.WriteNumber("indicateMovingSliderTutorialRun", gm.indicateMovingSliderTutorialRun);
        writer.WriteBoolean("soundOn", gm.soundOn);
        writer.WriteEndObject();

        writer.WriteStartObject("run");
        writer.WriteNumber("currentLevel", gm.currentLevel);
        // Written as the text that ToString gives, not as a number.
        writer.WriteString("currentBooster", gm.currentBooster.ToString());
        writer.WriteBoolean("retryLevel", gm.retryLevel);
        writer.WriteBoolean("isLevelMap", gm.isLevelMap);
        writer.WriteNumber("sliderValue", gm.sliderValue);
        writer.WriteNumber("GameCount", gm.GameCount);
        // The angle is left out, not written as null, when the run is off the map or no wheel is
        // found.
        if (gm.isLevelMap && FortuneWheelManager.Of(world) is { } wheel) writer.WriteNumber("wheelAngle", wheel.DiscAngle);
        writer.WriteEndObject();
    }

    /// <summary>
    /// The invariant culture matters because ":" and the calendar in a custom format otherwise
    /// follow the machine's culture. Fractions of a second and the time zone are dropped.
    /// </summary>
    private static string Iso(DateTime value) => value.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture);
}
