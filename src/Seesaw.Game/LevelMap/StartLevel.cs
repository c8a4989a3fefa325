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
