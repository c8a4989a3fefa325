using LevelMap;
using Seesaw.Engine.Core;
using Seesaw.Engine.UI;

/// <summary>
/// The level map's switch set: locks the map's controls while a dialog or tutorial is in front
/// and gives them back afterwards. It counts nothing: one Enable undoes any number of Disables.
/// </summary>
public sealed class DisableControls : Component
{
    public SceneObject? levelContainer;
    public SceneObject? HUD;
    public SceneObject? Lives;

    /// <summary>The map's controls are on: no dialog or tutorial holds them.</summary>
    public bool IsOn { get; private set; } = true;

    public void Disable() => Switch(false);

    public void Enable() => Switch(true);

    private void Switch(bool on)
    {
        IsOn = on;
        levelContainer?.GetComponent<Scroll>()?.SetActive(on);
        if (levelContainer is not null)
            foreach (var level in levelContainer.GetComponentsInChildren<LevelSelector>()) level.active = on;
        HUD?.SetActive(on);
        if (Lives is not null)
            foreach (var button in Lives.GetComponentsInChildren<Button>()) button.Interactable = on;
    }
}
