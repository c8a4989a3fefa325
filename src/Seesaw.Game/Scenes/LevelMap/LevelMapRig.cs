using LevelMap;
using Seesaw.Engine.Audio;
using Seesaw.Engine.Core;

namespace Scenes;

/// <summary>
/// The parts of the level map scene that its dialogs hook into: the start-up component on the
/// "core" object, the control switch set, the map, the header and lives panel, the purchaser and
/// the click sound. Each dialog's builder takes the rig, builds its dialog on top of what is there
/// and wires itself in.
/// </summary>
internal sealed class LevelMapRig
{
    public required World World { get; init; }
    public required InitLevelMap Init { get; init; }
    public required DisableControls Controls { get; init; }
    public required SceneObject Container { get; init; }
    public required Scroll Scroll { get; init; }
    public required IReadOnlyList<LevelSelector> Levels { get; init; }
    public required LevelSelector Trophy { get; init; }
    /// <summary>The header: the shop and wheel buttons go at <see cref="LevelMapHud.ShopButtonPlace"/> and <see cref="LevelMapHud.WheelButtonPlace"/>.</summary>
    public required SceneObject Hud { get; init; }
    public required SceneObject LivesPanel { get; init; }
    public required Purchaser Purchaser { get; init; }
    /// <summary>The map's sound source: follows the speaker switch.</summary>
    public required AudioSource Sounds { get; init; }
}
