/*
 * Each test reads a derived value, changes something it depends on, usually higher in the
 * hierarchy, and reads it again, mostly without a frame in between. The earlier read matters: it
 * gives a kept value the chance to go stale, so removing one that looks redundant would weaken the
 * test. Covered this way are world boxes and rotations, active states, component look-ups and the
 * search for the widget under a point.
 */
using System.Numerics;
using Seesaw.Engine.Core;
using Seesaw.Engine.Physics;
using Seesaw.Engine.UI;

namespace Seesaw.Engine.Tests.Core;

/// <summary>World matrices, volumes' world boxes, active states and the widget walks are kept between changes; every change must show at once.</summary>
public class TransformCacheTests
{
    /// <summary>
    /// Compares by distance with a small tolerance, because positions that pass through scaled and
    /// rotated matrices are rarely exact.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_volume_follows_every_change_up_its_hierarchy()
    {
        var world = new World();
        var top = world.CreateObject("top");
        var middle = world.CreateObject("middle");
        middle.SetParent(top);
        var leaf = world.CreateObject("leaf");
        leaf.SetParent(middle);
        leaf.LocalPosition = new Vector3(1, 0, 0);
        var volume = leaf.AddComponent<BoxVolume>();
        Near(new Vector3(1, 0, 0), volume.WorldBox.Center);

        top.LocalPosition = new Vector3(0, 5, 0);                 // the top moves
        Near(new Vector3(1, 5, 0), volume.WorldBox.Center);
        middle.LocalScale = new Vector3(2, 2, 2);                 // a middle object grows
        // The parent's scale doubles the leaf's offset from 1 to 2, and the top still adds 5 in Y.
        Near(new Vector3(2, 5, 0), volume.WorldBox.Center);
        // The box doubles as well, from half extents of 0.5 to 1.
        Near(new Vector3(1, 1, 1), volume.WorldBox.HalfExtents);
        Assert.Equal(Quaternion.Identity, leaf.WorldRotation);
        top.LocalEulerAngles = new Vector3(0, 0, 90);             // the top turns
        // A quarter turn about Z takes the scaled offset (2, 0, 0) to (0, 2, 0); adding the top's
        // 5 gives 7.
        Near(new Vector3(0, 7, 0), volume.WorldBox.Center);
        var quarterTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Assert.True(Quaternion.Dot(quarterTurn, leaf.WorldRotation) > 0.9999f, $"got {leaf.WorldRotation}");
        Near(new Vector3(0, 1, 0), Vector3.Transform(Vector3.UnitX, leaf.WorldRotation));
        volume.Center = new Vector3(0.5f, 0, 0);                  // the volume itself changes
        // The volume's own offset goes through the same chain: 0.5 doubled is 1, turned onto Y, so
        // 7 becomes 8.
        Near(new Vector3(0, 8, 0), volume.WorldBox.Center);

        var other = world.CreateObject("other");
        other.LocalPosition = new Vector3(-10, 0, 0);
        leaf.SetParent(other, keepWorldPosition: false);          // a new parent
        // The leaf keeps its local position of 1 and loses the old scale and turn: −10 + 1 + 0.5 =
        // −8.5.
        Near(new Vector3(-8.5f, 0, 0), volume.WorldBox.Center);
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitX, leaf.WorldRotation));
        leaf.SetParent(null, keepWorldPosition: false);           // back to the top
        Near(new Vector3(1.5f, 0, 0), volume.WorldBox.Center);

        var copy = world.Instantiate(leaf, other);                // a copy lives under its own parent
        // The copy keeps the leaf's local position and volume offset, so under the other object it
        // lands where the leaf was before.
        Near(new Vector3(-8.5f, 0, 0), copy.GetComponent<BoxVolume>()!.WorldBox.Center);
    }

    [Fact]
    public void Showing_hiding_destroying_and_moving_a_parent_change_what_is_active_below()
    {
        var world = new World();
        var parent = world.CreateObject("parent");
        var child = world.CreateObject("child");
        child.SetParent(parent);
        Assert.True(child.ActiveInHierarchy);
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        var shown = world.CreateObject("shown");
        // The child was never switched off itself, so moving it from a hidden parent to a shown
        // one is enough to make it active.
        child.SetParent(shown);
        Assert.True(child.ActiveInHierarchy);
        world.Destroy(shown);
        world.Step();
        Assert.False(child.ActiveInHierarchy);

        // An object hidden on its own stays hidden when what is above it is shown again.
        var top = world.CreateObject("top");
        var middle = world.CreateObject("middle", top);
        var leaf = world.CreateObject("leaf", middle);
        top.SetActive(false);
        middle.SetActive(false);
        top.SetActive(true);
        // Top is shown but middle was switched off separately, so the leaf must stay inactive
        // until middle is shown too.
        Assert.False(leaf.ActiveInHierarchy);
        middle.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);
        middle.SetParent(parent);                                  // parent is still hidden
        Assert.False(leaf.ActiveInHierarchy);
    }

    [Fact]
    public void A_component_look_up_sees_every_component_added_or_destroyed()
    {
        var world = new World();
        var parent = world.CreateObject("parent");
        var child = world.CreateObject("child", parent);
        var volume = child.AddComponent<BoxVolume>();
        // Asking while there is no body checks that an empty answer is not kept once one is added
        // to the parent.
        Assert.Null(volume.AttachedRigidbody);
        var parentBody = parent.AddComponent<Rigidbody>();
        Assert.Same(parentBody, volume.AttachedRigidbody);
        var ownBody = child.AddComponent<Rigidbody>();
        // A body on the volume's own object is preferred to one further up.
        Assert.Same(ownBody, volume.AttachedRigidbody);
        Assert.Same(volume, child.GetComponent<BoxVolume>());     // another type asked in between
        // No step follows, so a destroyed component has to vanish from look-ups at once and the
        // parent's body take over again.
        world.Destroy(ownBody);
        Assert.Same(parentBody, volume.AttachedRigidbody);
        world.Destroy(parent);
        Assert.Null(parent.GetComponent<Rigidbody>());
        // Destroying the parent takes its children's components with it.
        Assert.Null(child.GetComponent<BoxVolume>());
    }

    [Fact]
    public void The_widget_on_top_follows_objects_moved_in_the_hierarchy_kept_or_destroyed()
    {
        var world = new World();
        var point = new Vector2(300, 300);
        // Puts buttons of the same size on the same point, so that only drawing order decides
        // which one is hit.
        Button ButtonAt(string name)
        {
            var obj = world.CreateObject(name);
            obj.LocalPosition = new Vector3(point, 0);
            var button = obj.AddComponent<Button>();
            button.Size = new Vector2(100, 100);
            return button;
        }
        var first = ButtonAt("first");
        var second = ButtonAt("second");
        Assert.Same(second, world.HitTestUi(point));              // drawn later, so on top
        first.sceneObject.SetParent(second.sceneObject);          // now drawn after its new parent
        Assert.Same(first, world.HitTestUi(point));
        first.sceneObject.SetParent(null);
        // Without this call, first could be on top after returning to the root; keeping second
        // moves it behind the ordinary objects in drawing order, and so in front on screen.
        world.DontDestroyOnLoad(second.sceneObject);              // kept objects are drawn last
        Assert.Same(second, world.HitTestUi(point));
        world.Destroy(second.sceneObject);
        Assert.Same(first, world.HitTestUi(point));
    }

    [Fact]
    public void A_button_added_deep_under_objects_without_widgets_is_found_at_once()
    {
        var world = new World();
        var field = world.CreateObject("field");
        for (int i = 0; i < 3; i++) world.CreateObject("candy" + i).SetParent(field);
        world.Step();
        var point = new Vector2(540, 960);
        // The empty search, made after a step, gives the walk a chance to remember that nothing
        // below field holds a widget. The button added next must undo that.
        Assert.Null(world.HitTestUi(point));

        // The button goes two levels below field, under an object with no widget of its own, so
        // the change has to be noticed all the way up.
        var holder = field.Children[1];
        var deep = world.CreateObject("deep");
        deep.SetParent(holder);
        deep.LocalPosition = new Vector3(point, 0);
        var button = deep.AddComponent<Button>();
        button.Size = new Vector2(100, 100);
        button.BlocksPointer = true;
        button.Role = ButtonRole.Main;
        Assert.Same(button, world.HitTestUi(point));
        world.Step();
        Assert.Same(button, world.FrontButton(ButtonRole.Main));
        // Hiding the object above the button is enough to take it out of the hit test, with no
        // step needed.
        holder.SetActive(false);
        Assert.Null(world.HitTestUi(point));
    }
}
