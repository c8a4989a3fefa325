using Coordination;
using Seesaw.Engine.Animation;
using Seesaw.Engine.Core;
using Seesaw.Engine.Input;
using Seesaw.Engine.UI;

namespace Game;

/// <summary>
/// Pauses the level while it is played: with P or Escape, and by itself when the window loses the
/// focus or is minimised. The world then stands still under the pause overlay; P, Escape or the
/// resume button play on. Leaving for the map from the pause counts as leaving a lost level: the
/// lost panel's way out takes the life, and the overlay says so before.
/// </summary>
public sealed class PauseControl : Component
{
    public const string OverlayName = "PauseOverlay";
    public const string ResumeButtonName = "ResumeButton";
    public const string MapButtonName = "PauseMapButton";

    public SceneObject? overlay;
    public Label? leaveNote;
    public Button? resumeButton;
    public Button? mapButton;
    /// <summary>The see-saw's state machine: the level is in play in its opening and playing states.</summary>
    public Animator? seeSaw;
    public DisplayResults? results;
    /// <summary>Taken out of the level when it is left from the pause, so nothing lands or falls meanwhile.</summary>
    public SceneObject[] stopOnLeave = [];

    private bool _leaving;

    public override bool UpdatesWhilePaused => true;

    public bool InPlay => seeSaw?.CurrentState is SeeSawStates.Intro or SeeSawStates.Playing;

    public override void Update()
    {
        var keys = World.Keyboard;
        if (World.IsPaused)
        {
            // Escape is the resume button's (a back button), pressed through the pointer.
            if (!_leaving && keys.TakePress(Key.P)) Resume();
            return;
        }
        if (_leaving || !InPlay) return;
        if (keys.TakePress(Key.P) || keys.TakePress(Key.Escape) || World.FocusLostThisFrame) Pause();
    }

    /// <summary>The header's pause button: pauses only while the level is being played, as P does.</summary>
    public void PauseInPlay()
    {
        if (InPlay) Pause();
    }

    public void Pause()
    {
        if (World.IsPaused || _leaving) return;
        World.Pause();
        // A held pointer would keep the overlay's buttons from being pressed (and the see-saw would jump on resume).
        if (World.Pointer.IsHeld) World.Pointer.Release(World.Pointer.Position);
        if (leaveNote is not null)
            leaveNote.Text = GameManager.Of(World) is { unlimitedLivesEnabled: true }
                ? "Leaving for the map ends this level."
                : "Leaving for the map costs a life,\nas losing the level does.";
        overlay?.SetActive(true);
    }

    public void Resume()
    {
        if (_leaving) return;
        overlay?.SetActive(false);
        World.Resume();
    }

    public void LeaveToMap()
    {
        if (_leaving || results is null) return;
        _leaving = true;
        if (resumeButton is not null) resumeButton.Interactable = false;
        if (mapButton is not null) mapButton.Interactable = false;
        foreach (var o in stopOnLeave) o.SetActive(false);
        // The way out may show an ad, which runs on game time.
        World.Resume();
        results.LostExit(false);
    }
}
