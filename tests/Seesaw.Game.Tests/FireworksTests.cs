/*
 * Runs the end-of-level fireworks that the level scene builds, frame by frame, in a test game. A
 * test scores candies through the nested helper, begins the show with the win animation's hook and
 * steps on; after each stepped frame the helper compares the signs with those it last saw up and
 * records new pops. Pace, cap, shared signs, reuse and looks are then checked against the show's
 * own state and these records. Candies are collected before the show begins, and frames have to
 * pass through the helper's own stepping, because pops in frames stepped on the game directly are
 * not recorded.
 */
using Game;
using Game.Layout;
using Scenes;
using Seesaw.Engine.Animation;
using Seesaw.Engine.Core;
using Seesaw.Engine.Particles;
using Seesaw.Engine.Rendering;
using Seesaw.Engine.UI;

public class FireworksTests
{
    /// <summary>The level's real end, as the level scene builds it, around a see-saw, a camera and a
    /// score system; a test sets the show's length and cap, scores candies and begins it as the win does.</summary>
    private sealed class Show : IDisposable
    {
        public readonly TestGame Game = TestGame.OnMap();
        public readonly ScoreSystem Score;
        public readonly Fireworks Fireworks;
        public readonly ShowFireworks Hooks;
        public readonly SceneObject Container;
        /// <summary>
        /// One material for each candy kind, created when the kind is first collected and shared by
        /// later candies of that kind, so a test can check by reference that a rocket wears the
        /// same look.
        /// </summary>
        public readonly Dictionary<string, Material> Looks = new();
        public int FinishedCalls;
        /// <summary>
        /// Frame count at the latest finish, or -1 while the show has not finished. It is taken
        /// inside the listener, so it names the exact frame rather than the end of a longer run.
        /// </summary>
        public long FinishedFrame = -1;
        /// <summary>The points of every sign that popped up, in order, seen frame by frame.</summary>
        public readonly List<string> Popped = new();
        /// <summary>
        /// The points texts seen up after the last stepped frame. A text counts as a new pop when
        /// it enters this set, and it leaves the set once hidden, so a reused sign is counted again
        /// while a sign that stays up is not.
        /// </summary>
        private readonly HashSet<SceneObject> _textsUp = new();

        /// <summary>A show in which every burst pops up its own sign (<paramref name="merge"/> lets
        /// bursts side by side share one).</summary>
        public Show(float duration, int maxFireworks, bool merge = false)
        {
            var w = Game.World;
            var cam = w.CreateObject("Main Camera");
            cam.Tag = "MainCamera";
            cam.AddComponent<Camera>();
            var scoreObj = w.CreateObject("ScoreSystem");
            scoreObj.Tag = "scoreSystem";
            Score = scoreObj.AddComponent<ScoreSystem>();
            var seeSaw = w.CreateObject("SeeSaw");
            var parts = PlayEndOfLevel.Build(w, new EndOfLevelInputs(seeSaw, Score, cam, new Dictionary<string, Rgba>()));
            Fireworks = parts.Fireworks;
            Hooks = parts.ShowFireworks;
            Fireworks.duration = duration;
            Fireworks.maxFireworks = maxFireworks;
            // A zero distance keeps bursts apart, so one pop stands for one candy and the tests
            // can compare counts and texts directly. With merging left on, the distance set by the
            // build stays in force.
            if (!merge) Fireworks.mergeDistance = System.Numerics.Vector2.Zero;
            Container = Fireworks.scoreContainer!;
            Fireworks.finished.AddListener(() => { FinishedCalls++; FinishedFrame = w.Time.FrameCount; });
            Step();
        }

