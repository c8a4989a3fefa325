using System.Numerics;
using Coordination;
using LevelMap;
using Seesaw.Engine.Core;
using Seesaw.Engine.Physics;
using Seesaw.Engine.Rendering;
using Seesaw.Engine.UI;

namespace Scenes;

/// <summary>What the map picture hands to the rest of the scene.</summary>
internal sealed record LevelMapPicture(SceneObject Container, Scroll Scroll, IReadOnlyList<LevelSelector> Levels, LevelSelector Trophy);

/// <summary>
/// The level map's picture, made of flat shapes in world space: four lands from a meadow up to a
/// snowy summit, an equal share of the levels in each, a winding path of stepping stones, the level
/// buttons along it and the trophy at its end. Everything hangs under the scrolling container.
/// </summary>
internal static class LevelMapArt
{
    /// <summary>From here the camera sees exactly <see cref="ViewHeight"/> units of the map's plane.</summary>
    public const float CameraDistance = 8.660254f;
    public const float ViewHeight = 10f;
    public const float MapBottom = -5f;
    /// <summary>The lands, from the bottom of the map: meadow, candy land, beach, snowy summit.</summary>
    public const int Worlds = 4;
    private const float LevelSpacing = 1.85f;
    /// <summary>The trophy sits this far above the last level's button, and the map ends this far above the trophy.</summary>
    private const float TrophyAboveLast = 3.05f, TopAboveTrophy = 4.4f;
    public static readonly float TrophyHeight = LevelSpot(GameManager.NumberOfLevels).Y + TrophyAboveLast;
    public static readonly float MapTop = TrophyHeight + TopAboveTrophy;
    /// <summary>Where the next level's button sits when the map opens: a little below the middle.</summary>
    public const float NextLevelHeight = -0.8f;
    private const float ChunkHeight = 5f;
    private const float ButtonDepth = 0.15f;
    // Scenery goes unnamed, so a script's dump lists only what it can use.
    private const string Scenery = "";

    /// <summary>The container's lowest and highest height: the map's top or bottom edge meets the screen's.</summary>
    public static readonly Vector2 Bounds = new(-(MapTop - MapBottom - ViewHeight), 0f);

    private static readonly Rgba[] Lands = [UiKit.LandMeadow, UiKit.LandCandy, UiKit.LandBeach, UiKit.LandSnow];
    private static readonly Rgba[] ButtonFaces = [UiKit.MapButtonOrange, UiKit.MapButtonPink, UiKit.MapButtonTeal, UiKit.MapButtonBlue];

    public static Vector2 LevelSpot(int level) =>
        new(1.45f * MathF.Sin((level - 1) * 0.95f), -2.6f + (level - 1) * LevelSpacing);

    /// <summary>The land (0 the meadow … 3 the summit) that holds a level: an equal share of the levels each.</summary>
    public static int WorldOf(int level, int numberOfLevels) =>
        Math.Clamp((level - 1) * Worlds / Math.Max(1, numberOfLevels), 0, Worlds - 1);

    // Where one land meets the next: halfway between the last button of one and the first of the next.
    private static float LandTop(int land, int numberOfLevels)
    {
        int last = Enumerable.Range(1, numberOfLevels).Last(l => WorldOf(l, numberOfLevels) == land);
        return LevelSpot(last).Y + LevelSpacing / 2;
    }

    private static float LandBottom(int land, int numberOfLevels) => land == 0 ? MapBottom : LandTop(land - 1, numberOfLevels);

