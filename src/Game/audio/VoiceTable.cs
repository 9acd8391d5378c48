/*
 * Maps a creature kind to a foot type, and fills the engine's sound registries with a voice per
 * creature and, per location, a background loop and a music theme. FootOf is a plain switch that
 * reads nothing Register stores; a kind without its own arm gets paw, and so does Food, the type
 * DmgTaker gives a carcass. Register passes fixed data to SoundVoices and SoundMusic under text
 * keys. The class keeps no state and has no static constructor, so these entries exist only once
 * something calls Register.
 */
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>
/// How each creature kind sounds (its attack cry and dying call are synthesised from the voice; small animals sound
/// higher) and the background loop of each location.
/// </summary>
public static class VoiceTable
{
    /// <summary>What a kind walks on: hooves clop, claws tick, the rest pad softly.</summary>
    public static FootKind FootOf(AnimalController.EntityTypes kind) => kind switch
    {
        AnimalController.EntityTypes.Deer or AnimalController.EntityTypes.Stag or AnimalController.EntityTypes.Pony
            or AnimalController.EntityTypes.GrayHorse or AnimalController.EntityTypes.BlackHorse or AnimalController.EntityTypes.BrownHorse
            or AnimalController.EntityTypes.Unicorn or AnimalController.EntityTypes.Pegas or AnimalController.EntityTypes.Zebre
            or AnimalController.EntityTypes.Goat or AnimalController.EntityTypes.Ram or AnimalController.EntityTypes.Rhinoceros => FootKind.hoof,
        AnimalController.EntityTypes.Wolf or AnimalController.EntityTypes.Fox or AnimalController.EntityTypes.Bear
            or AnimalController.EntityTypes.Crocodile or AnimalController.EntityTypes.Eagle or AnimalController.EntityTypes.Crow
            or AnimalController.EntityTypes.Pigeon or AnimalController.EntityTypes.Owl => FootKind.claw,
        _ => FootKind.paw,
    };