        /// <summary>A collected candy of a kind, scored as in play; its object is hidden or, for a milestone, gone.</summary>
        public Candy Collect(string kind, bool milestone = false)
        {
            var obj = Game.World.CreateObject(kind);
            // The colour grows with the number of kinds known: the first kind gets 0x102030, the
            // second 0x204060. Kinds are therefore told apart by colour as well as by material
            // instance.
            if (!Looks.TryGetValue(kind, out var look)) Looks[kind] = look = new Material(Rgba.Hex((uint)(0x102030 * (Looks.Count + 1))));
            Game.World.CreateObject(kind + "Part", obj).AddComponent<MeshRenderer>().Material = look;   // as the candy art builds it
            Candy candy = milestone ? obj.AddComponent<Milestone>() : obj.AddComponent<Candy>();
            candy.candyName = kind;
            candy.otherCandies = new List<Candy>();
            Score.ScoreCandy(candy);
            // A destroyed milestone leaves no object to read a material from, which is the case
            // the look test needs; a plain candy stays in the world, hidden.
            if (milestone) Game.World.Destroy(obj); else obj.SetActive(false);
            return candy;
        }

        /// <summary>The show switched on and begun in the same frame, by the win animation's own hook.</summary>
        public void Begin() => Hooks.showFireworks();

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                Game.Step();
                // Signs are examined after each single frame, so a sign that comes and goes within
                // a long run is still caught. The points sit on the sign's first child, and both
                // sign and child must be active for the number to count as up.
                foreach (var sign in Container.Children)
                {
                    var text = sign.Children[0];
                    bool up = sign.ActiveSelf && text.ActiveSelf;
                    if (up && _textsUp.Add(text)) Popped.Add(text.GetComponent<Label>()!.Text);
                    else if (!up) _textsUp.Remove(text);
                }
            }
        }

        public void Run(float seconds) => Step(Frames.For(seconds));

        /// <summary>
        /// Rockets launched so far, summed over the entries the show keeps for its candies;
        /// comparing it before and after a step tells whether a rocket left in that frame.
        /// </summary>
        public int Launched => Fireworks.candyFirework.Sum(e => e.candiesShown);

        /// <summary>Signs showing their points now.</summary>
        public int SignsUp => _textsUp.Count;

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void Rockets_leave_at_an_even_pace_and_the_show_ends_once_its_clock_passes_the_duration()
    {
        using var show = new Show(duration: 2f, maxFireworks: 1000);
        for (int i = 0; i < 4; i++) show.Collect("Default");
        show.Begin();
        // Four candies of one kind spread over two seconds: 2 / 4 = 0.5 seconds between launches.
        Assert.Equal(0.5f, show.Fireworks.candyFirework.Single().interval);

        var launchClocks = new List<float>();
        float previous = 0f;
        while (show.FinishedCalls == 0)
        {
            int before = show.Launched;
            show.Step();
            float clock = show.Fireworks.runningCounter;
            if (show.Launched > before) launchClocks.Add(clock);
            Assert.True(show.Launched - before <= 1);
            // Left untouched in the finishing frame, so it ends up holding the clock of the last
            // frame in which the show still ran.
            if (show.FinishedCalls == 0) previous = clock;
            Assert.True(clock < 3f, "the show did not end");
        }
        // Each rocket leaves in the first frame whose show clock has passed its slot.
        Assert.Equal(4, launchClocks.Count);
        // The first slot is at zero, so the first rocket leaves in the first frame, with the clock
        // at one sixtieth of a second.
        Assert.Equal(1f / 60, launchClocks[0], 4);
        for (int s = 1; s < 4; s++)
        {
            // The slots are 0.5, 1.0 and 1.5. The clock must be past the slot, while one frame
            // earlier it was not; the 1e-4 absorbs the rounding of summed frame times.
            Assert.True(launchClocks[s] > s * 0.5f);
            Assert.True(launchClocks[s] - 1f / 60 <= s * 0.5f + 1e-4f);
        }
        // The two bounds together pin the end to the very frame in which the clock crosses two
        // seconds.
        Assert.True(show.Fireworks.runningCounter > 2f && previous <= 2f);
        Assert.False(show.Fireworks.running);

        // Three further seconds show that the finished event is not raised again once the show has
        // stopped.
        show.Run(3f);
        Assert.Equal(1, show.FinishedCalls);
    }

    /// <summary>
    /// Three kinds make three entries, examined in each frame. After three frames 9 have been
    /// counted, still under the cap of 10; the fourth frame reaches it and the show ends, long
    /// before its three seconds are over.
    /// </summary>
    [Fact]
    public void The_default_cap_counts_entries_examined_per_frame_and_ends_a_three_kind_show_in_its_fourth_frame()
    {
        using var show = new Show(duration: 3f, maxFireworks: 10);
        foreach (var kind in new[] { "Red", "Green", "Blue" }) for (int i = 0; i < 5; i++) show.Collect(kind);
        show.Begin();
        long start = show.Game.World.Time.FrameCount;
        show.Run(1f);
        Assert.Equal(start + 4, show.FinishedFrame);
        Assert.Equal(1, show.FinishedCalls);
        Assert.True(show.Launched <= 10);
    }

    /// <summary>
    /// Here the cap is worked out from the number of kinds and the duration, so the clock ends the
    /// show and not the count. Six kinds of six candies give the 36 launches expected.
    /// </summary>
    [Fact]
    public void The_level_s_cap_lets_the_show_play_its_whole_length_with_every_kind_and_launch_every_rocket()
    {
        var kinds = new[] { "Red", "Green", "Blue", "Gold", "Mint", "Plum" };
        using var show = new Show(PlayEndOfLevel.ShowDuration, PlayEndOfLevel.MaxFireworksFor(kinds.Length, PlayEndOfLevel.ShowDuration));
        foreach (var kind in kinds) for (int i = 0; i < 6; i++) show.Collect(kind);
        show.Begin();
        show.Run(PlayEndOfLevel.ShowDuration + 0.5f);
        Assert.Equal(1, show.FinishedCalls);
        Assert.True(show.Fireworks.runningCounter > PlayEndOfLevel.ShowDuration);
        Assert.Equal(36, show.Launched);
    }

    [Fact]
    public void An_empty_show_launches_nothing_and_ends_with_its_duration()
    {
        using var show = new Show(duration: 1f, maxFireworks: 1000);
        show.Begin();
        // At 0.9 seconds the one-second show must still be running, and at 1.1 it must be over:
        // without candies it still waits for its clock.
        show.Run(0.9f);
        Assert.Equal(0, show.FinishedCalls);
        show.Run(0.2f);
        Assert.Equal(1, show.FinishedCalls);
        Assert.DoesNotContain(show.Fireworks.sceneObject.Children, c => c.ActiveSelf && c.Name == "Rocket");
    }

    [Fact]
    public void Each_burst_pops_its_candy_s_points_once_also_after_the_show_has_ended()
    {
        using var show = new Show(duration: 0.4f, maxFireworks: 1000);
        var candies = new[] { show.Collect("Red"), show.Collect("Red"), show.Collect("Blue") };
        show.Begin();
        // Half a second is past the 0.4-second show but before the first burst, so all three
        // rockets are still in flight when the show finishes.
        show.Run(0.5f);
        Assert.Equal(1, show.FinishedCalls);
        Assert.Equal(3, show.Fireworks.liveRockets.Count);
        Assert.Empty(show.Popped);                // nothing has burst yet: the pops come after finished

        show.Run(2.5f);
        Assert.Empty(show.Fireworks.liveRockets);
        // Both sides are sorted because the order of the bursts does not matter here, just that
        // each candy's points appear.
        Assert.Equal(candies.Select(c => c.scoreEarned.ToString()).OrderBy(t => t), show.Popped.OrderBy(t => t));

        // Waits out the last sign's pop with a second to spare, so a repeated pop would be counted
        // and a sign left up would show.
        show.Run(PlayEndOfLevel.ScoreSignPop + 1f);
        Assert.Equal(3, show.Popped.Count);       // once each
        Assert.Equal(0, show.SignsUp);
    }

    [Fact]
    public void Bursts_side_by_side_share_one_sign_so_no_two_numbers_sit_on_each_other()
    {
        // Rockets launched together burst close together; apart, their signs would pile into "4040".
        using var show = new Show(duration: 0.4f, maxFireworks: 1000, merge: true);
        var candies = Enumerable.Range(0, 6).Select(i => show.Collect(i % 2 == 0 ? "Red" : "Blue")).ToList();
        show.Begin();
        int shownTotal = 0;
        var last = new Dictionary<SceneObject, int>();
        for (int frame = 0; frame < 60 * 6; frame++)
        {
            show.Step();
            var texts = show.Container.Children.Where(s => s.ActiveSelf && s.Children[0].ActiveSelf).Select(s => s.Children[0]).ToList();
            // Each pair of visible numbers is compared once. They collide when they are close on
            // both axes; signs one above the other or side by side with enough room pass.
            for (int i = 0; i < texts.Count; i++)
                for (int j = i + 1; j < texts.Count; j++)
                {
                    var d = texts[i].WorldPosition - texts[j].WorldPosition;
                    Assert.False(MathF.Abs(d.X) < 120 && MathF.Abs(d.Y) < 90, $"frame {frame}: two numbers on each other");
                }
            // A shared sign's number can grow while it is up, so its latest value is kept and
            // added once when the sign goes down. Removing the entry at that moment stops a hidden
            // sign from being added again in later frames.
            foreach (var sign in show.Container.Children)
            {
                bool up = sign.ActiveSelf && sign.Children[0].ActiveSelf;
                if (up) last[sign] = int.Parse(sign.Children[0].GetComponent<Label>()!.Text);
                else if (last.Remove(sign, out var points)) shownTotal += points;
            }
        }
        // Signs still up at the end have not been added yet, so their last values are included.
        // Equal totals mean that merging neither loses points nor counts them twice.
        Assert.Equal(candies.Sum(c => c.scoreEarned), shownTotal + last.Values.Sum());
        Assert.True(show.Popped.Count < candies.Count, "some bursts shared a sign");
    }

    [Fact]
    public void A_sign_whose_pop_has_hidden_its_points_shows_the_next_burst_s_points()
    {
        // Launches two seconds apart: each burst comes after the last sign's pop has ended.
        using var show = new Show(duration: 6f, maxFireworks: 1000);
        // Three rockets over six seconds leave 6 / 3 = 2 seconds apart, which gives a sign time to
        // hide before the next burst needs one.
        var candies = new[] { show.Collect("Red"), show.Collect("Red"), show.Collect("Red") };
        show.Begin();
        for (int frame = 0; frame < 60 * 9; frame++)
        {
            show.Step();
            Assert.True(show.SignsUp <= 1, "the bursts are two seconds apart: one sign at a time");
        }
        // Unsorted on purpose: with one rocket after another, the pops must follow the order in
        // which the candies were collected.
        Assert.Equal(candies.Select(c => c.scoreEarned.ToString()), show.Popped);
        Assert.Equal(2, show.Container.Children.Count);   // the template and the one sign it took
        Assert.Empty(show.Fireworks.liveRockets);
    }

    [Fact]
    public void A_reserved_show_flies_the_rockets_and_pops_the_signs_made_before_it()
    {
        using var show = new Show(duration: 1f, maxFireworks: 1000);
        for (int i = 0; i < 8; i++) show.Collect(i % 2 == 0 ? "Red" : "Blue");
        show.Fireworks.Reserve(candies: 8, kinds: 2);
        // Copies of the child lists, taken before the show. The final comparison is against these
        // same objects in the same order, so a rocket or sign created during the show would make
        // it fail.
        var rockets = show.Fireworks.sceneObject.Children.ToList();
        var signs = show.Container.Children.ToList();
        Assert.Equal(9, rockets.Count);                   // the template and all eight: every one is up at once
        Assert.All(rockets, r => Assert.False(r.ActiveSelf));
        show.Begin();
        show.Run(4f);
        Assert.Equal(8, show.Launched);
        Assert.Empty(show.Fireworks.liveRockets);
        Assert.Equal(rockets, show.Fireworks.sceneObject.Children);
        Assert.Equal(signs, show.Container.Children);
    }

    [Fact]
    public void A_rocket_gone_before_its_burst_was_seen_leaves_the_live_list_and_the_others_are_still_examined()
    {
        using var show = new Show(duration: 0.2f, maxFireworks: 1000);
        show.Collect("Red"); show.Collect("Red"); show.Collect("Red");
        show.Begin();
        show.Run(0.3f);
        // Copied to an array because the show changes its live list while the test still needs the
        // destroyed rocket.
        var rockets = show.Fireworks.liveRockets.ToArray();
        Assert.Equal(3, rockets.Length);
        show.Game.World.Destroy(rockets[0]);
        show.Step();
        Assert.DoesNotContain(rockets[0], show.Fireworks.liveRockets);
        // The two rockets left must still burst and leave the list; the destroyed one pops no
        // points, hence two pops for three candies.
        show.Run(2.5f);
        Assert.Empty(show.Fireworks.liveRockets);
        Assert.Equal(2, show.Popped.Count);
    }

    [Fact]
    public void Rockets_take_their_candy_s_shared_look_and_a_reached_milestone_s_rocket_its_kind_s_colour()
    {
        using var show = new Show(duration: 0.2f, maxFireworks: 1000);
        var red = show.Collect("Red");
        var goal = show.Collect("Goal", milestone: true);
        var goalLook = new Material(Rgba.Hex(0x00FF88));
        // The milestone's object is already gone, so its rocket has to find its look by kind. This
        // material is another instance than the one the helper made for the kind, so the reference
        // check proves where the look came from.
        show.Fireworks.kindMaterials["Goal"] = goalLook;
        show.Begin();
        show.Run(0.3f);
        var looks = show.Fireworks.liveRockets.Select(r => r.GetComponent<ParticleRenderer>()!.Material).ToArray();
        Assert.Same(show.Looks["Red"], looks[0]);
        Assert.Same(goalLook, looks[1]);
        Assert.Equal(new[] { red.scoreEarned, goal.scoreEarned }, show.Fireworks.liveRockets.Select(r => r.GetComponent<ShownCandyCounter>()!.score).ToArray());
    }

    [Fact]
    public void Spent_rockets_are_put_away_and_fly_again_in_the_next_show()
    {
        using var show = new Show(duration: 0.3f, maxFireworks: 1000);
        show.Collect("Red"); show.Collect("Red"); show.Collect("Blue");
        show.Begin();
        show.Run(3.5f);
        // The template is also named "Rocket" and has to be left out to count the launched ones.
        var rockets = show.Fireworks.sceneObject.Children.Where(c => c.Name == "Rocket" && c != show.Fireworks.rocketTemplate).ToList();
        Assert.Equal(3, rockets.Count);
        Assert.All(rockets, r => Assert.False(r.ActiveSelf));
        Assert.Equal(3, show.Popped.Count);

        // Nothing is collected in between: the second show launches the same three scored candies
        // again, so the same rocket objects must serve and the pops rise from 3 to 6.
        show.Begin();
        show.Run(3.5f);
        Assert.Equal(rockets, show.Fireworks.sceneObject.Children.Where(c => c.Name == "Rocket" && c != show.Fireworks.rocketTemplate));
        Assert.Equal(6, show.Popped.Count);           // the rockets burst again, each with its points
        Assert.Empty(show.Fireworks.liveRockets);
    }
}
