/*
 * Registers looks made in code with CreatureLooks, the same registry that CreatureLookDocuments
 * fills from content. Register creates a quadruped, bird, humanoid or serpent look and hands it to
 * Add with the names it serves. Horse, Goat and BigCat return a new object on each call, so a
 * caller can adjust its fields before Add without changing a sibling. Fields not set here keep the
 * defaults of the look class, and unlike a look read from a document, a missing colour is not
 * reported.
 */
using System.Numerics;
using Herdlands.Engine;
using Herdlands.Engine.Rendering;

namespace Herdlands.Game;

/// <summary>
/// How every creature kind looks: proportions and colours for the engine's body plans, registered by the kind's
/// name (the creature kind enum's names). Kinds that share a build share one helper and differ in the fields set.
/// </summary>
public static class CreatureLookTable
{
    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Passes the same look object under every name given, so kinds listed together cannot differ;
    /// a kind that needs its own colour or size needs its own Add.
    /// </summary>
    static void Add(CreatureLook look, params string[] kinds)
    {
        foreach (var k in kinds) CreatureLooks.Register(k, look);
    }

    /// <summary>
    /// Each name appears once, so the entries can be reordered freely as long as a look is adjusted
    /// before it is added. Names are plain strings the compiler does not check: "Pegas", "Zebre"
    /// and "Women" are keys, and respelling one here would register a different key.
    /// </summary>
    public static void Register()
    {
        Add(new QuadrupedLook
        {
            bodyLength = 1.15f, bodyWidth = 0.36f, bodyHeight = 0.4f, legLength = 0.55f, legThickness = 0.1f,
            neckLength = 0.22f, neckThickness = 0.2f, neckAngle = 30f, headSize = V(0.26f, 0.24f, 0.28f), snoutLength = 0.24f, snoutWidth = 0.12f,
            tailLength = 0.6f, tailThickness = 0.11f, tailDroop = 30f, earSize = 0.12f,
            body = Color.Hex("#7F848C"), legs = Color.Hex("#6C7077"), head = Color.Hex("#8A8F97"), accent = Color.Hex("#5C6067"),
        }, "Wolf");
        // Set apart from the wolf by a tail that is long for its body, 0.55 on 0.8 (about 0.69)
        // against 0.6 on 1.15 (about 0.52), and by a tip colour of its own.
        Add(new QuadrupedLook
        {
            bodyLength = 0.8f, bodyWidth = 0.26f, bodyHeight = 0.28f, legLength = 0.32f, legThickness = 0.07f,
            neckLength = 0.14f, neckThickness = 0.14f, neckAngle = 35f, headSize = V(0.2f, 0.18f, 0.2f), snoutLength = 0.18f, snoutWidth = 0.08f,
            tailLength = 0.55f, tailThickness = 0.13f, tailDroop = 20f, earSize = 0.12f,
            body = Color.Hex("#D8712F"), legs = Color.Hex("#3B2A22"), head = Color.Hex("#DE7B36"), tailTip = Color.Hex("#F3EDE4"),
        }, "Fox");
        // Bulk comes from a width of 0.85 on a length of 1.6, more than half, and from legs 0.24
        // thick against the wolf's 0.1.
        Add(new QuadrupedLook
        {
            bodyLength = 1.6f, bodyWidth = 0.85f, bodyHeight = 0.8f, legLength = 0.5f, legThickness = 0.24f,
            neckLength = 0.15f, neckThickness = 0.4f, neckAngle = 15f, headSize = V(0.42f, 0.38f, 0.38f), snoutLength = 0.18f, snoutWidth = 0.2f,
            tailLength = 0.12f, tailThickness = 0.12f, earSize = 0.13f, pointedEars = false,
            body = Color.Hex("#6A4A33"), legs = Color.Hex("#5A3E2B"), head = Color.Hex("#725039"), snout = Color.Hex("#2A201A"),
        }, "Bear");
        // Both names get antlers, since they share this look. The legs, 0.9, are more than twice
        // the body height of 0.42, and the negative tailDroop turns the tail the opposite way to
        // the wolf's.
        Add(new QuadrupedLook
        {
            bodyLength = 1.15f, bodyWidth = 0.34f, bodyHeight = 0.42f, legLength = 0.9f, legThickness = 0.08f,
            neckLength = 0.5f, neckThickness = 0.15f, neckAngle = 62f, headSize = V(0.2f, 0.2f, 0.28f), snoutLength = 0.14f, snoutWidth = 0.1f,
            tailLength = 0.14f, tailThickness = 0.08f, tailDroop = -20f, earSize = 0.13f, antlers = true, parts = "hooves",
            body = Color.Hex("#B27A4A"), legs = Color.Hex("#9C6A40"), head = Color.Hex("#B8825A"), horn = Color.Hex("#E8DCC0"),
        }, "Deer", "Stag");
        // Written out rather than made by Horse, so changes to that helper do not reach it. Its
        // legs are shorter for its length: 0.48 on 1.05 (about 0.46) against 0.95 on 1.6 (about
        // 0.59).
        Add(new QuadrupedLook
        {
            bodyLength = 1.05f, bodyWidth = 0.5f, bodyHeight = 0.52f, legLength = 0.48f, legThickness = 0.14f, roundBody = true,
            neckLength = 0.3f, neckThickness = 0.24f, neckAngle = 58f, headSize = V(0.24f, 0.26f, 0.34f), snoutLength = 0.14f, snoutWidth = 0.18f,
            tailLength = 0.45f, tailThickness = 0.12f, tailDroop = 55f, earSize = 0.1f, mane = true, parts = "hooves",
            body = Color.Hex("#C49A6C"), legs = Color.Hex("#A9825A"), head = Color.Hex("#C9A072"), accent = Color.Hex("#F3E6CF"),
        }, "Pony");
        Add(Horse(body: "#A7A9AE", legs: "#8E9095", head: null, accent: "#5F6268"), "GrayHorse");
        // Passes a snout colour, which the other horses leave at the class default.
        Add(Horse(body: "#2F2C30", legs: "#242225", head: "#363238", accent: "#141214", snout: "#5A5258"), "BlackHorse");
        Add(Horse(body: "#7D5033", legs: "#5C3A26", head: "#845638", accent: "#2E2018"), "BrownHorse");
        var unicorn = Horse(body: "#F5F1F8", legs: "#E6E0EE", head: null, accent: "#F2A7D0");
        // Changed before Add, so the look is complete when it is registered; the object belongs to
        // this call of Horse, and the other horses stay hornless.
        unicorn.unicornHorn = true; unicorn.horn = Color.Hex("#F5D36B");
        Add(unicorn, "Unicorn");
        var pegas = Horse(body: "#EEF2FA", legs: "#DCE2EE", head: null, accent: "#A9C8F0");
        // The span of 2.6 is about 1.6 times the body length of 1.6, so a change to the length in
        // Horse alters this balance.
        pegas.wings = true; pegas.wingSpan = 2.6f;
        Add(pegas, "Pegas");
        var zebre = Horse(body: "#F2F0EA", legs: "#DAD7D0", head: null, accent: "#262426");
        // Overrides the 1.6 body length from Horse, so a new length there does not reach this
        // kind.
        zebre.stripes = 4; zebre.bodyLength = 1.45f;
        Add(zebre, "Zebre");
        // Does not use BigCat: at a length of 0.55 the tail of 0.45 is about four fifths of the
        // body, against half for the lion.
        Add(new QuadrupedLook
        {
            bodyLength = 0.55f, bodyWidth = 0.2f, bodyHeight = 0.22f, legLength = 0.22f, legThickness = 0.06f,
            neckLength = 0.06f, neckThickness = 0.12f, neckAngle = 45f, headSize = V(0.18f, 0.16f, 0.16f), snoutLength = 0.05f, snoutWidth = 0.08f,
            tailLength = 0.45f, tailThickness = 0.05f, tailDroop = -40f, earSize = 0.08f,
            body = Color.Hex("#D9A25F"), legs = Color.Hex("#C8924F"), head = Color.Hex("#DDA866"),
        }, "Cat");
        Add(Goat(ram: false), "Goat");
        Add(Goat(ram: true), "Ram");
        // Legs of 0.3 under a body 0.55 high keep it low. It sets tusks without a horn colour, so
        // horn stays at the class default.
        Add(new QuadrupedLook
        {
            bodyLength = 1.05f, bodyWidth = 0.5f, bodyHeight = 0.55f, legLength = 0.3f, legThickness = 0.11f,
            neckLength = 0.05f, neckThickness = 0.3f, neckAngle = 10f, headSize = V(0.3f, 0.3f, 0.3f), snoutLength = 0.22f, snoutWidth = 0.16f,
            tailLength = 0.15f, tailThickness = 0.04f, earSize = 0.1f, tusks = true, mane = true, parts = "hooves",
            body = Color.Hex("#5E4A3C"), legs = Color.Hex("#4A3A30"), head = Color.Hex("#655043"), accent = Color.Hex("#3A2E26"), snout = Color.Hex("#C99A8A"),
        }, "Boar");
        // The longest body of the quadrupeds here. The snout length equals the leg length, 1.3, so
        // scale the two together to keep the trunk in proportion to the legs.
        Add(new QuadrupedLook
        {
            bodyLength = 3.0f, bodyWidth = 1.7f, bodyHeight = 1.7f, legLength = 1.3f, legThickness = 0.45f, roundBody = true,
            neckLength = 0.2f, neckThickness = 0.8f, neckAngle = 20f, headSize = V(0.9f, 0.9f, 0.8f), snoutLength = 1.3f, snoutWidth = 0.22f,
            tailLength = 0.6f, tailThickness = 0.08f, tailDroop = 70f, earSize = 0.9f, trunk = true, tusks = true,
            body = Color.Hex("#8D8A8C"), legs = Color.Hex("#7E7B7D"), head = Color.Hex("#939092"), horn = Color.Hex("#F0E8D8"),
        }, "Elephant");
        // Uses hornOnSnout, a separate flag from the horns that Goat sets. Legs of 0.6 on a length
        // of 2.4 make a ratio of 0.25, about half the wolf's.
        Add(new QuadrupedLook
        {
            bodyLength = 2.4f, bodyWidth = 1.1f, bodyHeight = 1.05f, legLength = 0.6f, legThickness = 0.3f,
            neckLength = 0.1f, neckThickness = 0.6f, neckAngle = 10f, headSize = V(0.55f, 0.5f, 0.6f), snoutLength = 0.35f, snoutWidth = 0.4f,
            tailLength = 0.3f, tailThickness = 0.06f, tailDroop = 60f, earSize = 0.14f, hornOnSnout = true,
            body = Color.Hex("#8A8580"), legs = Color.Hex("#7A7570"), head = Color.Hex("#8F8A85"), horn = Color.Hex("#D6CCB8"),
        }, "Rhinoceros");
        // The snout is nearly as wide as the head, 0.7 against 0.8, which gives the blunt muzzle;
        // narrowing just one of them loses it.
        Add(new QuadrupedLook
        {
            bodyLength = 2.6f, bodyWidth = 1.3f, bodyHeight = 1.1f, legLength = 0.45f, legThickness = 0.34f, roundBody = true,
            neckLength = 0.05f, neckThickness = 0.7f, neckAngle = 5f, headSize = V(0.8f, 0.6f, 0.7f), snoutLength = 0.45f, snoutWidth = 0.7f,
            tailLength = 0.2f, tailThickness = 0.06f, tailDroop = 50f, earSize = 0.1f, pointedEars = false,
            body = Color.Hex("#8C7A86"), legs = Color.Hex("#7A6A75"), head = Color.Hex("#93818D"), snout = Color.Hex("#C99AA6"),
        }, "Hippopotamus");
        // A neck angle of 0 and legs of 0.18 keep the body flat and low, and the tail adds 1.6 to
        // a body of 2.0. Ears are kept at 0.01, too small to notice.
        Add(new QuadrupedLook
        {
            bodyLength = 2.0f, bodyWidth = 0.6f, bodyHeight = 0.32f, legLength = 0.18f, legThickness = 0.12f,
            neckLength = 0.05f, neckThickness = 0.3f, neckAngle = 0f, headSize = V(0.38f, 0.22f, 0.4f), snoutLength = 0.6f, snoutWidth = 0.26f,
            tailLength = 1.6f, tailThickness = 0.22f, tailDroop = 5f, earSize = 0.01f, pointedEars = false,
            body = Color.Hex("#4F6B3A"), legs = Color.Hex("#445D32"), head = Color.Hex("#56733F"), snout = Color.Hex("#E8E2C8"),
        }, "Crocodile");
        Add(BigCat(lion: true), "Lion");
        // Two names for one look, so a change to the non-lion branch of BigCat shows on both.
        Add(BigCat(lion: false), "Cheetah", "Gepard");
        // Takes every proportion and colour from the class defaults, so editing those changes this
        // kind directly.
        Add(new SerpentLook(), "Snake");
        // The body is higher than it is long, 0.42 against 0.38, which makes the bird upright,
        // unlike the other birds here.
        Add(new BirdLook
        {
            bodyLength = 0.38f, bodyWidth = 0.32f, bodyHeight = 0.42f, headSize = 0.26f, beakLength = 0.06f, legLength = 0.08f,
            wingSpan = 1.1f, wingChord = 0.3f, tailLength = 0.14f, earTufts = true, bigEyes = true, flapRate = 2.5f, parts = "hookedBeak",
            body = Color.Hex("#8C6A48"), wings = Color.Hex("#735638"), head = Color.Hex("#94724F"), beak = Color.Hex("#D9B45A"), eye = Color.Hex("#F2C94C"),
        }, "Owl");
        // Leg length, wing chord, tail length and flap rate are left to the BirdLook defaults, so
        // a change there alters this bird but not the owl or the eagle.
        Add(new BirdLook
        {
            bodyLength = 0.42f, bodyWidth = 0.22f, bodyHeight = 0.22f, headSize = 0.16f, beakLength = 0.12f,
            wingSpan = 0.95f, body = Color.Hex("#2C2C34"), wings = Color.Hex("#22222A"), head = Color.Hex("#2F2F38"), beak = Color.Hex("#3A3A40"), legs = Color.Hex("#2A2A2E"),
        }, "Crow");
        // The smallest span of the birds here goes with the fastest flap rate, 5, twice the owl's
        // 2.5.
        Add(new BirdLook
        {
            bodyLength = 0.34f, bodyWidth = 0.22f, bodyHeight = 0.22f, headSize = 0.14f, beakLength = 0.05f,
            wingSpan = 0.75f, flapRate = 5f, body = Color.Hex("#8E97A8"), wings = Color.Hex("#7A8294"), head = Color.Hex("#5E7A84"), beak = Color.Hex("#C9B8A8"), legs = Color.Hex("#D07A6A"),
        }, "Pigeon");
        // The slowest flap rate set here, 1.8, goes with the widest span: 2.1, or three body
        // lengths.
        Add(new BirdLook
        {
            bodyLength = 0.7f, bodyWidth = 0.34f, bodyHeight = 0.32f, headSize = 0.22f, beakLength = 0.12f, legLength = 0.16f,
            wingSpan = 2.1f, wingChord = 0.45f, tailLength = 0.28f, flapRate = 1.8f, parts = "hookedBeak",
            body = Color.Hex("#5A3E2A"), wings = Color.Hex("#4A3222"), head = Color.Hex("#F2EEE6"), beak = Color.Hex("#E8B23A"), legs = Color.Hex("#E8B23A"),
        }, "Eagle");
        // Height, shoulders and girth come from the HumanoidLook defaults, which makes this the
        // plain build the next entries depart from.
        Add(new HumanoidLook { shirt = Color.Hex("#5C8A4A"), trousers = Color.Hex("#4A4038") }, "Man");
        Add(new HumanoidLook { height = 1.65f, shoulderWidth = 0.4f, shirt = Color.Hex("#C2504A"), trousers = Color.Hex("#E4B899"), dress = true, longHair = true, hair = Color.Hex("#8A5A2E") }, "Women");
        Add(new HumanoidLook { height = 1.2f, shoulderWidth = 0.32f, girth = 0.2f, shirt = Color.Hex("#4F86C8"), trousers = Color.Hex("#3A4A6A"), hair = Color.Hex("#C89A4A") }, "Boy");
        // Shoulders of 1.15 on a height of 2.9 are about 0.40 of it, against about 0.27 for the
        // boy, so this is a broader build and not just a taller one. It also sets its own skin
        // colour, which the other humanoids leave at the default.
        Add(new HumanoidLook { height = 2.9f, shoulderWidth = 1.15f, girth = 0.68f, heavy = true, skin = Color.Hex("#7E9A6A"), shirt = Color.Hex("#6A5238"), trousers = Color.Hex("#4E3E2E"), hair = Color.Hex("#3A3028") }, "Troll");
        // Registered with nothing but defaults, so the kind has a look of its own class without
        // any colours chosen here.
        Add(new HumanoidLook(), "PEOPLES");
    }

