using Coordination;
using Seesaw.Engine.Core;
using Seesaw.Engine.UI;

namespace LevelMap;

/// <summary>
/// The level start dialog: the level's number, the two booster stocks with at most one booster
/// chosen, Play, an ad for a life, and Close. The choice stays while the player stays on the map.
/// </summary>
public sealed class StartLevel : Component
{
    public const string CheckMark = "\u2714";

    public Label? levelText;
    public Label? spellsText;
    public Label? bombsText;
    public SceneObject? spellsSelected;
    public SceneObject? bombsSelected;
    public Boosters boosterSelected = Boosters.deselected;
    public int levelSelected = 1;
    public GameManager? gameManager;
    public bool isOpen;
    public DisableControls? disableControls;
    public Purchaser? purchaser;
    /// <summary>The booster buttons: a booster with no stock can't be chosen, and its button says so.</summary>
    public Button? spellsButton;
    public Button? bombsButton;

    /// <summary>Shown in the boosters' place while the player has no life to play (scene settings).</summary>
    public SceneObject? outOfLivesPanel;
    public Button? refillButton;
    /// <summary>"Need 300 more coins" under a refill the coins do not cover.</summary>
    public Label? refillNeedText;
    /// <summary>"Next life in 12:34" while a life is on its way.</summary>
    public Label? nextLifeText;

    /// <summary>The refill offer, from the start dialog when the player is out of lives.</summary>
    public void RefillLives()
    {
        if (purchaser is null) return;
        purchaser.BuyRefillLivesWithCoins();
        ShowLivesOffer();
    }

    /// <summary>
    /// With a life (or unlimited lives) the boosters show; without, the dialog says so and offers the
    /// ways back: the refill when the coins allow it (else how many more it needs), the ad for a
    /// life, and the time to the next life.
    /// </summary>
    public void ShowLivesOffer()
    {
        var gm = gameManager ??= GameManager.Of(World);
        if (gm is null) return;
        bool outOfLives = !gm.CanPlay;
        outOfLivesPanel?.SetActive(outOfLives);
        spellsButton?.sceneObject.SetActive(!outOfLives);
        bombsButton?.sceneObject.SetActive(!outOfLives);
        if (!outOfLives) return;
        int short_ = Purchaser.RefillPrice - gm.coins;
        if (refillButton is not null) refillButton.Interactable = short_ <= 0;
        if (refillNeedText is not null)
            refillNeedText.Text = short_ <= 0 ? "" : $"Need {short_} more {(short_ == 1 ? "coin" : "coins")}";
        ShowNextLife();
    }

    private void ShowNextLife()
    {
        if (nextLifeText is null || gameManager is null) return;
        var left = gameManager.TimeToNextLife;
        nextLifeText.sceneObject.SetActive(left is not null);
        if (left is { } shown) nextLifeText.Text = InitLevelMap.NextLifeCaption(shown);
    }

    public override void Update()
    {
        if (!isOpen || outOfLivesPanel is not { ActiveSelf: true }) return;
        // A life that arrives while the dialog is open opens the way to Play.
        if (gameManager is { CanPlay: true }) ShowLivesOffer();
        else ShowNextLife();
    }

    public void startLevel(int levelNumber)
    {
        if (isOpen) return;
        isOpen = true;
        gameManager = GameManager.Of(World);
        World.Log.Log("Start level: " + levelNumber);
        if (levelText is not null) levelText.Text = "Level " + levelNumber;
        int zappers = gameManager?.zappers ?? 0, bombs = gameManager?.bombs ?? 0;
        if (spellsText is not null) spellsText.Text = Number(zappers);
        if (bombsText is not null) bombsText.Text = Number(bombs);
        SetMarkText(spellsSelected);
        SetMarkText(bombsSelected);
        if (spellsButton is not null) spellsButton.Interactable = zappers > 0;
        if (bombsButton is not null) bombsButton.Interactable = bombs > 0;
        // A choice kept from an earlier opening goes if its stock has run out since.
        if (boosterSelected != Boosters.deselected && Stock(boosterSelected) <= 0) selectBooster(boosterSelected);
        levelSelected = levelNumber;
        ShowNotice("");
        ShowLivesOffer();
        Dialogs.Show(sceneObject);
        disableControls?.Disable();
    }

    public void closeStart()
    {
        disableControls?.Enable();
        sceneObject.SetActive(false);
        isOpen = false;
    }

    public void selectSpells() => selectBooster(Boosters.spells);

    public void selectBombs() => selectBooster(Boosters.bombs);

    public void selectBooster(Boosters booster)
    {
        SceneObject? target = null;
        if (booster == Boosters.bombs && bombsSelected is { ActiveSelf: false }) target = bombsSelected;
        else if (booster == Boosters.spells && spellsSelected is { ActiveSelf: false }) target = spellsSelected;
        // Nothing to spend: the booster can't be chosen (it could only be dropped).
        if (target is not null && Stock(booster) <= 0) return;
        deselectAllBoosters();
        if (target is not null)
        {
            target.SetActive(true);
            boosterSelected = booster;
        }
        else boosterSelected = Boosters.deselected;
    }

    public void deselectAllBoosters()
    {
        spellsSelected?.SetActive(false);
        bombsSelected?.SetActive(false);
    }

    /// <summary>Starts the level with the chosen booster, which the game manager takes and saves; with no
    /// life (and no unlimited lives) no level starts.</summary>
    public void StartGame()
    {
        gameManager ??= GameManager.Of(World);
        if (gameManager is null || !gameManager.CanPlay) return;
        gameManager.currentBooster = boosterSelected;
        gameManager.currentLevel = levelSelected;
        gameManager.StartGame();
    }

    public void watchAd()
    {
        if (purchaser is null) return;
        ShowNotice("");
        purchaser.successCallback = AdExited;
        purchaser.BuyLifeWithAd();
    }

    /// <summary>The ad episode is over: the level starts if the player now has a life; an ad skipped or
    /// not shown paid none, and the dialog says so instead.</summary>
    public void AdExited()
    {
        gameManager ??= GameManager.Of(World);
        if (gameManager is null) return;
        if (gameManager.CanPlay)
        {
            StartGame();
            return;
        }
        ShowNotice(NoLifeFromAd);
    }

    public const string NoLifeFromAd = "The ad did not finish: no life was paid.";

    /// <summary>A line in the dialog that says why the level did not start (scene setting).</summary>
    public Label? noticeText;

    private void ShowNotice(string text)
    {
        if (noticeText is null) return;
        noticeText.Text = text;
        noticeText.sceneObject.SetActive(text.Length > 0);
    }

    private int Stock(Boosters booster)
    {
        var gm = gameManager ?? GameManager.Of(World);
        return booster switch
        {
            Boosters.spells => gm?.zappers ?? 0,
            Boosters.bombs => gm?.bombs ?? 0,
            _ => 0,
        };
    }

    private static void SetMarkText(SceneObject? mark)
    {
        if (mark?.GetComponentInChildren<Label>(includeInactive: true) is { } label) label.Text = CheckMark;
    }

    private static string Number(int n) => CountText.Of(n);
}
