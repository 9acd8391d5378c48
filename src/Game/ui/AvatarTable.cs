using Herdlands.Engine;
using Herdlands.Engine.Rendering;
using Herdlands.Engine.UI;

namespace Herdlands.Game;

/// <summary>
/// The round portraits of the playable animals ("avatar:WOLF"), by the animal's name and the creature kind names
/// that show the same animal. The desktop pictures the kind's own model; the colours and features kept here for a
/// flat drawing come from the same creature look (a kind with no look gets the plain portrait).
/// </summary>
public static class AvatarTable
{
    static readonly (string kind, string[] names)[] Portraits =
    {
        ("Wolf", new[] { "WOLF" }), ("Fox", new[] { "FOX" }), ("Bear", new[] { "BEAR" }), ("Deer", new[] { "DEER" }), ("Pony", new[] { "PONY" }),
        ("Pegas", new[] { "PEGAS", "Pegasus" }), ("Unicorn", new[] { "UNICORN" }), ("GrayHorse", new[] { "GRAY_HORSE", "GrayHorse" }),
        ("BlackHorse", new[] { "BLACK_HORSE", "BlackHorse" }), ("BrownHorse", new[] { "BROWN_HORSE", "Horse", "BrownHorse" }),
        ("Zebre", new[] { "ZEBRE", "Zebra" }), ("Pigeon", new[] { "PIGEON" }), ("Owl", new[] { "OWL" }),
    };

    /// <summary>A portrait from a creature look, or null for a look with no portrait drawing.</summary>
    public static AvatarLook? From(CreatureLook? look)
    {
        switch (look)
        {
            case QuadrupedLook q:
            {
                // Long faces for the long-necked grazers; the lighter belly colour for the muzzle, as on the model.
                var ears = q.neckAngle >= 50f ? AvatarEars.Long : q.pointedEars ? AvatarEars.Pointed : AvatarEars.Round;
                var light = Color.Lerp(q.head, new Color(1f, 0.97f, 0.92f), 0.32f);
                bool striped = q.stripes > 0 || q.Has("stripes");
                return new AvatarLook(q.head, striped ? q.PatternColor : light, ears, q.unicornHorn, q.antlers, striped, q.wings,
                    q.mane ? q.accent : q.head * 0.7f);
            }
            case BirdLook b:
                return new AvatarLook(b.body, b.beak, b.earTufts ? AvatarEars.Bird : AvatarEars.Dove, false, false, false, true, b.head);
            default:
                return null;
        }
    }

    public static void Register()
    {
        foreach (var (kind, names) in Portraits)
            if (From(CreatureLooks.Find(kind)) is { } look) AvatarLooks.Register(look with { Kind = kind }, names);
    }
}
