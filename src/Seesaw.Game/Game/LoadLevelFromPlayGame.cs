using Coordination;
using Seesaw.Engine.Core;

namespace Game
{
    /// <summary>Leaves the level scene: to a replay or the map, or to the after-game ad scene.</summary>
    public sealed class LoadLevelFromPlayGame : Component
    {
        private GameManager? gameManager;

        public override void Start() => gameManager = GameManager.Of(World);

        public void LoadLevelMap() => gameManager?.LoadNextLevel();

        public void LoadAdScreen() => gameManager?.LoadAdScreen();
    }
}
