using System.Numerics;
using Seesaw.Engine.Core;
using Seesaw.Engine.UI;

namespace Seesaw.Platform.UI;

/// <summary>How the stand-ins' own cards (the ad card, the sign-in question) place their parts.</summary>
internal static class CardWidgets
{
    /// <summary>A new child of <paramref name="parent"/> at (x, y) from its centre, carrying one user-interface element.</summary>
    public static T Widget<T>(World world, string name, SceneObject parent, float x, float y) where T : UiElement, new()
    {
        var obj = world.CreateObject(name, parent);
        obj.LocalPosition = new Vector3(x, y, 0);
        return obj.AddComponent<T>();
    }
}
