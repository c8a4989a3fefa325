using Seesaw.Engine.Core;

namespace LevelMap;

/// <summary>A dialog that only tells something; closing it hides it.</summary>
public sealed class MessageDialog : Component
{
    public void Close() => sceneObject.SetActive(false);
}