    /// <summary>
    /// Colours are hex strings. A null head takes the body colour, and a null snout leaves the
    /// class default in place.
    /// </summary>
    static QuadrupedLook Horse(string body, string legs, string? head, string accent, string? snout = null)
    {
        var s = new QuadrupedLook
        {
            bodyLength = 1.6f, bodyWidth = 0.5f, bodyHeight = 0.6f, legLength = 0.95f, legThickness = 0.13f,
            neckLength = 0.6f, neckThickness = 0.24f, neckAngle = 60f, headSize = V(0.24f, 0.26f, 0.42f), snoutLength = 0.18f, snoutWidth = 0.18f,
            tailLength = 0.7f, tailThickness = 0.12f, tailDroop = 60f, earSize = 0.11f, mane = true, parts = "hooves",
        };
        // The body must be set before the head, because a null head reads s.body: the gray horse's
        // head becomes #A7A9AE this way.
        s.body = Color.Hex(body); s.legs = Color.Hex(legs); s.head = head == null ? s.body : Color.Hex(head); s.accent = Color.Hex(accent);
        if (snout != null) s.snout = Color.Hex(snout);
        return s;
    }

    /// <summary>
    /// Both kinds share all proportions and have horns; the flag changes the round body, the body
    /// and horn colours, and adds curledHorns to parts. That field is a list of words separated by
    /// spaces, so a new part is appended, not substituted.
    /// </summary>
    static QuadrupedLook Goat(bool ram) => new()
    {
        bodyLength = 0.95f, bodyWidth = 0.42f, bodyHeight = 0.45f, legLength = 0.45f, legThickness = 0.09f, roundBody = ram,
        neckLength = 0.25f, neckThickness = 0.16f, neckAngle = 55f, headSize = V(0.2f, 0.22f, 0.28f), snoutLength = 0.1f, snoutWidth = 0.12f,
        tailLength = 0.12f, tailThickness = 0.07f, tailDroop = -30f, earSize = 0.1f, horns = true, parts = ram ? "hooves curledHorns" : "hooves",
        body = ram ? Color.Hex("#EDE6D6") : Color.Hex("#CFC8BC"), legs = Color.Hex("#8E8478"), head = Color.Hex("#D8D2C6"),
        horn = ram ? Color.Hex("#8A7A62") : Color.Hex("#D8CDB0"),
    };