    public static LevelMapPicture Build(World world, int numberOfLevels)
    {
        var container = world.CreateObject("LevelContainer");
        var scroll = container.AddComponent<Scroll>();
        scroll.restrictLowerUpperBound = Bounds;
        scroll.dragSpeed = ViewHeight; // one screen of drag moves the map one screen: it follows the finger

        var chunks = new SceneObject[(int)MathF.Ceiling((MapTop + 2 - MapBottom) / ChunkHeight)];
        for (int i = 0; i < chunks.Length; i++) chunks[i] = world.CreateObject("MapChunk" + (i + 1), container);
        var culling = container.AddComponent<MapChunkCulling>();
        culling.chunks = chunks;
        culling.chunkHeight = ChunkHeight;
        culling.mapBottom = MapBottom;
        culling.viewHeight = ViewHeight;
        SceneObject ChunkAt(float y) => chunks[Math.Clamp((int)((y - MapBottom) / ChunkHeight), 0, chunks.Length - 1)];

        var path = PathPoints(numberOfLevels);
        BuildLands(world, container, numberOfLevels, ChunkAt);
        BuildPath(world, path, ChunkAt);
        BuildScenery(world, path, numberOfLevels, ChunkAt);

        var levels = new List<LevelSelector>();
        for (int level = 1; level <= numberOfLevels; level++) levels.Add(BuildLevelButton(world, container, level, numberOfLevels, scroll));
        var trophy = BuildTrophy(world, container, scroll, numberOfLevels);
        // The buttons stay active wherever they are; only their drawing is culled.
        culling.loose = levels.Select(l => l.sceneObject).Append(trophy.sceneObject)
            .SelectMany(b => b.GetComponentsInChildren<MeshRenderer>(includeInactive: true)).ToArray();
        culling.Cull();
        return new LevelMapPicture(container, scroll, levels, trophy);
    }

    // ---- the path ----

