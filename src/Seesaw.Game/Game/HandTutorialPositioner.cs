using Seesaw.Engine.Core;
using Seesaw.Engine.Rendering;

namespace Game;

/// <summary>
/// Puts a screen-space tutorial hand over a scene object once, when the hand first shows.
/// It does not follow the target afterwards.
/// </summary>
public sealed class HandTutorialPositioner : Component
{
    public SceneObject? referenceObject;
    public Camera? cam;

    public override void Start()
    {
        if (referenceObject is null || cam is null) return;
        sceneObject.WorldPosition = cam.WorldToScreenPoint(referenceObject.WorldPosition);
    }
}
