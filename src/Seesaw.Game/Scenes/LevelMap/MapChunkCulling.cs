using Seesaw.Engine.Core;
using Seesaw.Engine.Rendering;

namespace Scenes;

/// <summary>
/// Hides the bands of map scenery that are off screen, so the window draws only what is in view.
/// The bands hold scenery only: the level buttons stay active wherever they are.
/// </summary>
public sealed class MapChunkCulling : Component
{
    public SceneObject[] chunks = [];
    /// <summary>Pictures that must stay on active objects (the level buttons): off screen they are only not drawn.</summary>
    public MeshRenderer[] loose = [];
    public float chunkHeight = 5f;
    /// <summary>The map height (in the container's units) where the first band starts.</summary>
    public float mapBottom;
    public float viewHeight = 10f;
    /// <summary>Scenery reaches a little past its band, and the camera sees a little more behind the map's plane.</summary>
    public float margin = 1f;

    public override void Update() => Cull();

    /// <summary>Shows the bands in view and hides the rest; the builder calls it once too, so the
    /// frame that builds the map (drawn before any component starts) draws only what is in view.</summary>
    public void Cull()
    {
        float offset = sceneObject.WorldPosition.Y;
        float viewBottom = -viewHeight / 2 - margin - offset, viewTop = viewHeight / 2 + margin - offset;
        for (int i = 0; i < chunks.Length; i++)
        {
            float bottom = mapBottom + i * chunkHeight, top = bottom + chunkHeight;
            bool inView = top >= viewBottom && bottom <= viewTop;
            if (chunks[i].ActiveSelf != inView) chunks[i].SetActive(inView);
        }
        float screenBottom = -viewHeight / 2 - margin, screenTop = viewHeight / 2 + margin;
        for (int i = 0; i < loose.Length; i++)
        {
            float y = loose[i].sceneObject.WorldPosition.Y;
            loose[i].Enabled = y >= screenBottom && y <= screenTop;
        }
    }
}
