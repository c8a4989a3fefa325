using System.Numerics;
using Seesaw.Engine.Core;
using Seesaw.Engine.UI;

namespace Scenes;

/// <summary>
/// "Quit Seesaw?", which Escape asks on the title and on the level map when nothing else is in
/// front there: Quit (Space or Enter) ends the program, Play on (or Escape again) stays.
/// </summary>
internal static class QuitDialog
{
    /// <summary>What scripts wait for.</summary>
    public const string Name = "QuitDialog";

    /// <param name="controls">The map's switch set, held while the question is up; none on the title.</param>
    public static void Build(World world, Exit exit, DisableControls? controls = null)
    {
        var frame = DialogFrame.Build(world, Name, Anchor.Centre, new Vector2(820, 560), "Quit Seesaw?", UiKit.WonCard, UiKit.WonBand);
        UiKit.Text(world, "QuitDialogText", new Vector2(0, -50), "Your progress is saved.", 50, UiKit.Ink, parent: frame.Card);
        var yes = frame.AddButton(world, "QuitYesButton", new Vector2(-190, 130), new Vector2(340, 140), "Quit", UiKit.Berry, 60);
        yes.OnClick.AddListener(exit.Leave, exit);
        // The safe answer is the ringed one: Space, Enter and Escape all stay, only a click quits.
        var no = frame.AddButton(world, "QuitNoButton", new Vector2(190, 130), new Vector2(340, 140), "Stay", UiKit.AccentGreen, 60);
        no.Role = ButtonRole.Main | ButtonRole.Back;
        // Not on the dialog, which starts hidden: the key must be heard while it is closed.
        var watcher = world.CreateObject("QuitOnEscape").AddComponent<QuitOnEscape>();
        watcher.dialog = frame.Root;
        watcher.controls = controls;
        no.OnClick.AddListener(watcher.Close, watcher);
    }
}
