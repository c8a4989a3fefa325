/*
 * Checks how Candies turns a level's text rows into placed copies of templates, and what touching
 * those copies does to the score. NewGrid builds a game with the loader's container switched off.
 * A test then fills in the layouts and calls Start, which sets the level and switches the
 * container on. That order matters, because the loader reads its layouts when it starts. The last
 * test loads the real play scene instead, with a level number beyond the last.
 */
using System.Numerics;
using Coordination;
using Game.Movement;
using Game.Tests;
using Seesaw.Engine.Core;
using Seesaw.Engine.Physics;

namespace Game.Layout.Tests;

public class LayoutTests
{
    /// <summary>
    /// Bundles the objects a test arranges or inspects, all belonging to one world.
    /// </summary>
    private sealed class Grid
    {
        public World World = null!;
        public GameManager Gm = null!;
        public ScoreSystem Score = null!;
        public SceneObject Holder = null!;
        public Candies Candies = null!;
        public HandTutorialPositioner Hand = null!;

        /// <summary>
        /// Templates sit under the inactive Holder, so they stay dormant themselves, while their
        /// copies come alive under the active Candies container.
        /// </summary>
        public Candy Template(string name, bool milestone = false)
        {
            var obj = World.CreateObject(name, Holder);
            Candy candy = milestone ? obj.AddComponent<Milestone>() : obj.AddComponent<Candy>();
            candy.candyName = name;
            obj.AddComponent<BoxVolume>().IsTrigger = true;
            return candy;
        }

        /// <summary>
        /// The table keeps the order it is given and may repeat a character, which the lookup test
        /// relies on.
        /// </summary>
        public CandyLayoutEntry Layout(int level, string[] rows, params (char C, Candy T)[] table)
        {
            var layout = World.CreateObject("Layout", Holder).AddComponent<CandyLayout>();
            layout.layout = rows;
            layout.candy = table.Select(e => new CandyEntry { character = e.C, candyTemplate = e.T }).ToArray();
            return new CandyLayoutEntry { level = level, layout = layout };
        }

        /// <summary>
        /// A fresh list in placement order, row by row and left to right. Gaps have no object, so
        /// an index here counts placed copies and not columns.
        /// </summary>
        public List<SceneObject> Placed => Candies.sceneObject.Children.ToList();

        public void Start(int level)
        {
            Gm.currentLevel = level;
            Candies.sceneObject.SetActive(true);
            World.Step(2); // the loader's start, then the copies' own
        }
    }

    /// <summary>
    /// The container is made inactive before Candies is added, so the loader cannot start until the
    /// test has set its layouts.
    /// </summary>
    private static Grid NewGrid(TempFolder folder)
    {
        var game = TestGame.AtTitle(new GameStart { Folder = folder.Path });
        var g = new Grid { World = game.World, Gm = game.Gm };
        var scoreObject = g.World.CreateObject("ScoreSystem");
        scoreObject.Tag = "scoreSystem";
        g.Score = scoreObject.AddComponent<ScoreSystem>();
        g.Score.seeSaw = g.World.CreateObject("SeeSaw");
        g.Score.seeSaw.AddComponent<Seesaw.Engine.Animation.Animator>();
        g.Holder = g.World.CreateObject("Templates");
        g.Holder.SetActive(false);
        var container = g.World.CreateObject("Candies");
        container.SetActive(false);
        g.Candies = container.AddComponent<Candies>();
        g.Hand = g.World.CreateObject("Hand").AddComponent<HandTutorialPositioner>();
        g.Candies.tutorialPositioner = g.Hand;
        return g;
    }

    [Fact]
    public void The_grid_places_one_copy_per_mapped_cell_and_a_dot_leaves_a_gap()
    {
        using var folder = new TempFolder();
        var g = NewGrid(folder);
        var x = g.Template("Berry");
        g.Candies.layouts = [g.Layout(1, ["x.x", "xx"], ('x', x))];
        // Column c lands at x = left + c * spacingLeft and row r at y = top - r * spacingTop. The
        // second x of "x.x" is column 2, so -1 + 2 = 1, and the next row drops to 5 - 1 = 4. Rows
        // may differ in length.
        g.Candies.left = -1; g.Candies.top = 5; g.Candies.spacingLeft = 1; g.Candies.spacingTop = 1;
        g.Start(1);

        Assert.Equal(
            new[] { new Vector3(-1, 5, 0.8f), new Vector3(1, 5, 0.8f), new Vector3(-1, 4, 0.8f), new Vector3(0, 4, 0.8f) },
            g.Placed.Select(o => o.LocalPosition));
        Assert.All(g.Placed, o => Assert.Same(g.Candies.collectAudioSource, o.GetComponent<Candy>()!.collectAudioSource));
    }

