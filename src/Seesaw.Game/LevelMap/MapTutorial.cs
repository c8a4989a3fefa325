using System.Numerics;
using Coordination;
using Seesaw.Engine.Core;

namespace LevelMap;

/// <summary>The map tutorial: points at the next level while shown; dismissing it gives the map's controls back.</summary>
public sealed class MapTutorial : Component
{
    public DisableControls? disableControls;
    /// <summary>Bobs above the next level's button.</summary>
    public SceneObject? arrow;
    public LevelSelector[] levels = [];

    public override void Update()
    {
        if (arrow is null || levels.Length == 0) return;
        int next = Math.Clamp(GameManager.Of(World)?.levelComplete ?? 0, 0, levels.Length - 1);
        float bob = 0.12f * MathF.Sin((float)World.Time.Time * 6f);
        arrow.WorldPosition = levels[next].sceneObject.WorldPosition + new Vector3(0, 0.95f + bob, 0.3f);
    }

    public void Dismiss()
    {
        sceneObject.SetActive(false);
        disableControls?.Enable();
    }
}
