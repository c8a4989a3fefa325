using Seesaw.Engine.Core;

namespace Seesaw.Platform.Ads;

/// <summary>
/// The world's two ad services, sharing one set of outcome settings and one card presenter.
/// The program installs them at start; a game part that asks first installs the defaults.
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

    public static AdUnitService AdUnits(World world)
    {
        if (world.GetService<AdUnitService>() is null) Install(world);
        return world.GetService<AdUnitService>()!;
    }

    public static PlacementAdService Placements(World world)
    {
        if (world.GetService<PlacementAdService>() is null) Install(world);
        return world.GetService<PlacementAdService>()!;
    }

    public static AdStandInSettings Settings(World world)
    {
        if (world.GetService<AdStandInSettings>() is null) Install(world);
        return world.GetService<AdStandInSettings>()!;
    }
}
