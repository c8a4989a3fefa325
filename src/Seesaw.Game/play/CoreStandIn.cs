// TEMPORARY: the few game-manager members level play uses, until the core branch is merged.
// Deleted on merge; nothing else may grow here.
using Seesaw.Engine.Core;

namespace LevelMap
{
    public enum Boosters { deselected = 0, spells = 1, bombs = 2 }
}

namespace Coordination
{
    public sealed class GameManager : Component
    {
        public LevelMap.Boosters currentBooster;
        public int currentLevel = 1;
        public bool retryLevel;
        public bool isLevelMap;
        public int levelComplete { get; set; }
        public int zappers { get; set; } = 5;
        public int bombs { get; set; } = 6;
        public int currentCoins = 2000;
        /// <summary>
        /// Reads and writes currentCoins, so both names share one balance.
        /// </summary>
        public int coins { get => currentCoins; set => currentCoins = value; }
        public int lives { get; set; } = 3;
        public int indicateGameObjectiveTutorialRun { get; set; }
        public int indicateMovingSliderTutorialRun { get; set; }
        public bool unlimitedLivesEnabled { get; set; }
        public int SaveCount;
        /// <summary>
        /// Nothing clamps the sum: adding -1 at 0 lives gives -1.
        /// </summary>
        public void AddLives(int n) => lives += n;
        public bool isLivesUnlimited() => unlimitedLivesEnabled;
        /// <summary>
        /// Only counts the call and logs the time; no state is written out.
        /// </summary>
        public void Save() { SaveCount++; World.Log.LogFormat("Should be saving! {0}", World.Clock.Now); }
        public void StartGame() { isLevelMap = false; World.Scenes.LoadScene("Play"); }
        /// <summary>
        /// Replays only if a retry is set and a life remains; otherwise the map loads.
        /// PlainLevelEnd takes the life first, so losing with 1 life arrives here with 0 and goes
        /// to "Level" even when retryLevel is true.
        /// </summary>
        public void LoadNextLevel()
        {
            if (retryLevel && lives >= 1) { isLevelMap = false; World.Scenes.LoadScene("Play"); }
            else { isLevelMap = true; World.Scenes.LoadScene("Level"); }
        }
    }
}
