using System.Numerics;
using Game;
using Game.Layout;
using Game.Movement;
using Seesaw.Engine.Audio;
using Seesaw.Engine.Core;
using Seesaw.Engine.Physics;
using Seesaw.Engine.Rendering;

namespace Scenes;

/// <summary>Candy templates: each kind gets its colour and a shape of its own, built from boxes and spheres.</summary>
internal static class CandyArt
{
    public const float CandyVolume = 0.5f;
    public const float MilestoneVolume = 0.7f;

    public static Candy BuildTemplate(World world, CandyKind kind, SceneObject holder, AudioSource starChime)
    {
        var obj = world.CreateObject(kind.Name, holder);
        // The chime goes first: the star removes itself when touched.
        if (kind.IsMilestone) obj.AddComponent<ContactSound>().sound = starChime;
        Candy candy = kind.IsMilestone ? obj.AddComponent<Milestone>() : obj.AddComponent<Candy>();
        candy.candyName = kind.Name;
        candy.scoreMultiplier = kind.Multiplier;
        var volume = obj.AddComponent<BoxVolume>();
        volume.Size = new Vector3(kind.IsMilestone ? MilestoneVolume : CandyVolume);
        volume.IsTrigger = true;

        // The art nearly fills its 0.6 cell; the contact volume stays as it is.
        var c = kind.Color;
        switch (kind.Shape)
        {
            case CandyShape.Ball:
                Part(world, obj, MeshShape.Sphere, new Vector3(0.54f), c);
                // A gloss spot: a thin disc facing the camera (far cheaper to draw than a second sphere).
                Part(world, obj, MeshShape.Cylinder, new Vector3(0.13f, 0.02f, 0.13f), Rgba.Lerp(c, Rgba.White, 0.6f), at: new Vector3(-0.1f, 0.11f, 0.25f), rotX: 90);
                break;
            case CandyShape.Cube:
                Part(world, obj, MeshShape.Box, new Vector3(0.46f), c);
                break;
            case CandyShape.Diamond:
                Part(world, obj, MeshShape.Diamond, new Vector3(0.44f, 0.58f, 0.44f), c);
                break;
            case CandyShape.Lollipop:
                Part(world, obj, MeshShape.Sphere, new Vector3(0.42f), c, at: new Vector3(0, 0.07f, 0));
                Part(world, obj, MeshShape.Cylinder, new Vector3(0.07f, 0.3f, 0.07f), UiKit.Stalk, at: new Vector3(0, -0.2f, 0));
                break;
            case CandyShape.Bar:
                Part(world, obj, MeshShape.Box, new Vector3(0.5f, 0.26f, 0.3f), c); // narrower than its cell, so a row of bars stays a row of candies
                Part(world, obj, MeshShape.Box, new Vector3(0.14f, 0.3f, 0.34f), c.Shade(0.7f));
                break;
            case CandyShape.Star:
                for (int i = 0; i < 3; i++)
                    Part(world, obj, MeshShape.Box, new Vector3(0.84f, 0.2f, 0.2f), c, rotZ: 90 + i * 60);
                Part(world, obj, MeshShape.Sphere, new Vector3(0.36f), c.Shade(1.15f));
                break;
        }
        return candy;
    }

    /// <summary>What a bumper's contact volume reaches: well short of a star in the next cell, so a star never counts as touched by one.</summary>
    public const float BumperVolume = 0.44f;

    /// <summary>A bumper: a round, ringed knob that the boxes bounce off; it knocks with a sound.</summary>
    public static SceneObject BuildBumper(World world, SceneObject holder, AudioSource knock)
    {
        var obj = world.CreateObject("Bumper", holder);
        obj.Tag = velocityOnBounce.BumperTag;
        var volume = obj.AddComponent<BoxVolume>();
        volume.Size = new Vector3(BumperVolume);
        volume.IsTrigger = true;
        obj.AddComponent<ContactSound>().sound = knock;
        Part(world, obj, MeshShape.Cylinder, new Vector3(0.66f, 0.16f, 0.66f), UiKit.Slate, at: new Vector3(0, 0, -0.05f), rotX: 90);
        Part(world, obj, MeshShape.Sphere, new Vector3(0.5f), UiKit.Accent);
        Part(world, obj, MeshShape.Cylinder, new Vector3(0.14f, 0.02f, 0.14f), Rgba.White, at: new Vector3(-0.09f, 0.1f, 0.24f), rotX: 90);
        return obj;
    }

    private static void Part(World world, SceneObject parent, MeshShape shape, Vector3 size, Rgba color, Vector3? at = null, float rotZ = 0, float rotX = 0)
    {
        var part = world.CreateObject(parent.Name + "Part", parent);
        part.LocalPosition = at ?? Vector3.Zero;
        part.LocalEulerAngles = new Vector3(rotX, 0, rotZ);
        UiKit.Mesh(part, shape, size, color);
    }
}
