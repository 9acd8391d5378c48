using Herdlands.Engine;

namespace Herdlands.Game;

// The background of a place: layered loops whose loudness follows where the player's animal is.
public partial class SoundController
{
    /// <summary>The background's place in the mix: well under the cries, which play at full volume.</summary>
    public const float AmbienceMixLevel = 0.35f;
    const float AmbienceCheckInterval = 0.25f;
    /// <summary>Seconds for a layer to settle on its new loudness, so walking past a house fades it in and out.</summary>
    const float AmbienceFade = 1.5f;

    [NotSerialized] public AudioSource?[] ambienceLayers = Array.Empty<AudioSource?>();
    readonly float[] ambienceTarget = new float[AmbienceMix.Layers.Length];
    AmbiencePlaces? places;
    string ambienceLocation = "";
    float ambienceCheck;
    bool ambienceLookedUp;

    void StartAmbience()
    {
        if (ambienceLookedUp) return;
        var data = DataController.Instance;
        if (data == null) return;
        ambienceLookedUp = true;
        ambienceLocation = data.currentLocation.ToString();
        places = AmbiencePlaces.Gather();
        ambienceLayers = new AudioSource?[AmbienceMix.Layers.Length];
        for (int i = 0; i < ambienceLayers.Length; i++)
        {
            var clip = Assets.Get<SoundClip>("amb_" + AmbienceMix.Layers[i]);
            if (clip == null) continue;
            var s = Owner.AddComponent<AudioSource>();
            s.clip = clip;
            s.loop = true;
            s.volume = 0f;
            s.bus = SoundBus.Ambience;
            s.Play();
            ambienceLayers[i] = s;
        }
    }

    void UpdateAmbience(Player? p, float dt)
    {
        StartAmbience();
        if (places == null) return;
        ambienceCheck -= dt;
        if (ambienceCheck <= 0f && p != null && p.IsLive)
        {
            ambienceCheck = AmbienceCheckInterval;
            AmbienceMix.Weights(places, ambienceLocation, p.Transform.Position, ambienceTarget);
        }
        float k = MathX.Clamp01(dt / AmbienceFade);
        for (int i = 0; i < ambienceLayers.Length; i++)
        {
            var s = ambienceLayers[i];
            if (s == null) continue;
            s.volume += (ambienceTarget[i] * AmbienceMixLevel - s.volume) * k;
        }
    }
}
