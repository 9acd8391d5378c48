using Herdlands.Engine;
using Herdlands.Engine.Rendering;
using Herdlands.Engine.UI;
using Raylib_cs;
using System.Numerics;
using Color = Herdlands.Engine.Color;

namespace Herdlands.Desktop.Rendering;

/// <summary>
/// Portraits: a creature kind's own model, head and shoulders seen three-quarters from the front, drawn once into a
/// picture of its own with the world's shader and meshes and kept. The interface shows that picture in the round
/// portrait; until it is made (the frame a portrait is first asked for) the flat drawing stands in.
/// </summary>
public sealed partial class WorldRenderer
{
    /// <summary>Side of a portrait picture in pixels; the interface scales it.</summary>
    public const int PortraitSize = 256;

    static WorldRenderer? portraitSource;
    readonly Dictionary<string, RenderTexture2D> portraits = new(StringComparer.Ordinal);
    readonly HashSet<string> portraitsWanted = new(StringComparer.Ordinal);
    readonly HashSet<string> portraitsFailed = new(StringComparer.Ordinal);
    bool portraitsListed;

    /// <summary>
    /// The picture of a portrait by its name (as in "avatar:NAME"), or false when it has none yet (it is then made
    /// before the next frame) or can have none (no model kind, or a body plan without a head).
    /// </summary>
    public static bool TryPortrait(string name, out Texture2D picture)
    {
        picture = default;
        var r = portraitSource;
        var kind = AvatarLooks.For(name).Kind;
        if (r == null || kind == null) return false;
        if (r.portraits.TryGetValue(kind, out var t)) { picture = t.Texture; return true; }
        if (!r.portraitsFailed.Contains(kind)) r.portraitsWanted.Add(kind);
        return false;
    }

    /// <summary>
    /// Makes the portraits asked for (and, the first time, every registered one, so screens open with them).
    /// Call outside any other picture being drawn into, before the world.
    /// </summary>
    public void MakePortraits()
    {
        portraitSource = this;
        if (!portraitsListed)
        {
            portraitsListed = true;
            foreach (var a in AvatarLooks.All) if (a.Kind != null) portraitsWanted.Add(a.Kind);
        }
        if (portraitsWanted.Count == 0 || !shader.IsValid) return;
        foreach (var kind in portraitsWanted)
        {
            if (portraits.ContainsKey(kind)) continue;
            var shape = CreatureModels.ForKind(kind);
            if (!PortraitFrame(shape, out var eye, out var target, out float fov)) { portraitsFailed.Add(kind); continue; }
            var rt = Raylib.LoadRenderTexture(PortraitSize, PortraitSize);
            if (rt.Id == 0) { portraitsFailed.Add(kind); continue; }
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            Raylib.BeginTextureMode(rt);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            DrawPortrait(shape, eye, target, fov);
            Raylib.EndTextureMode();
            portraits[kind] = rt;
        }
        portraitsWanted.Clear();
    }

    void DisposePortraits()
    {
        foreach (var t in portraits.Values) Raylib.UnloadRenderTexture(t);
        portraits.Clear();
        if (portraitSource == this) portraitSource = null;
    }

    static Matrix4x4 Rest(CreaturePart p)
        => Matrix4x4.CreateScale(p.size) * Matrix4x4.CreateFromQuaternion(MathX.Euler(p.rotation)) * Matrix4x4.CreateTranslation(p.position);

    /// <summary>Where to look from and at: the head with what grows on it, filling the picture.</summary>
    static bool PortraitFrame(CreatureShape shape, out Vector3 eye, out Vector3 target, out float fov)
    {
        eye = target = default; fov = 30f;
        var parts = shape.parts;
        int head = -1; float biggest = 0;
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            float v = p.size.X * p.size.Y * p.size.Z;
            if (p.kind == PartKind.Head && v > biggest) { biggest = v; head = i; }
        }
        if (head < 0) return false;
        // The head and everything hung from it (ears, horns, antlers, eyes, a beak, a trunk), and for plans that place
        // those parts loose, the ones of those kinds near the head.
        var hp = parts[head].position;
        float reach = parts[head].size.Length() * 1.2f;
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            bool onHead = i == head || HangsFrom(parts, i, head)
                || (p.kind is PartKind.Ears or PartKind.Horns or PartKind.Antlers or PartKind.Eye or PartKind.Snout && Vector3.Distance(p.position, hp) < reach);
            if (!onHead || p.kind == PartKind.Mane) continue;
            var m = Rest(p);
            for (int c = 0; c < 8; c++)
            {
                var corner = Vector3.Transform(new Vector3((c & 1) == 0 ? -0.5f : 0.5f, (c & 2) == 0 ? -0.5f : 0.5f, (c & 4) == 0 ? -0.5f : 0.5f), m);
                min = Vector3.Min(min, corner); max = Vector3.Max(max, corner);
            }
        }
        target = (min + max) * 0.5f;
        float radius = MathF.Max((max - min).Length() * 0.5f, 0.05f);
        // Three-quarters from the front, a little from above; the frame's circle holds the head with a margin.
        var dir = Vector3.Normalize(new Vector3(0.62f, 0.22f, 1f));
        fov = 30f;
        float dist = radius / MathF.Sin(fov * 0.5f * MathX.Deg2Rad) * 1.08f;
        eye = target + dir * dist;
        target.Y -= radius * 0.08f;
        return true;
    }

    static bool HangsFrom(List<CreaturePart> parts, int i, int head)
    {
        for (int q = parts[i].parent, depth = 0; q >= 0 && q < parts.Count && depth < 16; q = parts[q].parent, depth++)
            if (q == head) return true;
        return false;
    }

    void DrawPortrait(CreatureShape shape, Vector3 eye, Vector3 target, float fov)
    {
        Rlgl.DrawRenderBatchActive();
        // A camera of the world's kind (looking along its +Z), so the world's projection and culling apply.
        var forward = Vector3.Normalize(target - eye);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        var world = new Matrix4x4(right.X, right.Y, right.Z, 0, up.X, up.Y, up.Z, 0, forward.X, forward.Y, forward.Z, 0, eye.X, eye.Y, eye.Z, 1);
        Matrix4x4.Invert(world, out var view);
        var vp = view * Camera.Projection(fov, 1f, 0.02f, 50f);
        var pal = Palettes.Default;
        var toSun = Vector3.Normalize(new Vector3(0.5f, 0.8f, 0.7f));
        shader.Begin();
        shader.SetViewProjection(vp);
        shader.SetFrame(eye, toSun, pal.sun * 0.9f, pal.ambientSky * 0.7f, pal.ambientGround * 0.7f, pal.fog, 1e6f, 2e6f, 0f, 0f);
        shader.SetMode(WorldShader.Solid);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFaceFront);
        foreach (var p in shape.parts)
        {
            int form = CreatureMeshes.Form(p, coarse: false, tiny: false);
            if (form >= 0 && creatureForms[form] is { } mesh) mesh.Add(Rest(p), p.color);
        }
        for (int i = 0; i < shapeMeshes.Length; i++) shapeMeshes[i].Flush();
        sphereLow.Flush();
        FlushCoarseCreatureMeshes();
        shader.End();
        // Round: what lies outside the portrait's circle is cleared (written, not blended).
        Rlgl.DisableDepthTest();
        Raylib.DrawRing(new Vector2(PortraitSize * 0.5f), PortraitSize * 0.5f, PortraitSize * 0.75f, 0, 360, 64, new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFaceBack);
    }
}
