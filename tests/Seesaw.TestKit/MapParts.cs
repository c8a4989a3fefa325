using System.Numerics;
using LevelMap;
using Seesaw.Engine.UI;

namespace Seesaw.TestKit;

/// <summary>What map tests look at: the map's components, its level buttons and dialogs, and gestures on it.</summary>
public static class MapParts
{
    extension(TestGame game)
    {
        public InitLevelMap Init => game.World.FindObjectOfType<InitLevelMap>()!;
        public Scroll Scroll => game.World.FindObjectOfType<Scroll>()!;
        public DisableControls Controls => game.World.FindObjectOfType<DisableControls>()!;

        /// <summary>The level dialog, shown or hidden.</summary>
        public StartLevel StartDialog => game.World.FindObjectsOfType<StartLevel>().FirstOrDefault()
            ?? FindHidden<StartLevel>(game, "StartLevelDialog");

        public LevelSelector Level(int n) => game.World.Find("Level" + n)!.GetComponent<LevelSelector>()!;

        public Button ButtonNamed(string name) => game.World.Find(name)!.GetComponent<Button>()!;

        public Vector2 CentreOf(string name) => game.World.CentreOf(name);

        /// <summary>Press on a point, hold for some seconds, release there.</summary>
        public void Press(Vector2 at, float holdSeconds) => game.World.Hold(at, holdSeconds);

        /// <summary>A drag from one point to another in even steps, one a frame.</summary>
        public void Drag(Vector2 from, Vector2 to, int steps = 10) => game.World.Drag(from, to, steps);
    }

    private static T FindHidden<T>(TestGame game, string name) where T : class
    {
        foreach (var o in game.World.AllObjects())
            if (o.Name == name && o.GetComponent<T>() is { } c) return c;
        throw new InvalidOperationException($"no '{name}'");
    }
}
