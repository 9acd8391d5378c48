using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// The interface's pictures are named by what they show ("round", "icon:heart", "avatar:Wolf") and drawn from
/// shapes, so documents can name them without an asset file. Installing this lets the asset registry make such a
/// sprite on first request; call it once at start-up, before scenes or templates are read.
/// </summary>
public static class UiSprites
{
    static bool installed;

    public static void Install()
    {
        lock (Assets.Factories)
        {
            if (installed) return;
            Assets.Factories.Add(Make);
            installed = true;
        }
    }

    /// <summary>Whether a name follows the picture-naming convention.</summary>
    public static bool IsPictureName(string name)
        => name == "round" || name.StartsWith("icon:", StringComparison.Ordinal) || name.StartsWith("avatar:", StringComparison.Ordinal);

    /// <summary>The sprite for a picture name, or null for any other name or type.</summary>
    public static Asset? Make(Type type, string name)
        => type.IsAssignableFrom(typeof(Sprite)) && IsPictureName(name) ? new Sprite(name, name) : null;
}