    private static List<Vector2> PathPoints(int numberOfLevels)
    {
        var points = new List<Vector2> { new(LevelSpot(1).X - 1.2f, MapBottom - 1.5f) };
        for (int level = 1; level <= numberOfLevels; level++) points.Add(LevelSpot(level));
        points.Add(new Vector2(0, TrophyHeight));
        // Stones every so often along a smooth curve through the buttons.
        var stones = new List<Vector2>();
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var p0 = points[Math.Max(0, i - 1)];
            var p1 = points[i];
            var p2 = points[i + 1];
            var p3 = points[Math.Min(points.Count - 1, i + 2)];
            int steps = Math.Max(2, (int)(Vector2.Distance(p1, p2) / 0.36f));
            for (int s = 0; s < steps; s++) stones.Add(CatmullRom(p0, p1, p2, p3, s / (float)steps));
        }
        stones.Add(points[^1]);
        return stones;
    }

    private static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }

    private static void BuildPath(World world, List<Vector2> stones, Func<float, SceneObject> chunkAt)
    {
        for (int i = 0; i < stones.Count; i++)
        {
            var at = stones[i];
            // A sandy track of short planks turned along the curve (boxes are cheap to draw), with a
            // pale stepping stone on every other spot.
            if (i + 1 < stones.Count)
            {
                var along = stones[i + 1] - at;
                var plank = Piece(world, Scenery, chunkAt(at.Y), new Vector3(at + along / 2, -0.05f));
                plank.LocalEulerAngles = new Vector3(0, 0, MathF.Atan2(along.Y, along.X) * 180f / MathF.PI);
                UiKit.Mesh(plank, MeshShape.Box, new Vector3(along.Length() + 0.12f, 0.5f, 0.04f), UiKit.Road);
            }
            if (i % 2 == 0) Disc(world, Scenery, chunkAt(at.Y), new Vector3(at, 0f), 0.22f, UiKit.Stepstone);
        }
    }

    // ---- lands and scenery ----

    private static void BuildLands(World world, SceneObject container, int numberOfLevels, Func<float, SceneObject> chunkAt)
    {
        for (int land = 0; land < Lands.Length; land++)
        {
            float bottom = land == 0 ? MapBottom - 2 : LandBottom(land, numberOfLevels);
            float top = land == Lands.Length - 1 ? TrophyHeight + 1.9f : LandTop(land, numberOfLevels);
            // One slab per land, straight under the container: four boxes cost little to draw wherever they are.
            var slab = Piece(world, Scenery, container, new Vector3(0, (bottom + top) / 2, -0.6f - 0.01f * land));
            UiKit.Mesh(slab, MeshShape.Box, new Vector3(8f, top - bottom, 0.05f), Lands[land]);
            if (land == 0) continue;
            // A wavy edge where one land meets the next.
            for (float x = -3.6f; x <= 3.6f; x += 0.9f)
                Disc(world, Scenery, chunkAt(bottom), new Vector3(x, bottom + 0.05f * MathF.Sin(x * 3), -0.5f), 1.05f, Lands[land]);
        }
        // Mountains behind the summit, white-capped, against the sky.
        float[] peaks = [-2.6f, -0.9f, 1.2f, 2.9f];
        for (int i = 0; i < peaks.Length; i++)
        {
            float height = i % 2 == 0 ? 4.2f : 5.4f;
            float foot = TrophyHeight + 0.6f;
            var mountain = Piece(world, Scenery, chunkAt(foot), new Vector3(peaks[i], foot, -0.9f));
            UiKit.Mesh(mountain, MeshShape.Diamond, new Vector3(3.4f, height, 0.4f), UiKit.Mountain);
            var cap = Piece(world, Scenery, chunkAt(foot), new Vector3(peaks[i], foot + height * 0.33f, -0.85f));
            UiKit.Mesh(cap, MeshShape.Diamond, new Vector3(1.15f, height * 0.34f, 0.3f), Rgba.White);
        }
        var summit = Piece(world, Scenery, chunkAt(TrophyHeight - 1.6f), new Vector3(0, TrophyHeight - 1.0f, -0.5f));
        UiKit.Mesh(summit, MeshShape.Sphere, new Vector3(4.6f, 2.2f, 0.3f), UiKit.LandSnow);
    }

    private static void BuildScenery(World world, List<Vector2> path, int numberOfLevels, Func<float, SceneObject> chunkAt)
    {
        var random = new Random(20261223); // the same picture every visit
        var buttons = Enumerable.Range(1, numberOfLevels).Select(LevelSpot).ToList();
        bool Clear(Vector2 p, float room) =>
            path.All(s => Vector2.DistanceSquared(s, p) > room * room) && buttons.All(b => Vector2.DistanceSquared(b, p) > 0.9f * 0.9f);

        float sceneryTop = TrophyHeight - 2.1f;
        for (int land = 0; land < Lands.Length; land++)
        {
            float bottom = LandBottom(land, numberOfLevels), top = land == Lands.Length - 1 ? sceneryTop : LandTop(land, numberOfLevels);
            // As many pieces as the land is tall: about 14 for every 10 units.
            int pieces = (int)((top - bottom) * 1.4f), scattered = (int)((top - bottom) * 1.8f);
            int placed = 0;
            for (int tries = 0; tries < pieces * 15 && placed < pieces; tries++)
            {
                var p = new Vector2(-2.7f + 5.4f * random.NextSingle(), bottom + 0.4f + (top - bottom - 0.8f) * random.NextSingle());
                if (!Clear(p, 0.75f)) continue;
                var parent = chunkAt(p.Y);
                int variant = random.Next(3);
                switch (land)
                {
                    case 0: Meadow(world, parent, p, variant); break;
                    case 1: Candyland(world, parent, p, variant); break;
                    case 2: Beach(world, parent, p, variant); break;
                    default: Snowland(world, parent, p, variant); break;
                }
                placed++;
            }
            // A few flowers, sweets, shells or snowflakes scattered about.
            for (int i = 0; i < scattered; i++)
            {
                var p = new Vector2(-2.8f + 5.6f * random.NextSingle(), bottom + (top - bottom) * random.NextSingle());
                if (p.Y > sceneryTop || !Clear(p, 0.45f)) continue;
                Rgba[] dots = land switch
                {
                    0 => [Rgba.White, UiKit.Sun, UiKit.Blossom],
                    1 => [Rgba.White, UiKit.Plum, UiKit.Mint],
                    2 => [UiKit.Stepstone, UiKit.Shell, UiKit.Road],
                    _ => [Rgba.White, UiKit.Frost, UiKit.Ice],
                };
                Disc(world, Scenery, chunkAt(p.Y), new Vector3(p, -0.3f), 0.12f + 0.08f * random.NextSingle(), dots[random.Next(dots.Length)]);
            }
        }
        // A river across the beach, between two of its buttons, with a bridge where the path meets it.
        var beach = Enumerable.Range(1, numberOfLevels).Where(l => WorldOf(l, numberOfLevels) == 2).ToList();
        float riverY = beach.Count >= 2 ? (LevelSpot(beach[beach.Count / 2 - 1]).Y + LevelSpot(beach[beach.Count / 2]).Y) / 2 : LandBottom(2, numberOfLevels) + 4.5f;
        var river = Piece(world, Scenery, chunkAt(riverY), new Vector3(0, riverY, -0.45f));
        UiKit.Mesh(river, MeshShape.Box, new Vector3(8f, 0.7f, 0.1f), UiKit.River);
        var crossing = path.OrderBy(s => MathF.Abs(s.Y - riverY)).First();
        var bridge = Piece(world, Scenery, chunkAt(riverY), new Vector3(crossing.X, riverY, -0.2f));
        UiKit.Mesh(bridge, MeshShape.Box, new Vector3(1.0f, 1.1f, 0.12f), UiKit.Timber);
        for (int i = -1; i <= 1; i += 2)
        {
            var rail = Piece(world, Scenery, chunkAt(riverY), new Vector3(crossing.X + i * 0.52f, riverY, -0.1f));
            UiKit.Mesh(rail, MeshShape.Box, new Vector3(0.1f, 1.2f, 0.14f), UiKit.Bark);
        }
    }

    private static void Meadow(World world, SceneObject parent, Vector2 p, int variant)
    {
        if (variant == 2)
        {
            // A bush: three round leaves.
            Disc(world, Scenery, parent, new Vector3(p + new Vector2(-0.2f, 0), -0.2f), 0.55f, UiKit.Leaf);
            Disc(world, Scenery, parent, new Vector3(p + new Vector2(0.2f, 0), -0.2f), 0.55f, UiKit.Leaf);
            Disc(world, Scenery, parent, new Vector3(p + new Vector2(0, 0.16f), -0.15f), 0.6f, UiKit.LeafLight);
            return;
        }
        Trunk(world, parent, p, 0.5f, UiKit.TreeTrunk);
        Blob(world, Scenery, parent, new Vector3(p + new Vector2(0, 0.5f), -0.1f), new Vector3(0.95f, 0.85f, 0.4f), variant == 0 ? UiKit.TreeTop : UiKit.TreeTopLight);
        if (variant == 1) Disc(world, Scenery, parent, new Vector3(p + new Vector2(0.2f, 0.55f), 0.15f), 0.14f, UiKit.Cherry);
    }

    private static void Candyland(World world, SceneObject parent, Vector2 p, int variant)
    {
        Rgba[] sweets = [UiKit.Cherry, UiKit.Plum, UiKit.Mint, UiKit.Tangerine];
        var colour = sweets[(int)MathF.Abs(p.X * 7 + p.Y) % sweets.Length];
        if (variant == 0)
        {
            // A lollipop.
            Trunk(world, parent, p, 0.7f, Rgba.White);
            Disc(world, Scenery, parent, new Vector3(p + new Vector2(0, 0.7f), -0.05f), 0.62f, colour);
            Disc(world, Scenery, parent, new Vector3(p + new Vector2(0, 0.7f), 0.0f), 0.3f, Rgba.White);
            return;
        }
        // A gumdrop.
        Disc(world, Scenery, parent, new Vector3(p, -0.15f), 0.62f, colour);
        Disc(world, Scenery, parent, new Vector3(p + new Vector2(-0.12f, 0.1f), 0.05f), 0.12f, Rgba.White);
    }

    private static void Beach(World world, SceneObject parent, Vector2 p, int variant)
    {
        if (variant == 0)
        {
            // A palm: a leaning trunk and a crown of leaves.
            Trunk(world, parent, p, 0.8f, UiKit.PalmTrunk);
            for (int i = 0; i < 5; i++)
            {
                var leaf = Piece(world, Scenery, parent, new Vector3(p + new Vector2(0, 0.85f), -0.05f));
                leaf.LocalEulerAngles = new Vector3(0, 0, -80 + i * 40);
                UiKit.Mesh(leaf, MeshShape.Diamond, new Vector3(0.22f, 1.0f, 0.08f), UiKit.PalmLeaf);
            }
            return;
        }
        if (variant == 1)
        {
            // A cactus.
            var body = Piece(world, Scenery, parent, new Vector3(p + new Vector2(0, 0.25f), -0.1f));
            UiKit.Mesh(body, MeshShape.Box, new Vector3(0.24f, 0.8f, 0.2f), UiKit.Cactus);
            var arm = Piece(world, Scenery, parent, new Vector3(p + new Vector2(0.2f, 0.35f), -0.1f));
            UiKit.Mesh(arm, MeshShape.Box, new Vector3(0.16f, 0.36f, 0.18f), UiKit.Cactus);
            return;
        }
        Blob(world, Scenery, parent, new Vector3(p, -0.2f), new Vector3(0.7f, 0.42f, 0.3f), UiKit.Rock);
    }

    private static void Snowland(World world, SceneObject parent, Vector2 p, int variant)
    {
        if (variant == 2)
        {
            // A snowman.
            Blob(world, Scenery, parent, new Vector3(p, -0.1f), new Vector3(0.55f, 0.55f, 0.3f), Rgba.White);
            Blob(world, Scenery, parent, new Vector3(p + new Vector2(0, 0.42f), -0.05f), new Vector3(0.36f, 0.36f, 0.3f), Rgba.White);
            Disc(world, Scenery, parent, new Vector3(p + new Vector2(0.06f, 0.42f), 0.15f), 0.07f, UiKit.Tangerine);
            return;
        }
        // A fir: three tiers.
        Trunk(world, parent, p, 0.3f, UiKit.Bark);
        for (int tier = 0; tier < 3; tier++)
        {
            var fir = Piece(world, Scenery, parent, new Vector3(p + new Vector2(0, 0.35f + tier * 0.28f), -0.1f + tier * 0.02f));
            UiKit.Mesh(fir, MeshShape.Diamond, new Vector3(0.9f - tier * 0.2f, 0.55f, 0.12f), variant == 0 ? UiKit.Fir : UiKit.FirLight);
        }
    }

    // ---- level buttons and the trophy ----

    private static LevelSelector BuildLevelButton(World world, SceneObject container, int level, int numberOfLevels, Scroll scroll)
    {
        var spot = LevelSpot(level);
        var button = Piece(world, "Level" + level, container, new Vector3(spot, ButtonDepth));
        var volume = button.AddComponent<BoxVolume>();
        volume.Size = new Vector3(0.95f, 0.95f, 0.3f);

        var next = Disc(world, "Level" + level + "Next", button, new Vector3(0, 0, -0.06f), 1.2f, UiKit.NextLevelGlow);
        next.AddComponent<Pulse>();
        var rim = Disc(world, "Level" + level + "Rim", button, new Vector3(0, -0.04f, -0.03f), 0.98f, Rgba.White);
        var face = Disc(world, "Level" + level + "Face", button, Vector3.Zero, 0.84f, ButtonFaces[WorldOf(level, numberOfLevels)]);

        WorldText(world, "Level" + level + "Text", button, new Vector3(0, 0, 0.1f), "", 78, new Vector2(160, 100), Rgba.White);
        // A finished level: a gold rim and a tick; the next: a glow that pulses; a locked one: grey with a padlock.
        var done = WorldText(world, "Level" + level + "Done", button, new Vector3(0.36f, 0.36f, 0.12f), "✔", 46, new Vector2(80, 80), UiKit.AccentGreen).sceneObject;
        var lockMark = Padlock(world, "Level" + level + "Lock", button);
        var (plaque, starMarks) = StarsPlaque(world, "Level" + level + "Stars", button);

        var selector = button.AddComponent<LevelSelector>();
        selector.levelNumber = level;
        selector.spriteRenderer = face.GetComponent<MeshRenderer>();
        selector.scrollLevels = scroll;
        selector.scrollPosition = new Vector3(0, NextLevelHeight, 0);
        selector.numberOfLevels = numberOfLevels;
        // Both marks stay hidden until the button knows its state.
        done.SetActive(false);
        next.SetActive(false);
        selector.doneMark = done;
        selector.nextMark = next;
        selector.lockMark = lockMark;
        selector.rim = rim.GetComponent<MeshRenderer>();
        selector.finishedRimColor = UiKit.Gold;
        selector.starsPlaque = plaque;
        selector.starMarks = starMarks;
        selector.starEarnedColor = UiKit.Gold;
        selector.starMissedColor = UiKit.StarMissed;
        lockMark.SetActive(false);
        plaque.SetActive(false);
        return selector;
    }

    // A padlock of three bars and a body, drawn on the face in place of the number.
    private static SceneObject Padlock(World world, string name, SceneObject button)
    {
        var padlock = Piece(world, name, button, new Vector3(0, -0.02f, 0.08f));
        var body = Piece(world, Scenery, padlock, new Vector3(0, -0.1f, 0));
        UiKit.Mesh(body, MeshShape.Box, new Vector3(0.36f, 0.28f, 0.05f), UiKit.Ink);
        foreach (float x in new[] { -0.12f, 0.12f })
            UiKit.Mesh(Piece(world, Scenery, padlock, new Vector3(x, 0.1f, 0)), MeshShape.Box, new Vector3(0.06f, 0.2f, 0.05f), UiKit.Ink);
        UiKit.Mesh(Piece(world, Scenery, padlock, new Vector3(0, 0.19f, 0)), MeshShape.Box, new Vector3(0.3f, 0.06f, 0.05f), UiKit.Ink);
        UiKit.Mesh(Piece(world, Scenery, padlock, new Vector3(0, -0.11f, 0.03f)), MeshShape.Disc, new Vector3(0.08f, 0.08f, 1f), UiKit.Stepstone);
        return padlock;
    }

    // Three stars on a pale plaque under the button: gold for those earned (the selector colours them).
    private static (SceneObject Plaque, Label[] Stars) StarsPlaque(World world, string name, SceneObject button)
    {
        var plaque = Piece(world, name, button, new Vector3(0, -0.6f, 0.05f));
        UiKit.Mesh(Piece(world, Scenery, plaque, new Vector3(0, 0, -0.02f)), MeshShape.Box, new Vector3(0.9f, 0.3f, 0.04f), UiKit.Ink);
        var stars = new Label[3];
        for (int i = 0; i < 3; i++)
            stars[i] = WorldText(world, name + i, plaque, new Vector3(-0.27f + 0.27f * i, 0, 0.05f), "★", 46, new Vector2(60, 60), UiKit.StarMissed);
        return (plaque, stars);
    }

    private static LevelSelector BuildTrophy(World world, SceneObject container, Scroll scroll, int numberOfLevels)
    {
        var trophy = Piece(world, "Trophy", container, new Vector3(0, TrophyHeight, ButtonDepth));
        var volume = trophy.AddComponent<BoxVolume>();
        volume.Size = new Vector3(1.5f, 1.7f, 0.4f);
        // The badge behind the cup is the trophy's picture: it keeps the grey tint of a button not yet open.
        var badge = Disc(world, "TrophyBadge", trophy, new Vector3(0, 0, -0.1f), 1.6f, Rgba.White);
        Disc(world, "TrophyRing", trophy, new Vector3(0, 0, -0.05f), 1.35f, UiKit.TrophyRing);
        var gold = UiKit.Gold;
        var cup = Piece(world, "TrophyCup", trophy, new Vector3(0, 0.18f, 0.1f));
        UiKit.Mesh(cup, MeshShape.Sphere, new Vector3(0.7f, 0.62f, 0.3f), gold);
        var rimTop = Piece(world, "TrophyCupTop", trophy, new Vector3(0, 0.42f, 0.12f));
        UiKit.Mesh(rimTop, MeshShape.Box, new Vector3(0.76f, 0.12f, 0.3f), gold);
        Disc(world, "TrophyHandleLeft", trophy, new Vector3(-0.4f, 0.22f, 0.05f), 0.26f, UiKit.TrophyShade);
        Disc(world, "TrophyHandleRight", trophy, new Vector3(0.4f, 0.22f, 0.05f), 0.26f, UiKit.TrophyShade);
        var stem = Piece(world, "TrophyStem", trophy, new Vector3(0, -0.2f, 0.1f));
        UiKit.Mesh(stem, MeshShape.Box, new Vector3(0.14f, 0.3f, 0.2f), UiKit.TrophyShade);
        var foot = Piece(world, "TrophyFoot", trophy, new Vector3(0, -0.4f, 0.1f));
        UiKit.Mesh(foot, MeshShape.Box, new Vector3(0.52f, 0.16f, 0.3f), UiKit.Timber);
        WorldText(world, "TrophyStar", trophy, new Vector3(0, 0.2f, 0.3f), "★", 56, new Vector2(80, 80), Rgba.White);

        var completed = trophy.AddComponent<GameCompleted>();
        completed.numberOfLevels = numberOfLevels;
        var selector = trophy.AddComponent<LevelSelector>();
        selector.levelNumber = numberOfLevels + 1;
        selector.numberOfLevels = numberOfLevels;
        selector.gameCompletedController = completed;
        selector.gameCompletedImageScrollPosition = Bounds.X;
        selector.spriteRenderer = badge.GetComponent<MeshRenderer>();
        selector.scrollLevels = scroll;
        return selector;
    }

    // ---- shapes ----

    /// <summary>A label that stays on a world object (a button's number, a mark), drawn where the camera sees it.</summary>
    public static Label WorldText(World world, string name, SceneObject parent, Vector3 at, string text, float fontSize, Vector2 box, Rgba color)
    {
        var label = Piece(world, name, parent, at).AddComponent<Label>();
        label.FollowsWorld = true;
        label.Text = text;
        label.FontSize = fontSize;
        label.Size = box;
        label.Color = color;
        label.Outline = true;
        return label;
    }

    private static SceneObject Piece(World world, string name, SceneObject parent, Vector3 at)
    {
        var piece = world.CreateObject(name, parent);
        piece.LocalPosition = at;
        return piece;
    }

    /// <summary>A flat round shape facing the camera.</summary>
    private static SceneObject Disc(World world, string name, SceneObject parent, Vector3 at, float diameter, Rgba color)
    {
        var disc = Piece(world, name, parent, at);
        UiKit.Mesh(disc, MeshShape.Disc, new Vector3(diameter, diameter, 1f), color);
        return disc;
    }

    private static void Blob(World world, string name, SceneObject parent, Vector3 at, Vector3 size, Rgba color) =>
        UiKit.Mesh(Piece(world, name, parent, at), MeshShape.Sphere, size, color);

    private static void Trunk(World world, SceneObject parent, Vector2 foot, float height, Rgba color)
    {
        var trunk = Piece(world, Scenery, parent, new Vector3(foot + new Vector2(0, height / 2 - 0.1f), -0.15f));
        UiKit.Mesh(trunk, MeshShape.Box, new Vector3(0.14f, height, 0.1f), color);
    }
}