    /// <summary>
    /// The non-lion is slighter but longer in the leg: 0.75 on 1.3 (about 0.58) against 0.7 on 1.6
    /// (about 0.44). Mane, ruff and tuft go with the lion and spots with the other, while tail,
    /// ears and snout are shared, so editing those changes all three kinds.
    /// </summary>
    static QuadrupedLook BigCat(bool lion) => new()
    {
        bodyLength = lion ? 1.6f : 1.3f, bodyWidth = lion ? 0.55f : 0.36f, bodyHeight = lion ? 0.6f : 0.4f, legLength = lion ? 0.7f : 0.75f, legThickness = lion ? 0.16f : 0.1f,
        neckLength = 0.2f, neckThickness = lion ? 0.4f : 0.22f, neckAngle = 30f, headSize = lion ? V(0.36f, 0.34f, 0.36f) : V(0.24f, 0.22f, 0.26f),
        snoutLength = 0.14f, snoutWidth = 0.16f, tailLength = 0.8f, tailThickness = 0.07f, tailDroop = 45f, earSize = 0.1f, pointedEars = false,
        mane = lion, parts = lion ? "ruff tuft" : "spots", pattern = Color.Hex("#3A2E22"),
        body = lion ? Color.Hex("#C99A55") : Color.Hex("#D9B062"), legs = lion ? Color.Hex("#B88A48") : Color.Hex("#C8A055"),
        head = lion ? Color.Hex("#D0A25E") : Color.Hex("#DDB66A"), accent = lion ? Color.Hex("#7A4A26") : Color.Hex("#3A2E22"),
    };
}
