/*
 * Loads the map scene without stepping it and checks which bands start out active.
 */
using Coordination;

namespace Scenes.Tests;

public class MapChunkCullingTests
{
    [Fact]
    public void The_frame_that_builds_the_map_draws_only_the_bands_in_view()
    {
        using var folder = new TempFolder();
        var world = TestGame.NewWorld(folder.Path);
        world.Scenes.LoadNow(SceneNames.LevelMap); // built, nothing started yet: what the first map frame draws

        var bands = world.AllObjects().Where(o => o.Name.StartsWith("MapChunk")).ToList();
        // Compared in order: bands 0 to 2 active, all later ones not. The count below makes sure
        // there are later ones.
        Assert.Equal(bands.Select((_, i) => i < 3), bands.Select(b => b.ActiveSelf));
        Assert.True(bands.Count > 3);
    }
}
