/*
 * Adds two properties, "player" and "run", to the JSON object the caller already has open, reading
 * the live GameManager as it stands when the dump is made. The player part comes from SaveFields,
 * so a field added to that list appears here without a change.
 */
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
        // With no GameManager both names are still written, as nulls, so a reader finds the same
        // two keys either way.
        if (gm is null)
        {
            writer.WriteNull("player");
            writer.WriteNull("run");
            return;
        }
        writer.WriteStartObject("player");
        foreach (var field in SaveFields.All) field.WriteJson(writer, gm);
        writer.WriteEndObject();

        writer.WriteStartObject("run");
        writer.WriteNumber("currentLevel", gm.currentLevel);
        writer.WriteString("currentBooster", gm.currentBooster.ToString());
        writer.WriteBoolean("retryLevel", gm.retryLevel);
        writer.WriteBoolean("isLevelMap", gm.isLevelMap);
        writer.WriteNumber("sliderValue", gm.sliderValue);
        writer.WriteNumber("GameCount", gm.GameCount);
        // Off the map, or with no wheel, the key is left out rather than written as null.
        if (gm.isLevelMap && FortuneWheelManager.Of(world) is { } wheel) writer.WriteNumber("wheelAngle", wheel.DiscAngle);
        // On the map: the height of the map's container.
        if (world.FindObjectOfType<LevelMap.Scroll>() is { } map) writer.WriteNumber("mapHeight", map.Height);
        writer.WriteEndObject();
    }
}