    /// <summary>
    /// Keys are plain strings, so a misspelt or renamed kind still compiles here, unlike the
    /// EntityTypes values in FootOf. A new creature needs a voice under its exact name, and also an
    /// arm in FootOf unless it should walk on paws.
    /// </summary>
    public static void Register()
    {
        // Hoot, Growl and Hiss are optional and passed by name, so an entry can set one without
        // filling in the others; no entry sets more than one.
        SoundVoices.Register("Pigeon", new CreatureVoice(620, 0.45f, new[] { 1f, 0.2f }, 0.06f, 0.05f, 0.9f, Hoot: true));
        SoundVoices.Register("Crow", new CreatureVoice(420, 0.35f, new[] { 1f, 0.7f, 0.5f, 0.3f }, 0.02f, 0.5f, 0.95f));
        SoundVoices.Register("Owl", new CreatureVoice(360, 0.7f, new[] { 1f, 0.15f }, 0.01f, 0.04f, 0.97f, Hoot: true));
        SoundVoices.Register("Eagle", new CreatureVoice(1300, 0.5f, new[] { 1f, 0.4f, 0.2f }, 0.03f, 0.15f, 0.75f));
        SoundVoices.Register("Fox", new CreatureVoice(760, 0.3f, new[] { 1f, 0.5f, 0.25f }, 0.02f, 0.2f, 1.25f));
        SoundVoices.Register("Cat", new CreatureVoice(620, 0.55f, new[] { 1f, 0.6f, 0.3f }, 0.03f, 0.1f, 1.3f));
        SoundVoices.Register("Wolf", new CreatureVoice(420, 0.9f, new[] { 1f, 0.3f, 0.1f }, 0.015f, 0.08f, 1.35f));
        SoundVoices.Register("Deer", new CreatureVoice(640, 0.4f, new[] { 1f, 0.5f, 0.3f }, 0.05f, 0.25f, 0.85f));
        SoundVoices.Register("Stag", new CreatureVoice(330, 0.7f, new[] { 1f, 0.6f, 0.4f }, 0.03f, 0.35f, 1.2f));
        SoundVoices.Register("Pony", new CreatureVoice(520, 0.6f, new[] { 1f, 0.5f, 0.35f, 0.2f }, 0.08f, 0.2f, 0.8f));
        // The three horses share every value except the first (400, 360 and 380), so a change to
        // their common character has to be made in all three lines.
        SoundVoices.Register("GrayHorse", new CreatureVoice(400, 0.75f, new[] { 1f, 0.55f, 0.35f, 0.2f }, 0.09f, 0.25f, 0.75f));
        SoundVoices.Register("BlackHorse", new CreatureVoice(360, 0.75f, new[] { 1f, 0.55f, 0.35f, 0.2f }, 0.09f, 0.25f, 0.75f));
        SoundVoices.Register("BrownHorse", new CreatureVoice(380, 0.75f, new[] { 1f, 0.55f, 0.35f, 0.2f }, 0.09f, 0.25f, 0.75f));
        SoundVoices.Register("Unicorn", new CreatureVoice(520, 0.75f, new[] { 1f, 0.3f, 0.5f, 0.1f }, 0.07f, 0.1f, 0.85f));
        SoundVoices.Register("Pegas", new CreatureVoice(480, 0.75f, new[] { 1f, 0.3f, 0.5f, 0.1f }, 0.07f, 0.1f, 0.8f));
        SoundVoices.Register("Zebre", new CreatureVoice(440, 0.45f, new[] { 1f, 0.7f, 0.4f }, 0.05f, 0.4f, 0.85f));
        SoundVoices.Register("Goat", new CreatureVoice(420, 0.5f, new[] { 1f, 0.6f, 0.4f }, 0.12f, 0.2f, 0.95f));
        SoundVoices.Register("Ram", new CreatureVoice(300, 0.55f, new[] { 1f, 0.6f, 0.4f }, 0.12f, 0.25f, 0.95f));
        SoundVoices.Register("Bear", new CreatureVoice(120, 0.7f, new[] { 1f, 0.8f, 0.6f, 0.4f }, 0.02f, 0.6f, 0.9f, Growl: true));
        SoundVoices.Register("Boar", new CreatureVoice(170, 0.35f, new[] { 1f, 0.8f, 0.6f }, 0.02f, 0.7f, 0.9f, Growl: true));
        SoundVoices.Register("Lion", new CreatureVoice(110, 1.0f, new[] { 1f, 0.8f, 0.6f, 0.4f }, 0.02f, 0.6f, 0.85f, Growl: true));
        SoundVoices.Register("Cheetah", new CreatureVoice(520, 0.35f, new[] { 1f, 0.4f }, 0.03f, 0.2f, 1.1f));
        // Same values as Cheetah under a second key; change both lines together to keep them
        // alike.
        SoundVoices.Register("Gepard", new CreatureVoice(520, 0.35f, new[] { 1f, 0.4f }, 0.03f, 0.2f, 1.1f));
        SoundVoices.Register("Elephant", new CreatureVoice(300, 0.9f, new[] { 1f, 0.8f, 0.7f, 0.5f, 0.3f }, 0.03f, 0.2f, 1.15f));
        SoundVoices.Register("Rhinoceros", new CreatureVoice(140, 0.55f, new[] { 1f, 0.7f, 0.5f }, 0.02f, 0.5f, 0.9f, Growl: true));
        SoundVoices.Register("Hippopotamus", new CreatureVoice(100, 0.7f, new[] { 1f, 0.8f, 0.6f }, 0.03f, 0.5f, 0.9f, Growl: true));
        SoundVoices.Register("Crocodile", new CreatureVoice(90, 0.6f, new[] { 1f, 0.5f }, 0.01f, 0.8f, 0.95f, Hiss: true));
        // Shares the Crocodile's first two values and Hiss, but its array holds a single 0.2 where
        // the other voices start at 1.
        SoundVoices.Register("Snake", new CreatureVoice(90, 0.6f, new[] { 0.2f }, 0f, 1f, 1f, Hiss: true));
        SoundVoices.Register("Man", new CreatureVoice(150, 0.4f, new[] { 1f, 0.6f, 0.4f, 0.2f }, 0.02f, 0.15f, 1.1f));
        SoundVoices.Register("Women", new CreatureVoice(260, 0.4f, new[] { 1f, 0.5f, 0.3f }, 0.03f, 0.12f, 1.1f));
        SoundVoices.Register("Boy", new CreatureVoice(340, 0.35f, new[] { 1f, 0.5f, 0.3f }, 0.03f, 0.12f, 1.15f));
        SoundVoices.Register("Troll", new CreatureVoice(85, 0.8f, new[] { 1f, 0.9f, 0.7f, 0.5f }, 0.03f, 0.5f, 0.9f, Growl: true));
        SoundVoices.Register("Ship", new CreatureVoice(110, 1.0f, new[] { 1f, 0.5f }, 0f, 0.05f, 1f, Hoot: true));
        // The location keys here are repeated for the music below; a rename must reach both calls,
        // or loop and theme end up under different names.
        SoundVoices.RegisterAmbient("HILLS", AmbientStyle.Birdsong);
        SoundVoices.RegisterAmbient("SAVANNA", AmbientStyle.Insects);
        SoundVoices.RegisterAmbient("FANTAZY", AmbientStyle.Shimmer);
        // Music: a gentle major pentatonic for the hills, a warm dorian walk for the savanna, bells in the fantasy land.
        SoundMusic.Register("HILLS", new MusicTheme(261.63f, new[] { 0, 2, 4, 7, 9 }, 76f, 17, 0.3f));
        // The offsets are semitones above the root: 3 gives 220 × 2^(3/12) ≈ 261.63, the root of
        // the hills theme. The minor third (3) with a major sixth (9, not 8) is what makes the
        // scale dorian.
        SoundMusic.Register("SAVANNA", new MusicTheme(220f, new[] { 0, 2, 3, 5, 7, 9, 10 }, 84f, 29, 0.1f));
        // The fourth step is 6 rather than 5, a raised fourth that makes this scale lydian: 293.66
        // × 2^(6/12) ≈ 415.3.
        SoundMusic.Register("FANTAZY", new MusicTheme(293.66f, new[] { 0, 2, 4, 6, 7, 9, 11 }, 68f, 41, 0.9f));
    }
}