    [Fact]
    public void The_first_entry_for_a_character_wins_and_case_matters()
    {
        using var folder = new TempFolder();
        var g = NewGrid(folder);
        var first = g.Template("First");
        var second = g.Template("Second");
        var upper = g.Template("Upper");
        // Two entries share 'x' and neither x cell may take the second one. 'X' has to find its
        // own entry and not fall back on 'x'.
        g.Candies.layouts = [g.Layout(1, ["xxX"], ('x', first), ('x', second), ('X', upper))];
        g.Start(1);
        Assert.Equal(new[] { "First", "First", "Upper" }, g.Placed.Select(o => o.GetComponent<Candy>()!.candyName));
    }

    [Fact]
    public void A_level_uses_the_entry_at_its_position_whatever_the_entry_says()
    {
        using var folder = new TempFolder();
        var g = NewGrid(folder);
        var a = g.Template("A");
        var b = g.Template("B");
        var c = g.Template("C");
        // The level fields are deliberately out of step with the positions: level 3 takes the
        // third entry, index 2, although that entry says 2.
        g.Candies.layouts = [g.Layout(7, ["a"], ('a', a)), g.Layout(1, ["b"], ('b', b)), g.Layout(2, ["c"], ('c', c))];
        g.Start(3);
        Assert.Equal("C", g.Placed.Single().GetComponent<Candy>()!.candyName);
    }

    [Fact]
    public void The_tutorial_hand_points_at_the_first_milestone_in_reading_order_unless_one_is_set()
    {
        using var folder = new TempFolder();
        var g = NewGrid(folder);
        var star = g.Template("Star", milestone: true);
        var candy = g.Template("Berry");
        g.Candies.layouts = [g.Layout(1, ["..o*", "*..."], ('*', star), ('o', candy))];
        g.Start(1);
        // The dots place nothing, so Placed holds the berry at 0, this star at 1 and the second
        // row's star at 2.
        Assert.Same(g.Placed[1], g.Hand.referenceObject); // row 0, column 3 comes before row 1, column 0
        Assert.Equal(2, g.Score.milestoneCount);

        // A second game with its own folder shares no save or scene with the first. Its hand
        // already has a target, which the loader must leave alone.
        using var folder2 = new TempFolder();
        var h = NewGrid(folder2);
        var preset = h.World.CreateObject("Preset");
        h.Hand.referenceObject = preset;
        h.Candies.layouts = [h.Layout(1, ["*"], ('*', h.Template("Star", milestone: true)))];
        h.Start(1);
        Assert.Same(preset, h.Hand.referenceObject);
    }

    [Fact]
    public void Only_a_flying_box_collects_a_candy_while_anything_reaches_a_milestone()
    {
        using var folder = new TempFolder();
        var g = NewGrid(folder);
        g.Candies.layouts = [g.Layout(1, ["o*"], ('o', g.Template("Berry")), ('*', g.Template("Star", milestone: true)))];
        g.Start(1);
        var candy = g.Placed[0].GetComponent<Candy>()!;
        var milestone = g.Placed[1];
        var box = g.World.CreateObject("Box").AddComponent<velocityOnBounce>();

        // The handler is called directly, so no physics contact is needed. With isInAir still
        // false the touch changes neither the candy nor the score.
        candy.OnTriggerEnter(box.sceneObject);
        Assert.True(candy.sceneObject.ActiveSelf);
        Assert.Equal(0, g.Score.score);

        box.isInAir = true;
        candy.OnTriggerEnter(box.sceneObject);
        Assert.False(candy.sceneObject.ActiveSelf);
        Assert.False(candy.sceneObject.IsDestroyed); // kept for the fireworks
        // One candy is worth 2 points here.
        Assert.Equal(2, g.Score.score);

        // A bare object with no components is enough to take a milestone, which is destroyed where
        // the candy was merely switched off.
        milestone.GetComponent<Milestone>()!.OnTriggerEnter(g.World.CreateObject("Anything"));
        Assert.True(milestone.IsDestroyed);
        Assert.Equal(1, g.Score.milestones);
        // The candy and the milestone both count as hit targets, while milestones counts the star
        // alone.
        Assert.Equal(2, g.Score.quantityOfHitTargets);
    }

    [Fact]
    public void A_level_without_a_layout_is_not_started_and_the_map_comes_back()
    {
        using var folder = new TempFolder();
        // One past the last level, so no layout exists for it.
        var (world, gm) = PlayTestGame.WithManager(folder.Path, level: Coordination.GameManager.NumberOfLevels + 1);
        gm.retryLevel = true;
        world.Scenes.LoadNow(Scenes.PlayScene.Name);
        world.Step();

        // A single step is enough for the error to be logged and the map to be the active scene
        // again, with the manager's map flag set to match.
        Assert.Contains(world.Log.Lines, l => l.Level == Seesaw.Engine.Services.LogLevel.Error && l.Text.Contains($"Level {Coordination.GameManager.NumberOfLevels + 1} has no layout"));
        Assert.Equal("Level", world.Scenes.ActiveScene!.Name);
        Assert.True(gm.isLevelMap);
    }
}
