using System.Numerics;
using Seesaw.Engine.Core;
using Seesaw.Engine.Physics;

namespace Seesaw.Engine.Tests.Physics;

public class ContactTests
{

    private sealed class ContactLog : Component
    {
        public readonly List<string> Others = new();
        public Action<SceneObject>? OnContact;
        public override void OnTriggerEnter(SceneObject other)
        {
            Others.Add(other.Name);
            OnContact?.Invoke(other);
        }
    }

    private static (SceneObject Obj, ContactLog Log) Volume(World world, string name, Vector3 at, bool trigger, bool body)
    {
        var obj = world.CreateObject(name);
        obj.LocalPosition = at;
        var volume = obj.AddComponent<BoxVolume>();
        volume.IsTrigger = trigger;
        if (body)
        {
            var rb = obj.AddComponent<Rigidbody>();
            rb.useGravity = false;
            rb.constraints = RigidbodyConstraints.FreezePosition;
        }
        return (obj, obj.AddComponent<ContactLog>());
    }

    [Theory]
    [InlineData(true, false, true, false, 1)] // body's trigger meets a fixed solid
    [InlineData(false, false, true, true, 1)] // fixed trigger meets a body's solid (either side may hold the body)
    [InlineData(true, true, true, false, 1)] // body trigger meets a fixed trigger
    [InlineData(true, false, false, false, 0)] // two solids: no contact event
    [InlineData(false, true, true, false, 0)] // no body on either side
    public void Contact_pairs_follow_the_rule(bool aBody, bool aTrigger, bool bTrigger, bool bBody, int expected)
    {
        var world = new World();
        var a = Volume(world, "a", Vector3.Zero, aTrigger, aBody);
        var b = Volume(world, "b", new Vector3(0.5f, 0, 0), bTrigger, bBody);
        world.Step(5);
        Assert.Equal(expected, a.Log.Others.Count);
        Assert.Equal(expected, b.Log.Others.Count);
        if (expected > 0) { Assert.Equal("b", a.Log.Others[0]); Assert.Equal("a", b.Log.Others[0]); }
    }

    [Fact]
    public void Contact_begins_once_per_overlap_start()
    {
        var world = new World();
        var mover = Volume(world, "box", new Vector3(-3, 0, 0), trigger: true, body: true);
        var rb = mover.Obj.GetComponent<Rigidbody>()!;
        rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ;
        var candy = Volume(world, "candy", Vector3.Zero, trigger: true, body: false);

        rb.velocity = new Vector3(3, 0, 0); // crosses the candy over many frames
        world.Step(120);
        Assert.Single(mover.Log.Others);
        Assert.Single(candy.Log.Others);

        rb.velocity = new Vector3(-3, 0, 0); // back again: a second begin
        world.Step(120);
        Assert.Equal(2, candy.Log.Others.Count);
    }

    [Fact]
    public void The_second_callback_is_skipped_when_the_first_destroyed_its_object()
    {
        var world = new World();
        var box = Volume(world, "box", Vector3.Zero, trigger: true, body: true);
        var candy = Volume(world, "candy", Vector3.Zero, trigger: true, body: false);
        box.Log.OnContact = other => world.Destroy(other);
        world.Step(); // components start
        world.Step();
        Assert.Equal(new[] { "candy" }, box.Log.Others);
        Assert.Empty(candy.Log.Others);
        Assert.True(candy.Obj.IsDestroyed);
    }

