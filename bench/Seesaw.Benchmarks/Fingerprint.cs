using Game;

namespace Seesaw.Benchmarks;

/// <summary>
/// <c>-- fingerprint [--seeds 1,2]</c>: plays every level with the built-in player and prints per
/// level and seed the frames, score, outcome, the level's physics steps and a hash of both boxes' places on every frame, so a
/// speed-up can be checked to leave play exactly as it was (compare two runs' output).
/// </summary>
public static class Fingerprint
{
    public static void Run(string[] args)
    {
        int[] seeds = args is ["--seeds", var list, ..] ? list.Split(',').Select(int.Parse).ToArray() : [1, 2];
        int levels = PlayContent.LoadDefault().Levels.Count;
        foreach (int seed in seeds)
            for (int level = 1; level <= levels; level++)
                Console.WriteLine(Of(level, seed));
    }

    public static string Of(int level, int seed)
    {
        using var run = new AutoplayedLevel(level, seed: seed);
        long stepsBefore = run.World.Physics.StepCount; // the title's and the map's frames are not the level's
        run.Frame();
        run.Frame();
        var score = run.World.FindWithTag("scoreSystem")!.GetComponent<ScoreSystem>()!;
        var boxes = run.World.FindObjectsOfType<Game.Movement.velocityOnBounce>().ToArray();
        ulong hash = 14695981039346656037UL;
        int frames = 0, fallen = 0;
        bool finished = false;
        int lastScore = 0;
        while (run.InPlay && frames < 60 * 300)
        {
            run.Frame();
            frames++;
            if (!run.InPlay) break;
            finished = score.finished;
            lastScore = score.score;
            fallen = boxes.Count(b => b.hasFallen);
            foreach (var b in boxes)
            {
                var p = b.sceneObject.WorldPosition;
                foreach (float f in (ReadOnlySpan<float>)[p.X, p.Y, p.Z])
                    hash = (hash ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
            }
            hash = (hash ^ (uint)score.score) * 1099511628211UL;
        }
        return $"level {level,2} seed {seed}: frames {frames} score {lastScore} finished {finished} fallen {fallen} steps {run.World.Physics.StepCount - stepsBefore} hash {hash:x16}";
    }
}
