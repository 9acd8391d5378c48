using Herdlands.Engine;
using System.Numerics;

namespace Herdlands.Game;

// Footsteps follow the ground under the player's animal and its gait; a flier in the air beats its wings instead,
// and stepping into water splashes.
public partial class SoundController
{
    /// <summary>How often (seconds) the ground under the walking animal is read again.</summary>
    const float SurfaceCheckInterval = 0.2f;
    /// <summary>Speed (units a second) at which the two-step loop plays at its own pace.</summary>
    const float StepPaceSpeed = 4.5f;

    LoopedSourceForAction? footsteps;
    AnimalController.EntityTypes footKind;
    SoundClip? fallbackSteps;
    float surfaceCheck;
    Vector3 lastFootPosition;
    bool footPositionKnown, wasInWater;
    readonly SoundClip?[] stepClips = new SoundClip?[Enum.GetValues<GroundSurface>().Length * Enum.GetValues<FootKind>().Length];
    readonly bool[] stepLooked = new bool[Enum.GetValues<GroundSurface>().Length * Enum.GetValues<FootKind>().Length];
    SoundClip? wings, splash;
    bool extrasLooked;

    /// <summary>The ground the footsteps last followed.</summary>
    [NotSerialized] public GroundSurface footSurface;

    /// <summary>The clip of a surface and foot, when the game registered one (looked up once).</summary>
    public SoundClip? StepClip(GroundSurface surface, FootKind foot)
    {
        int i = (int)surface * 3 + (int)foot;
        if (i < 0 || i >= stepClips.Length) return null;
        if (!stepLooked[i]) { stepLooked[i] = true; stepClips[i] = Assets.Get<SoundClip>("step_" + surface + "_" + foot); }
        return stepClips[i];
    }

    void LookUpExtras()
    {
        if (extrasLooked) return;
        extrasLooked = true;
        wings = Assets.Get<SoundClip>("wings");
        splash = Assets.Get<SoundClip>("splash");
    }

    /// <summary>The looping source of the footsteps while the player walks, else null.</summary>
    public AudioSource? FootstepSource => footsteps?.loopedAudioSource is { } s && s.IsLive && s.clip != null ? s : null;

    static Player? CurrentPlayer => MainController.Get<AnimalController>()?.currentPlayer;

    SoundClip? FootClip(Player? p)
    {
        if (p == null) return fallbackSteps;
        LookUpExtras();
        if (p.isFlying && wings != null && !p.isGround()) return wings;
        bool crystal = DataController.Instance is { } d && d.currentLocation == DataController.location.FANTAZY;
        footSurface = GroundSurfaces.At(p.Transform.Position, crystal);
        return StepClip(footSurface, VoiceTable.FootOf(footKind)) ?? fallbackSteps;
    }

    void StartFootsteps(AnimalController.EntityTypes kind, SoundClip steps)
    {
        footKind = kind;
        fallbackSteps = steps;
        var clip = FootClip(CurrentPlayer) ?? steps;
        if (footsteps == null || !Live.Is(footsteps.loopedAudioSource) || footsteps.loopedAudioSource!.clip == null)
            footsteps = getLoopedSourceOfType(npsSoundType.walking, clip);
        var s = footsteps.loopedAudioSource;
        if (s == null) return;
        s.clip = clip;
        s.Play();
        surfaceCheck = SurfaceCheckInterval;
        footPositionKnown = false;
    }

    bool StopFootsteps()
    {
        var s = footsteps?.loopedAudioSource;
        footsteps = null;
        if (!Live.Is(s)) return false;
        s!.Stop();
        // As with every looped sound: a cleared clip keeps a resume from starting it and frees the source.
        s.clip = null;
        return true;
    }

    protected override void OnUpdate()
    {
        var s = FootstepSource;
        var p = CurrentPlayer;
        // Music keeps its own time: it still fades while the game is stopped under a screen.
        UpdateMusic(p, Time.UnscaledDeltaTime);
        UpdateAmbience(p, Time.UnscaledDeltaTime);
        if (p == null || !p.IsLive) return;
        var pos = p.Transform.Position;
        float dt = Time.DeltaTime;
        if (s != null && dt > 0f)
        {
            // The gait paces the steps: the loop plays faster as the animal goes faster.
            if (footPositionKnown)
            {
                var d = pos - lastFootPosition; d.Y = 0;
                float speed = d.Length() / dt;
                float target = Math.Clamp(speed / StepPaceSpeed, 0.7f, 1.8f);
                s.pitch += (target - s.pitch) * MathX.Clamp01(dt * 6f);
            }
            surfaceCheck -= dt;
            if (surfaceCheck <= 0f)
            {
                surfaceCheck = SurfaceCheckInterval;
                var clip = FootClip(p);
                if (clip != null && clip != s.clip) { s.clip = clip; s.Play(); }
            }
        }
        lastFootPosition = pos;
        footPositionKnown = true;
        // Entering water splashes, walking or falling in.
        bool inWater = !p.isFlying && Water.DepthAt(pos) > GroundSurfaces.WetDepth * 3f;
        if (inWater && !wasInWater)
        {
            LookUpExtras();
            if (splash != null && Live.Is(monoSource1)) monoSource1!.PlayOneShot(splash, 0.9f);
        }
        wasInWater = inWater;
    }
}
