using Seesaw.Engine.Core;

namespace Coordination;

// Start-up at the title and loading of the saved record.
public sealed partial class GameManager
{
    /// <summary>At the title: show the stored cloud-save switch; with no readable file, save the defaults.</summary>
    public override void Start()
    {
        if (toggleButton is null) return;
        var stored = dm.ReadLocalStorage();
        if (stored is not null)
        {
            toggleButton.currentSetting = dm.GetCloudToggleState();
            World.Log.Log("Toggle state: " + (toggleButton.currentSetting ? "True" : "False"));
        }
        else
        {
            Save();
        }
        // A player whose progress is gone, or came back from the copy, must learn why on the title, not only from the log.
        if (statusText is null) return;
        if (dm.RestoredFromPrevious)
            statusText.Text = (dm.SetAsideSaveFile is null ? "The save file was missing" : "The save file could not be read")
                + ": your progress was restored\nfrom the copy kept beside it.";
        else if (dm.SetAsideSaveFile is not null)
            statusText.Text = "The save file could not be read: a new game starts.\nThe old file was kept beside it.";
    }

    /// <summary>The title's start control: register, commit the switch, sign in if needed, load.</summary>
    public void StartApp()
    {
        var registry = GameManagerRegistry.Of(World);
        if (registry.manager == this)
        {
            // A second press must not undo a start-up under way; but one that stopped on a cloud
            // problem starts again, with the switch as it now stands (off: plays on locally).
            if (cloudProblemShown) Retry();
            return;
        }
        SetProgress(25);
        if (registry.manager is { IsDestroyed: false })
        {
            World.Destroy(sceneObject);
            return;
        }
        registry.manager = this;
        World.DontDestroyOnLoad(sceneObject);
        CommitSwitchAndSignIn();
    }

    private void CommitSwitchAndSignIn()
    {
        dm.SetCloudToggleState(toggleButton?.currentSetting ?? false, SwitchWritten);
        if (!dm.GetCloudToggleState())
        {
            SignedIn();
            return;
        }
        BeginCloudStartUp();
    }

    /// <summary>Signed in (or no sign-in needed): load the record.</summary>
    public void SignedIn()
    {
        SetProgress(75);
        Load(DataFromServerLoaded);
    }

    /// <summary>Reads the record and applies it, then calls <paramref name="sgl"/>.</summary>
    public void Load(SaveGameLoaded sgl)
    {
        this.sgl = sgl;
        World.Log.LogFormat("Should be loading! {0}", World.Clock.Now);
        World.Log.Log("Should be calling gamedata");
        dm.ReadGameData(IsDataAvailable, DataReadError, NewUser);
    }

    public void IsDataAvailable(GameDataEntry dataAvailable)
    {
        World.Log.Log("IsDataAvailable");
        // With cloud save on, the cloud's record is weighed against this computer's first.
        if (cloudStartUp && !recordChosen)
        {
            ChooseRecord(dataAvailable);
            return;
        }
        ApplyRecord(dataAvailable);
    }

    private void ApplyRecord(GameDataEntry dataAvailable)
    {
        BringIntoRange(dataAvailable);
        foreach (var field in SaveFields.All) field.Apply(dataAvailable, this);
        World.Log.Log("There should be " + coins + " coins");
        LoadSideRecordThen(sgl);
    }

    // The side record is read once the save is in, from the same place; the map opens with both.
    private void LoadSideRecordThen(SaveGameLoaded? next)
    {
        dm.ReadSideRecord(record =>
        {
            side = record;
            sideRecordLoaded = true;
            ChargeLevelLeftInPlay();
            next?.Invoke();
        }, DataReadError);
    }

    // A record edited by hand or written by a faulty peer can hold values the game never makes
    // (lives -5, level 999 of 17): they are brought to the nearest valid value, and the log says so once.
    private void BringIntoRange(GameDataEntry entry)
    {
        List<string>? changes = null;
        foreach (var field in SaveFields.All)
            if (field.BringIntoRange(entry) is { } change) (changes ??= []).Add(change);
        if (changes is not null)
            World.Log.LogError("The saved record had values out of range, now brought into range: " + string.Join(", ", changes));
    }

    public void DataReadError(string message)
    {
        World.Log.LogError("ERROR reading from cloud: " + message);
        if (cloudStartUp) CloudStartUpFailed("Your cloud save could not be loaded.");
    }

    public void NewUser()
    {
        if (cloudStartUp && !recordChosen)
        {
            ChooseRecord(null);
            return;
        }
        KeepNewPlayerValues();
    }

    private void KeepNewPlayerValues()
    {
        World.Log.Log("No data returned");
        LoadSideRecordThen(sgl);
    }

    public void DataFromServerLoaded()
    {
        cloudStartUp = false;
        SetProgress(100);
        World.Log.Log("DataFromServerLoaded success");
        afterTitleScreen = true;
        afterTitleScreenFrame = World.Time.FrameCount;
    }

    // The trace line lets a test or a log reader follow the bar through 25, 75 and 100.
    private void SetProgress(int percent)
    {
        sliderValue = percent;
        World.Log.Log("Loading " + percent + "%");
    }
}
