using Coordination;
using Game.Layout;
using LevelMap;
using Seesaw.Engine.Animation;
using Seesaw.Engine.Core;
using Seesaw.Engine.UI;

namespace Game;

/// <summary>
/// The level's scorekeeper: points per hit grow in steps, times the candy's and the booster's
/// factors; coins follow the score; the last milestone wins the level.
/// </summary>
public sealed class ScoreSystem : Component
{
    public int ProgressionPerCandy = 2;
    public int candiesBeforeProgression = 7;
    public Label? scoreText;
    public Label? milestoneText;
    public SceneObject? seeSaw;
    public int spellsEarned;
    public int bombsEarned;
    public int livesEarned;
    public int multiplierOnBoosterSpell = 3;
    public int multiplierOnBoosterBomb = 5;
    public int score;
    public int currentLevel;
    public int coinsEarned;
    public int scoreRequiredToEarnPerCoin = 12480;
    public int milestones;
    public int milestoneCount;
    public bool finished;
    public GameManager? gameManager;
    public int quantityOfHitTargets;
    public Dictionary<string, Candy> candies = new();
    /// <summary>The scores of the level's stars (scene setting, from the level data).</summary>
    public StarScores starScores;
    /// <summary>Booked at the win: the stars this play earned, and whether it beat the level's best score.</summary>
    public int starsEarned;
    public bool newBest;

    // The labels' texts, rewritten in their own buffers only when a number changes.
    private int _shownScore = -1, _shownMilestones = -1, _shownMilestoneCount = -1;

    // Room for every candy of each kind, made as the candies start, so that collecting one allocates nothing.
    private readonly Dictionary<string, List<Candy>> _roomByKind = new();
    private readonly Dictionary<string, int> _expectedByKind = new();

    public override void Start()
    {
        candies = new Dictionary<string, Candy>(16);
        gameManager = GameManager.Of(World);
        currentLevel = gameManager!.currentLevel;
        score = 0;
        OutputScore();
    }

    public void OutputScore()
    {
        if (scoreText is not null && _shownScore != score)
        {
            scoreText.SetText($"{score}");
            _shownScore = score;
        }
        // Every level has a star: none counted yet means the stars have not started, and "0/0" would be a wrong count.
        if (milestoneText is not null && milestoneCount > 0 && (_shownMilestones != milestones || _shownMilestoneCount != milestoneCount))
        {
            milestoneText.SetText($"{milestones}/{milestoneCount}");
            _shownMilestones = milestones;
            _shownMilestoneCount = milestoneCount;
        }
    }

    public void ScoreCandy(Candy candy)
    {
        quantityOfHitTargets += 1;
        int n = quantityOfHitTargets;
        int m = gameManager!.currentBooster switch
        {
            Boosters.spells => multiplierOnBoosterSpell,
            Boosters.bombs => multiplierOnBoosterBomb,
            _ => 1,
        };
        int p = (int)MathF.Ceiling((float)n / candiesBeforeProgression) * ProgressionPerCandy * candy.scoreMultiplier;
        score = SaturatingCount.Add(score, p * m);
        coinsEarned = score / scoreRequiredToEarnPerCoin;
        candy.scoreEarned = p;
        if (candies.TryGetValue(candy.candyName, out var first))
        {
            first.candyQuantity += 1;
            first.otherCandies.Add(candy);
        }
        else
        {
            candies.Add(candy.candyName, candy);
            if (_roomByKind.TryGetValue(candy.candyName, out var room))
            {
                room.Clear();
                candy.otherCandies = room;
            }
            candy.otherCandies.Add(candy);
            candy.candyQuantity = 1;
        }
        OutputScore();
    }

    /// <summary>A candy of the level has started: keeps room for it among the collected of its kind.</summary>
    public void Expect(Candy candy)
    {
        // The level's candies start together, in its first frame.
        if (!_roomByKind.TryGetValue(candy.candyName, out var room)) _roomByKind[candy.candyName] = room = new List<Candy>();
        int expected = _expectedByKind.GetValueOrDefault(candy.candyName) + 1;
        _expectedByKind[candy.candyName] = expected;
        room.EnsureCapacity(expected);
    }

    public void MilestoneCount()
    {
        milestoneCount += 1;
        OutputScore();
    }

    public void ScoreMilestone()
    {
        milestones += 1;
        OutputScore();
        CheckIfFinished();
    }

    public void CheckIfFinished()
    {
        if (milestones != milestoneCount || finished) return;
        if (currentLevel > gameManager!.levelComplete) gameManager.levelComplete += 1;
        currentLevel += 1;
        finished = true;
        // Won: the level is done, and saved so, even if the game closes during the win show.
        gameManager.LevelEnded();
        gameManager.Save();
        seeSaw!.GetComponent<Animator>()!.SetTrigger(SeeSawStates.Triggers.LandAfterFinish);
    }

    /// <summary>Books the won level's earnings, stars and best score into the player's records and saves.</summary>
    public void FinishGame()
    {
        // The level won is the one before currentLevel, which moved on at the last milestone.
        starsEarned = starScores.StarsFor(score);
        newBest = gameManager!.side.BookWin(currentLevel - 1, score, starsEarned);
        gameManager.currentLevel = currentLevel;
        gameManager.AddZappers(spellsEarned);
        gameManager.AddBombs(bombsEarned);
        gameManager.AddCoins(coinsEarned);
        gameManager.AddLives(livesEarned);
        gameManager.Save();
    }
}
