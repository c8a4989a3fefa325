/*
 * Checks that GetOrAdd keeps one value per type in each world, and that RequireService throws with
 * the type's name when nothing is registered.
 */
using Seesaw.Engine.Core;

namespace Seesaw.Engine.Tests.Core;

public class WorldServicesTests
{
    private sealed class Registry { public int Uses; }

    [Fact]
    public void A_per_world_value_is_made_once_per_world_and_a_missing_service_fails_naming_it()
    {
        var one = new World();
        var other = new World();
        // The second call must return the same object, or the count would not reach 2.
        one.GetOrAdd<Registry>().Uses++;
        one.GetOrAdd<Registry>().Uses++;
        Assert.Equal(2, one.GetOrAdd<Registry>().Uses);
        Assert.Equal(0, other.GetOrAdd(() => new Registry()).Uses);   // worlds side by side keep their own

        var missing = Assert.Throws<InvalidOperationException>(() => one.RequireService<IDisposable>());
        Assert.Contains("IDisposable", missing.Message);
    }
}
