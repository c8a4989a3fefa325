using System.Numerics;
using Seesaw.Engine.Input;

namespace LevelMap.Tests;

/// <summary>The map from the desktop: the mouse wheel and Esc.</summary>
public class MapKeysTests
{
    private static void Tap(TestGame game, Key key)
    {
        game.TapKey(key);
        game.Step(2);
    }

    [Fact]
    public void The_wheel_scrolls_the_map_as_a_drag_does_within_its_bounds()
    {
        using var game = TestGame.OnMap(gm => gm.levelComplete = 8);
        float start = game.Scroll.Height;

        // Two notches away from the player: as a drag down over a tenth of the screen.
        game.World.Pointer.Scroll(2);
        game.Step();
        float wheeled = game.Scroll.Height;
        game.Drag(new Vector2(540, 1000), new Vector2(540, 808));
        Assert.Equal(start, game.Scroll.Height, 2);
        Assert.Equal(start - 1f, wheeled, 2);

        game.World.Pointer.Scroll(1000);
        game.Step();
        Assert.Equal(Scenes.LevelMapArt.Bounds.X, game.Scroll.Height, 3);
        game.World.Pointer.Scroll(-1000);
        game.Step();
        Assert.Equal(Scenes.LevelMapArt.Bounds.Y, game.Scroll.Height, 3);

        game.Controls.Disable(); // a dialog is open: the map stays where it is
        game.World.Pointer.Scroll(3);
        game.Step();
        Assert.Equal(Scenes.LevelMapArt.Bounds.Y, game.Scroll.Height, 3);
    }

    [Fact]
    public void Esc_closes_the_start_dialog_without_spending_anything_and_space_plays()
    {
        using var game = TestGame.OnMap(gm => (gm.levelComplete, gm.bombs) = (3, 2));
        game.Click("Level2");
        Assert.True(game.Shows("PlayButton"));
        game.Click("BombsButton");
        Tap(game, Key.Escape);
        Assert.False(game.Shows("PlayButton"));
        Assert.Equal((3, 2), (game.Gm.lives, game.Gm.bombs));
        Assert.True(game.Scroll.enabled); // the map's controls are back

        game.Click("Level2");
        Assert.True(game.ButtonNamed("PlayButton").IsKeyboardTarget);
        Tap(game, Key.Space);
        game.Step(2);
        Assert.Equal("Play", game.World.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void Esc_on_the_free_map_asks_before_quitting_and_holds_the_map_while_it_asks()
    {
        using var game = TestGame.OnMap(gm => gm.levelComplete = 3);
        Tap(game, Key.Escape);
        Assert.True(game.Shows(Scenes.QuitDialog.Name));
        Assert.False(game.Scroll.enabled || game.Shows("Hud"));   // nothing behind the question moves
        Assert.True(game.ButtonNamed("QuitNoButton").IsKeyboardTarget);   // the ringed default is to stay

        Tap(game, Key.Escape);                                    // Escape again: play on
        Assert.False(game.Shows(Scenes.QuitDialog.Name));
        Assert.True(game.Scroll.enabled && game.Shows("Hud"));
        Assert.False(game.World.QuitRequested);

        // Escape that closes a dialog does only that, and a dialog Escape cannot close asks nothing.
        game.Click("Level2");
        Tap(game, Key.Escape);
        Assert.False(game.Shows("StartLevelDialog") || game.Shows(Scenes.QuitDialog.Name));
        game.Controls.Disable();
        Tap(game, Key.Escape);
        Assert.False(game.Shows(Scenes.QuitDialog.Name));
        game.Controls.Enable();

        Tap(game, Key.Escape);
        game.Click("QuitYesButton");
        Assert.True(game.World.QuitRequested);
    }
}
