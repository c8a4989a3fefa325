using Seesaw.Engine.Core;

namespace LevelMap;

/// <summary>A dialog that only tells something: the map's controls stay off while it is up, and closing it gives them back.</summary>
public sealed class MessageDialog : Component
{
    public DisableControls? disableControls;

    public void Open()
    {
        disableControls?.Disable();
        Dialogs.Show(sceneObject);
    }

    public void Close()
    {
        sceneObject.SetActive(false);
        disableControls?.Enable();
    }
}
