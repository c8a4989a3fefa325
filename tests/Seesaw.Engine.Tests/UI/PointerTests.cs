/*
 * Checks how queued pointer input reaches buttons. Press, Release and MoveTo only record input; it
 * takes effect when the world steps, with a press and its release applied in successive frames.
 * The tests therefore queue input first, step the world, and then look at the recorded clicks or
 * the hover state.
 */
using System.Numerics;
using Seesaw.Engine.Core;
using Seesaw.Engine.UI;

namespace Seesaw.Engine.Tests.UI;

public class PointerTests
{
    private static (World World, Button Button, List<string> Clicks) WorldWithButton()
    {
        var world = new World();
        var obj = world.CreateObject("Ok");
        obj.LocalPosition = new Vector3(540, 960, 0);
        var button = obj.AddComponent<Button>();
        button.Size = new Vector2(300, 100);
        var clicks = new List<string>();
        button.OnClick.AddListener(() => clicks.Add("click"));
        // One frame passes before any input, so the tests start with a button that has already
        // been stepped.
        world.Step();
        return (world, button, clicks);
    }

    [Theory]
    [InlineData(540, 960, 540, 960, true, 1)]   // press and release on it
    [InlineData(540, 960, 100, 100, true, 0)]   // released elsewhere
    [InlineData(100, 100, 540, 960, true, 0)]   // pressed elsewhere
    [InlineData(540, 960, 540, 960, false, 0)]  // not interactable
    public void A_button_clicks_on_press_and_release_over_it_while_interactable(float px, float py, float rx, float ry, bool interactable, int expected)
    {
        var (world, button, clicks) = WorldWithButton();
        button.Interactable = interactable;
        world.Pointer.Press(new Vector2(px, py));
        world.Pointer.Release(new Vector2(rx, ry));
        world.Step();
        // The first step applies only the press, and a click needs the release as well.
        Assert.Empty(clicks); // a press and a release queued together span two frames
        world.Step();
        Assert.Equal(expected, clicks.Count);
    }

    [Fact]
    public void A_listener_whose_component_is_gone_is_not_called()
    {
        var (world, button, clicks) = WorldWithButton();
        var owner = world.CreateObject("owner").AddComponent<Label>();
        int ownerCalls = 0;
        // Passing the owner ties the listener to that component. The listener added by
        // WorldWithButton has none and must still be called.
        button.OnClick.AddListener(() => ownerCalls++, owner);
        world.Destroy(owner.sceneObject);
        world.Pointer.Press(new Vector2(540, 960));
        world.Pointer.Release(new Vector2(540, 960));
        world.Step();
        world.Step();
        Assert.Single(clicks);
        Assert.Equal(0, ownerCalls);
    }

    [Fact]
    public void The_button_under_the_pointer_is_hovered_from_the_frame_the_move_is_applied()
    {
        var (world, button, _) = WorldWithButton();
        Assert.False(button.IsHovered); // a pointer that was never placed hovers nothing
        world.Pointer.MoveTo(new Vector2(540, 960));
        // The move is only queued, so hover does not change until the next step.
        Assert.False(button.IsHovered);
        world.Step();
        Assert.True(button.IsHovered);
        world.Pointer.MoveTo(new Vector2(100, 100));
        world.Step();
        Assert.False(button.IsHovered);
    }

    [Fact]
    public void A_move_applied_after_the_release_in_the_same_frame_does_not_carry_the_click_away()
    {
        var (world, _, clicks) = WorldWithButton();
        world.Pointer.Press(new Vector2(540, 960));
        world.Pointer.Release(new Vector2(540, 960));
        world.Pointer.MoveTo(new Vector2(100, 100)); // the mouse moving on, read in the frame of the release
        // The first frame applies the press, and the second applies the release and then the move.
        world.StepFrame(1f / 60);
        world.StepFrame(1f / 60);
        Assert.Single(clicks);
        // The move was not dropped to save the click: the pointer does end up at the new place.
        Assert.Equal(new Vector2(100, 100), world.Pointer.Position);
    }
}
