using System.Numerics;
using Herdlands.Engine;

namespace Herdlands.Desktop.Audio;

/// <summary>
/// How a positioned sound reaches the listener: its loudness by distance, its side (-1 left … 1 right, from the
/// listener's facing) and how muffled it is (0 clear … 1 through the far, low-passed copy of the clip).
/// Flat sources (interface, the player's own) stay centred, clear and at full volume.
/// </summary>
public readonly record struct SoundPlacement(float Gain, float Pan, float Muffle)
{
    public static readonly SoundPlacement Centre = new(1f, 0f, 0f);
    /// <summary>Never hard left or right: a sound beside you still reaches both ears a little.</summary>
    const float MaxPan = 0.85f;
    /// <summary>Clear within this distance, most muffled at <see cref="FarMuffle"/>.</summary>
    const float ClearWithin = 8f, FarMuffle = 45f, MostMuffle = 0.85f;

    public static SoundPlacement Of(Vector3 listener, Vector3 listenerRight, Vector3 source, float spatialBlend)
    {
        float blend = Math.Clamp(spatialBlend, 0f, 1f);
        if (blend <= 0f || !float.IsFinite(source.X + source.Y + source.Z)) return Centre;
        var to = source - listener;
        float d = to.Length();
        float att = 1f / (1f + MathF.Max(0f, d - 4f) * MathF.Max(0f, d - 4f) / 220f);
        var flat = new Vector2(to.X, to.Z);
        var right = new Vector2(listenerRight.X, listenerRight.Z);
        float pan = 0f;
        // Only the horizontal direction counts; a sound right overhead or at the ear is centred.
        if (flat.LengthSquared() > 0.25f && right.LengthSquared() > 1e-6f)
            pan = Vector2.Dot(Vector2.Normalize(flat), Vector2.Normalize(right)) * MaxPan * MathX.Clamp01(flat.Length() / 2f);
        float muffle = MathX.Clamp01((d - ClearWithin) / (FarMuffle - ClearWithin)) * MostMuffle;
        return new SoundPlacement(1f + (att - 1f) * blend, pan * blend, muffle * blend);
    }

    /// <summary>The device's pan for this side (the sound library counts 1 as fully left and 0 as fully right).</summary>
    public float DevicePan => 0.5f - 0.5f * Pan;

    /// <summary>Left and right channel gains the device applies for <see cref="DevicePan"/> (its sine-like pan law).</summary>
    public (float Left, float Right) ChannelGains
    {
        get
        {
            float l = DevicePan, r = 1f - l;
            return (0.5f * l * (3f - l * l), 0.5f * r * (3f - r * r));
        }
    }
}
