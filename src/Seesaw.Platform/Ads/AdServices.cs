using Seesaw.Engine.Core;

namespace Seesaw.Platform.Ads;

/// <summary>
/// The world's two ad services, sharing one set of outcome settings and one card presenter.
/// They are installed when the world is made; a world without them fails where they are asked for.
/// </summary>
public static class AdServices
{
    public static void Install(World world, AdStandInSettings? settings = null)
    {
        settings ??= new AdStandInSettings();
        var presenter = new AdCardPresenter(world, settings);
        world.SetService(settings);
        world.SetService(new AdUnitService(world, settings, presenter));
        world.SetService(new PlacementAdService(world, settings, presenter));
    }

    public static AdUnitService AdUnits(World world) => world.RequireService<AdUnitService>();

    public static PlacementAdService Placements(World world) => world.RequireService<PlacementAdService>();

    public static AdStandInSettings Settings(World world) => world.RequireService<AdStandInSettings>();
}
