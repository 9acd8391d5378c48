using System.Numerics;

namespace Herdlands.Engine.Rendering;

/// <summary>
/// People (and trolls): the lofted torso stood upright over a pelvis, legs jointed at hip and knee with shoes, arms
/// jointed at shoulder and elbow with hands, a round head with a cap of hair; a heavy build has a belly, arms to the
/// knees with big fists, a jutting head with tusks, wide ears and a brow.
/// </summary>
public static partial class CreatureModels
{
    public static CreatureShape Humanoid(HumanoidLook s)
    {
        var shape = new CreatureShape { deadRoll = 90f };
        var parts = shape.parts;
        float h = s.height, g = s.girth;
        bool heavy = s.heavy;
        float footH = h * 0.035f;
        float legL = h * 0.47f, torsoH = h * 0.32f, headS = h * 0.13f;
        float hipY = legL, thighL = legL * 0.5f, shinL = legL - thighL - footH * 0.5f;
        float lx = s.shoulderWidth * 0.22f;
        var skinShade = s.skin * 0.92f;

        foreach (float x in new[] { -1f, 1f })
        {
            var hip = V(x * lx, hipY, 0);
            var knee = hip - V(0, thighL, 0);
            float tw = heavy ? g * 0.75f : g * 0.55f;
            int thigh = Add(parts, PartKind.Leg, PrimitiveShape.Limb, V(tw, thighL * 1.08f, tw * 1.05f), hip - V(0, thighL * 0.5f, 0), s.trousers, default, -1, hip);
            // Under a dress the legs below the hem are bare.
            int shin = Add(parts, PartKind.Shin, PrimitiveShape.Limb, V(tw * 0.8f, shinL * 1.06f, tw * 0.85f), knee - V(0, shinL * 0.5f, 0), s.dress ? skinShade : s.trousers, default, thigh, knee);
            Add(parts, PartKind.Shin, PrimitiveShape.Box, V(tw * 0.95f, footH, g * 0.85f), V(x * lx, footH * 0.5f, g * 0.17f), s.shoes, default, shin, knee);
        }

        // Pelvis, then the body: the lofted torso stood upright, chest on top, the lighter belly to the front.
        float waist = hipY + torsoH * 0.12f;
        Add(parts, PartKind.Body, PrimitiveShape.Limb, V(s.shoulderWidth * (heavy ? 1f : 0.78f), torsoH * 0.3f, g * (heavy ? 1.5f : 1.05f)), V(0, waist, 0), s.trousers);
        if (s.dress)
            Add(parts, PartKind.Body, PrimitiveShape.Cone, V(s.shoulderWidth * 1.25f, legL * 0.78f, g * 1.8f), V(0, hipY - legL * 0.2f, 0), s.shirt);
        float chestDepth = heavy ? g * 1.7f : g * 1.25f;
        Add(parts, PartKind.Body, PrimitiveShape.Torso, V(s.shoulderWidth * (heavy ? 1.05f : 0.98f), chestDepth, torsoH * (heavy ? 1.3f : 1.12f)),
            V(0, hipY + torsoH * 0.55f, heavy ? g * 0.1f : 0f), s.shirt, V(-90, 0, 0));

        // Arms from the shoulders; a heavy build's hang to the knees and end in big fists.
        float armL = heavy ? h * 0.42f : torsoH * 1.18f, fist = heavy ? 1.7f : 1f;
        float upperL = armL * 0.5f, foreL = armL * 0.5f;
        float shoulderY = hipY + torsoH * 1.02f;
        foreach (float x in new[] { -1f, 1f })
        {
            float ax = x * (s.shoulderWidth * 0.5f + g * (heavy ? 0.12f : 0.16f));
            var shoulder = V(ax, shoulderY, 0);
            var elbow = shoulder - V(0, upperL, 0);
            float aw = heavy ? g * 0.6f : g * 0.4f;
            int upper = Add(parts, PartKind.Arm, PrimitiveShape.Limb, V(aw, upperL * 1.1f, aw * 1.05f), shoulder - V(0, upperL * 0.5f, 0), heavy ? s.skin : s.shirt, default, -1, shoulder);
            int fore = Add(parts, PartKind.Arm, PrimitiveShape.Limb, V(aw * 0.85f, foreL * 1.05f, aw * 0.9f), elbow - V(0, foreL * 0.5f, 0), heavy ? s.skin : s.shirt * 0.94f, default, upper, elbow);
            float hand = g * 0.36f * fist;
            Add(parts, PartKind.Arm, PrimitiveShape.Sphere, V(hand, hand * 1.15f, hand), elbow - V(0, foreL + hand * 0.45f, 0), s.skin, default, fore, elbow);
        }

        var neckBase = V(0, hipY + torsoH * 1.05f, heavy ? g * 0.3f : 0f);
        shape.headPivot = neckBase;
        Add(parts, PartKind.Neck, PrimitiveShape.Limb, V(headS * 0.42f, headS * 0.45f, headS * 0.42f), neckBase + V(0, headS * 0.15f, 0), skinShade);
        // The heavy head sits low on the shoulders and juts forward.
        var headC = neckBase + (heavy ? V(0, headS * 0.5f, headS * 0.35f) : V(0, headS * 0.78f, 0));
        if (heavy) { headS *= 1.45f; headC += V(0, headS * 0.05f, 0); }
        if (heavy)
        {
            Add(parts, PartKind.Head, PrimitiveShape.Head, V(headS * 0.9f, headS, headS * 0.95f), headC, s.skin);
            // Bald but for a tuft; a heavy brow over small eyes.
            Add(parts, PartKind.Mane, PrimitiveShape.Box, V(headS * 0.3f, headS * 0.18f, headS * 0.5f), headC + V(0, headS * 0.45f, -headS * 0.04f), s.hair);
            Add(parts, PartKind.Head, PrimitiveShape.Box, V(headS * 0.95f, headS * 0.16f, headS * 0.25f), headC + V(0, headS * 0.2f, headS * 0.4f), s.skin * 0.85f);
            foreach (float x in new[] { -1f, 1f })
            {
                Add(parts, PartKind.Horns, PrimitiveShape.Cone, V(headS * 0.12f, headS * 0.3f, headS * 0.12f), headC + V(x * headS * 0.26f, -headS * 0.3f, headS * 0.45f), Color.Hex("#EDE4CC"), V(-15, 0, x * -10));
                Add(parts, PartKind.Ears, PrimitiveShape.Cone, V(headS * 0.22f, headS * 0.55f, headS * 0.1f), headC + V(x * headS * 0.62f, headS * 0.12f, -headS * 0.05f), s.skin * 0.9f, V(0, 0, x * -70));
            }
        }
        else
        {
            Add(parts, PartKind.Head, PrimitiveShape.Sphere, V(headS * 0.86f, headS, headS * 0.92f), headC, s.skin);
            // Hair: a cap over the crown and the back of the head; long hair falls to the shoulders.
            Add(parts, PartKind.Mane, PrimitiveShape.Sphere, V(headS * 0.94f, headS * 0.62f, headS * 0.98f), headC + V(0, headS * 0.26f, -headS * 0.06f), s.hair);
            if (s.longHair)
                Add(parts, PartKind.Mane, PrimitiveShape.Limb, V(headS * 0.9f, headS * 1.15f, headS * 0.34f), headC + V(0, -headS * 0.2f, -headS * 0.34f), s.hair);
            Add(parts, PartKind.Snout, PrimitiveShape.Box, V(headS * 0.14f, headS * 0.2f, headS * 0.12f), headC + V(0, -headS * 0.06f, headS * 0.45f), skinShade, V(-12, 0, 0));
            foreach (float x in new[] { -1f, 1f })
                Add(parts, PartKind.Ears, PrimitiveShape.Sphere, V(headS * 0.14f, headS * 0.26f, headS * 0.12f), headC + V(x * headS * 0.44f, 0, 0), skinShade);
        }
        foreach (float x in new[] { -1f, 1f })
            Add(parts, PartKind.Eye, PrimitiveShape.Sphere, V(headS * 0.13f, headS * 0.13f, headS * 0.08f), headC + V(x * headS * 0.2f, headS * 0.08f, headS * 0.44f), Color.Hex("#2A2420"));
        shape.strideLength = legL * 1.8f;
        shape.shadowRadius = s.shoulderWidth * (heavy ? 1.1f : 0.9f);
        return shape;
    }
}