    [Fact]
    public void A_resting_box_rides_a_tipping_moving_board_without_sinking()
    {
        var world = new World();
        var board = world.CreateObject("board");
        board.Tag = "platform";
        var boardVolume = board.AddComponent<BoxVolume>();
        boardVolume.Size = new Vector3(4, 0.2f, 1);
        var trigger = board.AddComponent<BoxVolume>();
        trigger.Size = new Vector3(4, 0.3f, 1.1f);
        trigger.IsTrigger = true;
        var slot = world.CreateObject("slot", board);

        var box = world.CreateObject("box", slot);
        box.LocalPosition = new Vector3(1.2f, 0.35f, 0); // resting on the top face (0.1 + 0.25)
        box.AddComponent<BoxVolume>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        var boxTrigger = box.AddComponent<BoxVolume>(); // a second volume pair with the board: still one contact
        boxTrigger.Size = new Vector3(0.55f, 0.55f, 0.55f);
        boxTrigger.IsTrigger = true;
        var rb = box.AddComponent<Rigidbody>();
        rb.constraints = (RigidbodyConstraints)122;
        var log = box.AddComponent<ContactLog>();

        float minHeight = float.MaxValue;
        for (int frame = 0; frame < 600; frame++)
        {
            // The paddle jumps about and the board tips both ways, as landings do.
            board.LocalPosition = new Vector3(MathF.Sin(frame * 0.3f) * 4f, 1, 0);
            board.LocalEulerAngles = new Vector3(0, 0, frame / 40 % 2 == 0 ? 20.52f : -20.52f);
            world.Step();
            minHeight = MathF.Min(minHeight, box.LocalPosition.Y);
        }
        // The box may settle onto the surface but never into it.
        Assert.True(minHeight >= 0.35f - 0.01f, $"box sank to local height {minHeight}");
        Assert.True(box.LocalPosition.Y < 0.6f, "box should rest on the board, not float away");
        Assert.Single(log.Others); // one contact with the board's trigger for the whole ride
    }
    [Fact]
    public void A_volume_belongs_to_the_body_it_finds_now_after_bodies_come_go_and_it_moves()
    {
        var world = new World();
        var carrier = world.CreateObject("carrier");
        var box = world.CreateObject("box", carrier);
        box.AddComponent<BoxVolume>().IsTrigger = true;
        var log = box.AddComponent<ContactLog>();
        var candy = Volume(world, "candy", Vector3.Zero, trigger: true, body: false);
        world.Step(2);
        Assert.Empty(log.Others); // two bodiless triggers: no contact

        Rigidbody Carry(SceneObject on)
        {
            var body = on.AddComponent<Rigidbody>();
            body.useGravity = false;
            return body;
        }
        var carried = Carry(carrier); // a body up the hierarchy carries the box's volume
        Carry(carrier); // a spare on the same object
        world.Step(2);
        Assert.Equal(["candy"], log.Others);

        world.Destroy(carried); // the spare takes over: away and back is a new contact
        carrier.LocalPosition = new Vector3(5, 0, 0);
        world.Step(2);
        carrier.LocalPosition = Vector3.Zero;
        world.Step(2);
        Assert.Equal(["candy", "candy"], log.Others);

        var other = world.CreateObject("other"); // moved under another object without a body
        box.SetParent(other);
        world.Step(2);
        Carry(candy.Obj); // now the candy's side holds the body
        world.Step(2);
        Assert.Equal(["candy", "candy", "candy"], log.Others);
    }
    [Fact]
    public void Hidden_and_disabled_volumes_have_no_contacts_until_shown_and_enabled_again()
    {
        var world = new World();
        var box = Volume(world, "box", Vector3.Zero, trigger: true, body: true);
        var holder = world.CreateObject("holder");
        var candy = world.CreateObject("candy", holder);
        var volume = candy.AddComponent<BoxVolume>();
        volume.IsTrigger = true;
        holder.SetActive(false); // hidden by its parent, as the candies' templates are
        world.Step(3);
        Assert.Empty(box.Log.Others);

        holder.SetActive(true);
        world.Step(2);
        Assert.Equal(["candy"], box.Log.Others);

        volume.Enabled = false; // the objects' active states stay as they are
        world.Step(2);
        volume.Enabled = true;
        world.Step(2);
        Assert.Equal(["candy", "candy"], box.Log.Others);
    }
    [Fact]
    public void A_volume_that_grows_or_moves_in_place_meets_what_it_now_reaches()
    {
        var world = new World();
        var box = Volume(world, "box", Vector3.Zero, trigger: true, body: true);
        var candy = Volume(world, "candy", new Vector3(2, 0, 0), trigger: true, body: false);
        var volume = candy.Obj.GetComponent<BoxVolume>()!;
        world.Step(3);
        Assert.Empty(box.Log.Others);

        volume.Size = new Vector3(3, 1, 1); // no transform change: only the volume knows
        world.Step(2);
        Assert.Equal(["candy"], box.Log.Others);

        volume.Size = Vector3.One;
        world.Step(2);
        volume.Center = new Vector3(-1.5f, 0, 0);
        world.Step(2);
        Assert.Equal(["candy", "candy"], box.Log.Others);
    }
}
