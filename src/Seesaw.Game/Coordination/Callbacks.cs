namespace Coordination;

// Every callback names one target; storing a new one replaces the old.

/// <summary>Saved data has been read and applied to the game manager.</summary>
public delegate void SaveGameLoaded();

/// <summary>A saved record was found and converted.</summary>
public delegate void DataAvailable(GameDataEntry gde);

/// <summary>The read did not start.</summary>
public delegate void DataReadError(string message);

/// <summary>There is no saved record for this player.</summary>
public delegate void NewUser();

/// <summary>The player is signed in.</summary>
public delegate void UserLoggedIn();
