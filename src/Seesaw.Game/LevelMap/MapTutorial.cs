using System.Numerics;
using Coordination;
using Seesaw.Engine.Core;

namespace LevelMap;

/// <summary>
/// The map tutorial: points at the next level while shown. A dialog opened with it (today's reward
/// on a first visit that is also a new day) waits behind it, hidden, and opens when the tutorial is
/// dismissed with the map still locked; with nothing waiting, dismissing it gives the map back.
/// </summary>
public sealed class MapTutorial : Component
{
    public DisableControls? disableControls;
    /// <summary>Bobs above the next level's button.</summary>
    public SceneObject? arrow;
    public LevelSelector[] levels = [];
    /// <summary>The dialog that waits while the tutorial is up, if it is open when the tutorial opens.</summary>
    public SceneObject? dialogAfter;
    private SceneObject? waiting;

    public override void Update()
    {
        if (arrow is null || levels.Length == 0) return;
        int next = Math.Clamp(GameManager.Of(World)?.levelComplete ?? 0, 0, levels.Length - 1);
        float bob = 0.12f * MathF.Sin((float)World.Time.Time * 6f);
        arrow.WorldPosition = levels[next].sceneObject.WorldPosition + new Vector3(0, 0.95f + bob, 0.3f);
    }

    /// <summary>Shows the tutorial; one dialog at a time, so an open <see cref="dialogAfter"/> waits.</summary>
    public void Open()
    {
        if (dialogAfter is { ActiveSelf: true })
        {
            dialogAfter.SetActive(false);
            waiting = dialogAfter;
        }
        Dialogs.Show(sceneObject);
    }

    public void Dismiss()
    {
        sceneObject.SetActive(false);
        if (waiting is { IsDestroyed: false } next)
        {
            // The waiting dialog gives the map back when it is done with.
            waiting = null;
            Dialogs.Show(next);
            return;
        }
        disableControls?.Enable();
    }
}
