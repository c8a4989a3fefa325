using System.Numerics;
using Game;
using Game.Movement;
using Seesaw.Engine.Animation;
using Seesaw.Engine.Audio;
using Seesaw.Engine.Core;
using Seesaw.Engine.Physics;
using Seesaw.Engine.Rendering;

namespace Scenes;

/// <summary>
/// The level's moving parts: the see-saw with its board and two boxes, the walls that knock the
/// boxes back, and the ground the pointer slides the see-saw along. The right box rests on the
/// board at the start, the left one hangs above its half.
/// </summary>
internal sealed record SeeSawRig(SceneObject SeeSaw, SceneObject Board, playerMovement Movement, Animator Animator,
    velocityOnBounce Left, velocityOnBounce Right)
{
    // Geometry, in world units. The see-saw's board sits at y 1.5; a throw peaks about 11 above it.
    public const float SeeSawHeight = 1.0f;
    public const float BoardLift = 0.5f;
    public static readonly Vector3 BoardSize = new(4.4f, 0.2f, 1.2f);
    public const float BoxSize = 0.8f;
    /// <summary>The boxes' contact volume reaches a little past their solid one.</summary>
    public const float BoxTriggerSize = 0.9f;
    public static readonly Vector3 RestingSlot = new(1.6f, 0.5f, 0);
    /// <summary>
    /// Low enough that the raised box's contact volume still touches the board: when a landing
    /// throws nothing (the level is won), the raised box settles back without a landing of its own.
    /// </summary>
    public static readonly Vector3 RaisedSlot = new(1.6f, 0.54f, 0);
    /// <summary>Out of reach of a resting box even with the see-saw at the end of its range.</summary>
    public const float WallInnerX = 6.25f;
    public const float GroundDepth = -0.7f;
    /// <summary>Where the first falling box hangs before play: it comes down as from the top of a throw.</summary>
    public const float HangHeight = 10.5f;
    public static SeeSawRig Build(World world, PlayContent content, AudioSource wallKnock)
    {
        var groundVolume = BuildGround(world);
        BuildWalls(world, wallKnock);

        var seeSaw = world.CreateObject("SeeSaw");
        seeSaw.LocalPosition = new Vector3(0, SeeSawHeight, 0);
        var stand = world.CreateObject("SeeSawStand", seeSaw);
        stand.LocalPosition = new Vector3(0, -0.3f, 0); // down to the track on the ground
        UiKit.Mesh(stand, MeshShape.Box, new Vector3(0.5f, 1.5f, 0.6f), UiKit.Wood);
        var hub = world.CreateObject("SeeSawHub", seeSaw);
        hub.LocalPosition = new Vector3(0, BoardLift, 0.35f);
        UiKit.Mesh(hub, MeshShape.Sphere, new Vector3(0.35f, 0.35f, 0.35f), UiKit.Sun);

        var board = world.CreateObject("Board", seeSaw);
        board.Tag = "platform";
        board.LocalPosition = new Vector3(0, BoardLift, 0);
        board.LocalEulerAngles = new Vector3(0, 0, -velocityOnBounce.TipAngle); // tipped towards the box that rests at the start
        board.AddComponent<BoxVolume>().Size = BoardSize;
        UiKit.Mesh(board, MeshShape.Box, BoardSize, UiKit.Plank);
        var cubeOnSeesaw = world.CreateObject("CubeOnSeesaw", board);

        var movement = seeSaw.AddComponent<playerMovement>();
        movement.ground = groundVolume;
        content.ApplyTuning(movement);
        var animator = SeeSawStates.On(seeSaw);

        var cubeInAir = world.CreateObject("CubeInAir");
        var slots = new BoxSlots(cubeInAir, cubeOnSeesaw, board, seeSaw);
        var jumpClip = GameSounds.Jump();
        var left = BuildBox(world, "LeftBox", UiKit.Blue, cubeInAir, jumpClip);
        left.sceneObject.LocalPosition = new Vector3(-RestingSlot.X, HangHeight, 0);
        var right = BuildBox(world, "RightBox", UiKit.Berry, cubeOnSeesaw, jumpClip);
        right.sceneObject.LocalPosition = RestingSlot;
        Wire(left, right, isLeft: true, slots, content);
        Wire(right, left, isLeft: false, slots, content);
        movement.disablePlayerBoxes = [left, right];
        return new SeeSawRig(seeSaw, board, movement, animator, left, right);
    }

    // Where a box flies, rests and is thrown from: the same for both boxes.
    private sealed record BoxSlots(SceneObject CubeInAir, SceneObject CubeOnSeesaw, SceneObject Board, SceneObject SeeSaw);

    // The pointer is followed across the whole screen: the ground is a tall slab just behind
    // the see-saw, so every screen point maps to one x along the play area.
    private static BoxVolume BuildGround(World world)
    {
        var ground = world.CreateObject("Ground");
        ground.LocalPosition = new Vector3(0, 8, GroundDepth);
        var volume = ground.AddComponent<BoxVolume>();
        volume.Size = new Vector3(80, 80, 0.2f);
        volume.IsTrigger = true;
        return volume;
    }

    private static void BuildWalls(World world, AudioSource knock)
    {
        foreach (var (name, tag, sign) in new[] { ("LeftWall", "leftWall", -1f), ("RightWall", "rightWall", 1f) })
        {
            var wall = world.CreateObject(name);
            wall.Tag = tag;
            wall.LocalPosition = new Vector3(sign * (WallInnerX + 0.2f), 8, 0);
            // A trigger: the box's own contact knocks it back, and a wall never shoves a resting box.
            var volume = wall.AddComponent<BoxVolume>();
            volume.Size = new Vector3(0.4f, 30, 2);
            volume.IsTrigger = true;
            wall.AddComponent<ContactSound>().sound = knock;
            UiKit.Mesh(wall, MeshShape.Box, new Vector3(0.4f, 30, 1.2f), UiKit.Wall);
        }
    }

    private static velocityOnBounce BuildBox(World world, string name, Rgba color, SceneObject parent, SoundClip jump)
    {
        var box = world.CreateObject(name, parent);
        var body = box.AddComponent<Rigidbody>();
        box.AddComponent<BoxVolume>().Size = new Vector3(BoxSize);
        var trigger = box.AddComponent<BoxVolume>();
        trigger.Size = new Vector3(BoxTriggerSize);
        trigger.IsTrigger = true;
        UiKit.Mesh(box, MeshShape.Box, new Vector3(BoxSize), color);
        var lid = world.CreateObject(name + "Lid", box);
        lid.LocalPosition = new Vector3(0, BoxSize / 2 - 0.05f, 0);
        UiKit.Mesh(lid, MeshShape.Box, new Vector3(BoxSize + 0.06f, 0.12f, BoxSize + 0.06f), color.Shade(0.8f));
        var audio = box.AddComponent<AudioSource>();
        audio.clip = jump;
        var bounce = box.AddComponent<velocityOnBounce>();
        bounce.rb = body;
        bounce.cube = box;
        bounce.jumpAudioSource = audio;
        return bounce;
    }

    private static void Wire(velocityOnBounce box, velocityOnBounce other, bool isLeft, BoxSlots slots, PlayContent content)
    {
        box.cubeInAir = slots.CubeInAir;
        box.cubeOnSeesaw = slots.CubeOnSeesaw;
        box.otherCube = other.sceneObject;
        box.otherBox = other;
        box.cubeOnSeesawPosition = RestingSlot;
        box.cubeRaisedFromSeesawPosition = RaisedSlot;
        box.platform = slots.Board;
        box.cubeIsLHS = isLeft;
        box.seeSaw = slots.SeeSaw;
        content.ApplyTuning(box);
    }
}
