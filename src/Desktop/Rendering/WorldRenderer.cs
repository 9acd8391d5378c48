using Herdlands.Engine;
using Herdlands.Engine.Rendering;
using Raylib_cs;
using System.Numerics;
using Color = Herdlands.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Herdlands.Desktop.Rendering;

/// <summary>Numbers from the last drawn frame.</summary>
public struct RenderStats
{
    public int DrawCalls, Instances, TerrainChunks, Props, Creatures, Shapes, Shadows;
    /// <summary>Props in view but certainly hidden behind the drawn ground, so not sent.</summary>
    public int PropsBehindGround;
    public long Triangles, CreatureTriangles;
}

/// <summary>
/// Draws what the main camera sees: sky, terrain chunks, props by kind, shapes and creature parts by primitive,
/// blob shadows and water. Engine space (+X right, +Y up, +Z forward, left-handed) is used as is; the projection maps
/// +Z into the screen, which mirrors triangle winding, so front faces are culled instead of back faces.
/// </summary>
public sealed partial class WorldRenderer : IDisposable
{
    const int CullFaceFront = 0, CullFaceBack = 1;


    readonly WorldShader shader;
    readonly SkyShader sky;
    readonly GpuMesh[] shapeMeshes = new GpuMesh[Primitives.Count];
    readonly Dictionary<string, PropKind> propMeshes = new(StringComparer.OrdinalIgnoreCase);
    readonly List<GpuMesh> propOrder = new();
    readonly List<float> propSway = new();
    readonly GpuMesh shadowMesh;
    // Small or distant round parts (eyes, far animals) use a plain icosahedron: a quarter of the faces.
    readonly GpuMesh sphereLow;
    readonly Dictionary<TerrainRenderer, TerrainCache> terrains = new();
    readonly Dictionary<WaterSurface, WaterCache> waters = new();
    readonly List<TerrainRenderer> staleTerrains = new();
    readonly List<WaterSurface> staleWaters = new();
    public RenderStats Stats;
    public bool Valid => shader.IsValid;

    sealed class TerrainChunk
    {
        public int cx, cz, cells;
        public Vector3 min, max;
        public readonly GpuMesh?[] lods = new GpuMesh?[TerrainLodDistances.Length + 1];
    }

    sealed class TerrainCache
    {
        public HeightField? field;
        public int fieldVersion = -1, staticVersion = -1;
        public string palette = "";
        public float water = float.NaN;
        public TerrainChunk[] chunks = Array.Empty<TerrainChunk>();
        // This frame's visible chunks and their distances, sorted nearest first.
        public float[] drawDistance = Array.Empty<float>();
        public int[] drawChunk = Array.Empty<int>();
        // What the drawn ground hides (props behind hills), kept with the field it was made from.
        public GroundOcclusion? occlusion;
        public void Dispose() { foreach (var c in chunks) foreach (var l in c.lods) l?.Dispose(); chunks = Array.Empty<TerrainChunk>(); }
    }

    sealed class WaterCache
    {
        // Fine cells near the eye, coarse ones further off, where the rim's gradient and the waves need fewer corners.
        public readonly GpuMesh?[] lods = new GpuMesh?[WaterCells.Length];
        public bool built;
        public int staticVersion = -1;
        public Vector3 position;
        public Vector2 size;
        public Color deep, rim;
        public float rimDepth;
        public void Dispose() { for (int i = 0; i < lods.Length; i++) { lods[i]?.Dispose(); lods[i] = null; } built = false; }
    }

    public WorldRenderer()
    {
        shader = new WorldShader();
        sky = new SkyShader();
        for (int i = 0; i < shapeMeshes.Length; i++) shapeMeshes[i] = new GpuMesh(Primitives.Get((PrimitiveShape)i).FlatFaces(), 64);
        shadowMesh = new GpuMesh(Primitives.Disc(14, 0.55f).Indexed(flatColours: false), 64);
        sphereLow = new GpuMesh(Primitives.Sphere(subdivisions: 0).FlatFaces(), 64);
        MakeCoarseCreatureMeshes();
        foreach (var k in PropMeshes.Kinds) PropMesh(k);
    }

    /// <summary>A prop kind's meshes, finest first, and the largest radius on screen (pixels) each cheaper one is drawn at.</summary>
    sealed class PropKind
    {
        public GpuMesh[] lods = Array.Empty<GpuMesh>();
        public float[] maxPixels = Array.Empty<float>();

        public GpuMesh For(float pixels)
        {
            int l = 0;
            while (l < maxPixels.Length && pixels <= maxPixels[l]) l++;
            return lods[l];
        }
    }

    PropKind PropMesh(string kind)
    {
        if (propMeshes.TryGetValue(kind, out var k)) return k;
        var pixels = PropMeshes.LodPixels(kind);
        k = new PropKind { lods = new GpuMesh[pixels.Length + 1], maxPixels = pixels };
        for (int l = 0; l < k.lods.Length; l++)
        {
            var m = new GpuMesh(PropMeshes.Get(kind, l).FlatFaces(), 64);
            k.lods[l] = m;
            propOrder.Add(m);
            propSway.Add(PropKinds.SwayOf(kind));
        }
        propMeshes[kind] = k;
        return k;
    }

    static RlColor Rl(Color c) => new((byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    int failures;

    /// <summary>
    /// Draws the world into the current frame (between BeginDrawing and EndDrawing). Bad scene data never stops the
    /// game: the failure is logged (a few times, then now and then) and the drawing state is put back for the interface.
    /// </summary>
    public void Draw(Runtime rt, int width, int height)
    {
        try { DrawWorld(rt, width, height); }
        catch (Exception e)
        {
            failures++;
            if (failures <= 3 || failures % 600 == 0)
                Log.Error($"World drawing failed ({failures} so far): {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            for (int i = 0; i < propOrder.Count; i++) propOrder[i].Count = 0;
            for (int i = 0; i < shapeMeshes.Length; i++) shapeMeshes[i].Count = 0;
            sphereLow.Count = 0; shadowMesh.Count = 0;
            ClearCoarseCreatureMeshes();
            Rlgl.DisableVertexArray();
            shader.End();
            Rlgl.EnableColorBlend();
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullFaceBack);
        }
    }

    void DrawWorld(Runtime rt, int width, int height)
    {
        Stats = default;
        GpuMesh.DrawCalls = 0; GpuMesh.InstancesDrawn = 0; GpuMesh.TrianglesDrawn = 0;
        var reg = RenderRegistry.Of(rt);
        var cam = Camera.Main;
        var env = SceneEnvironment.For(cam);
        var pal = env?.Palette ?? Palettes.Default;
        Color zenith = env?.skyZenith ?? pal.skyZenith, horizon = env?.skyHorizon ?? pal.skyHorizon, fogColor = env?.fogColor ?? pal.fog;
        if (cam == null)
        {
            Raylib.ClearBackground(Rl(horizon));
            return;
        }
        Raylib.ClearBackground(Rl(env != null ? fogColor : cam.backgroundColor));
        float aspect = height > 0 ? (float)width / height : 1f;
        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix(aspect);
        var vp = view * proj;
        var frustum = Frustum.FromMatrix(vp);
        float tanHalf = MathF.Tan(MathX.Clamp(cam.fieldOfView, 1f, 179f) * MathX.Deg2Rad * 0.5f);
        focalPixels = height * 0.5f / tanHalf;
        cornerCosine = 1f / MathF.Sqrt(1f + tanHalf * tanHalf * (1f + aspect * aspect));
        var camPos = cam.Transform.Position;
        var sunDir = env?.sunDirection ?? new Vector3(-0.45f, -0.8f, 0.4f);
        var toSun = (-sunDir).Normalized();
        if (toSun == Vector3.Zero) toSun = Vector3.UnitY;

        // Without the sky's program the sky goes first, under everything, as plain shapes.
        bool skyLast = sky.IsValid;
        if (env != null && !skyLast) DrawSky(vp, camPos, cam, width, height, zenith, horizon, fogColor, toSun, env.sunColor);
        Rlgl.DrawRenderBatchActive();

        float sunI = env?.sunIntensity ?? 0.85f, ambI = env?.ambientIntensity ?? 0.65f;
        var sun = (env?.sunColor ?? pal.sun) * sunI;
        var skyAmb = (env?.ambientSky ?? pal.ambientSky) * ambI;
        var groundAmb = (env?.ambientGround ?? pal.ambientGround) * ambI;
        float fogStart = env?.fogStart ?? 1e6f, fogEnd = env?.fogEnd ?? 2e6f, fogDensity = env?.fogDensity ?? 0f;
        fogLimit = env != null && fogEnd > fogStart && fogEnd > 0 ? fogEnd * 1.03f + 5f : float.MaxValue;
        if (env == null) fogColor = cam.backgroundColor;
        for (int l = 0; l < layerLimit.Length; l++) layerLimit[l] = Limit(cam, l);

        shader.Begin();
        shader.SetViewProjection(vp);
        shader.SetFrame(camPos, toSun, sun, skyAmb, groundAmb, fogColor, fogStart, fogEnd, fogDensity, (float)rt.Time.UnscaledTime);
        shader.SetMode(WorldShader.Solid);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFaceFront);

        // The ground first, nearest chunk first, handed to the rasteriser at once: its threads fill most of the frame's
        // pixels while this one places props and creatures (faces are lit at their corners, so the pixels props cover
        // later cost little).
        DrawTerrains(rt, reg, cam, frustum, camPos, pal);
        GlSync.HandOver();
        DrawProps(reg, cam, frustum, camPos);
        DrawShapes(reg, cam, frustum, camPos);
        DrawCreatures(rt, reg, cam, frustum, camPos);
        for (int i = 0; i < propOrder.Count; i++)
        {
            if (propOrder[i].Count == 0) continue;
            shader.SetSway(propSway[i]);
            propOrder[i].Flush();
        }
        shader.SetSway(0f);
        for (int i = 0; i < shapeMeshes.Length; i++) shapeMeshes[i].Flush();
        sphereLow.Flush();
        FlushCoarseCreatureMeshes();
        // The sky after the solids, on the far plane: only the pixels they left uncovered are shaded.
        if (env != null && skyLast) DrawSkyBehind(vp, camPos, cam, width, height, zenith, horizon, fogColor, toSun, env.sunColor);

        // Translucent passes: shadows on the ground, then water over them.
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        shader.SetMode(WorldShader.Shadow, 1f);
        DrawShadows(rt, reg, cam, frustum, camPos);
        shadowMesh.Flush();
        Rlgl.DisableBackfaceCulling();
        DrawWaters(rt, reg, cam, frustum, camPos, pal);

        shader.End();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFaceBack);
        Stats.DrawCalls = GpuMesh.DrawCalls;
        Stats.Instances = GpuMesh.InstancesDrawn;
        Stats.Triangles = GpuMesh.TrianglesDrawn;
        ForgetGone(reg);
    }

    /// <summary>The sky through its own program, behind what is drawn (depth tested, not written); the drawing state is put back for the world.</summary>
    void DrawSkyBehind(in Matrix4x4 vp, Vector3 camPos, Camera cam, int w, int h, Color zenith, Color horizon, Color fog, Vector3 toSun, Color sunColor)
    {
        shader.Suspend();
        Raylib.BeginShaderMode(sky.Shader);
        Rlgl.SetCullFace(CullFaceBack);
        Rlgl.DisableDepthMask();
        // Opaque bands only write (blending an opaque colour gives the same pixel); the sun's glow blends.
        skyBandsOpaque = zenith.A >= 1f && horizon.A >= 1f && fog.A >= 1f;
        DrawSky(vp, camPos, cam, w, h, zenith, horizon, fog, toSun, sunColor);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.DisableColorBlend();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullFaceFront);
    }

    bool skyBandsOpaque;

    /// <summary>The sky above the horizon; below it the clear colour (the fog's) already shows wherever the ground does not.</summary>
    void DrawSky(in Matrix4x4 vp, Vector3 camPos, Camera cam, int w, int h, Color zenith, Color horizon, Color fog, Vector3 toSun, Color sunColor)
    {
        var fwd = cam.Transform.Forward.Flat().Normalized();
        if (fwd == Vector3.Zero) fwd = Vector3.UnitZ;
        var clip = Vector4.Transform(new Vector4(camPos + fwd * (cam.farClip * 0.9f), 1f), vp);
        float hy = clip.W > 1e-4f ? (0.5f - clip.Y / clip.W * 0.5f) * h : (cam.Transform.Forward.Y > 0 ? h : 0);
        int horizonY = (int)MathX.Clamp(hy, -h, 2 * h);
        int band = Math.Max(8, h / 9);
        int top = Math.Min(horizonY - band, h);
        if (top > 0) Raylib.DrawRectangleGradientV(0, 0, w, top, Rl(zenith), Rl(horizon));
        else if (horizonY - band > -h) { /* horizon band only */ }
        int bandTop = Math.Max(top, 0);
        if (horizonY > 0 && bandTop < h) Raylib.DrawRectangleGradientV(0, bandTop, w, Math.Min(horizonY, h) - bandTop, Rl(horizon), Rl(fog));

        // A soft sun glow when the sun is in front.
        if (skyBandsOpaque) { Rlgl.DisableColorBlend(); Rlgl.DrawRenderBatchActive(); Rlgl.EnableColorBlend(); }
        var sclip = Vector4.Transform(new Vector4(camPos + toSun * (cam.farClip * 0.8f), 1f), vp);
        if (sclip.W > 1e-3f)
        {
            float sx = (sclip.X / sclip.W * 0.5f + 0.5f) * w, sy = (0.5f - sclip.Y / sclip.W * 0.5f) * h;
            if (sx > -w * 0.3f && sx < w * 1.3f && sy > -h * 0.3f && sy < h * 1.3f)
            {
                float r = h * 0.22f;
                Raylib.DrawCircleGradient((int)sx, (int)sy, r, Rl(sunColor.WithAlpha(0.55f)), Rl(sunColor.WithAlpha(0f)));
                Raylib.DrawCircle((int)sx, (int)sy, h * 0.028f, Rl(Color.Lerp(sunColor, Color.White, 0.6f).WithAlpha(0.95f)));
            }
        }
    }

    // ---------------- terrain ----------------

    void DrawTerrains(Runtime rt, RenderRegistry reg, Camera cam, in Frustum frustum, Vector3 camPos, BiomePalette envPal)
    {
        var list = reg.Terrains;
        occluders.Clear();
        for (int t = 0; t < list.Count; t++)
        {
            var tr = list[t];
            if (!tr.IsActiveAndEnabled || !Layers.InMask(tr.Owner.Layer, cam.cullingMask)) continue;
            var hf = tr.Field;
            if (hf == null || !hf.IsValid) continue;
            if (!terrains.TryGetValue(tr, out var cache)) { cache = new TerrainCache(); terrains[tr] = cache; }
            var pal = string.IsNullOrEmpty(tr.palette) ? envPal : BiomePalette.Get(tr.palette);
            float water = float.IsNaN(tr.waterLevel) ? LowestWater(reg) : tr.waterLevel;
            bool waterChanged = !(water == cache.water || (float.IsNaN(water) && float.IsNaN(cache.water)));
            if (cache.field != hf || cache.fieldVersion != hf.version || cache.palette != pal.Name || waterChanged)
            {
                cache.Dispose();
                cache.field = hf; cache.fieldVersion = hf.version; cache.palette = pal.Name; cache.water = water;
                cache.chunks = MakeChunks(hf, Math.Clamp(tr.chunkCells, 4, 128));
                cache.occlusion = new GroundOcclusion(hf, Math.Clamp(tr.chunkCells, 4, 128));
                // Every detail level now, so walking about later never builds (or allocates) mid-game.
                foreach (var ch in cache.chunks)
                    for (int lod = 0; lod < ch.lods.Length; lod++)
                        ch.lods[lod] = BuildChunkMesh(hf, ch, lod, pal, water, tr.faceJitter);
            }
            var world = Matrix4x4.CreateTranslation(tr.FieldOffset);
            float limit = Limit(cam, tr.Owner.Layer);
            if (cache.drawChunk.Length != cache.chunks.Length)
            {
                cache.drawChunk = new int[cache.chunks.Length];
                cache.drawDistance = new float[cache.chunks.Length];
            }
            int visible = 0;
            for (int i = 0; i < cache.chunks.Length; i++)
            {
                var ch = cache.chunks[i];
                var (wmin, wmax) = TransformBox(ch.min, ch.max, world);
                var centre = (wmin + wmax) * 0.5f;
                float radius = (wmax - wmin).Length() * 0.5f;
                if (!Culling.IsVisible(frustum, camPos, limit, centre, radius)) continue;
                if (!frustum.IntersectsBox(wmin, wmax)) continue;
                cache.drawDistance[visible] = Vector3.Distance(camPos, Vector3.Clamp(camPos, wmin, wmax));
                cache.drawChunk[visible] = i;
                visible++;
            }
            Array.Sort(cache.drawDistance, cache.drawChunk, 0, visible);
            var occ = cache.occlusion;
            occ?.ClearChunks();
            for (int k = 0; k < visible; k++)
            {
                var ch = cache.chunks[cache.drawChunk[k]];
                float d = cache.drawDistance[k];
                int lod = 0;
                while (lod < TerrainLodDistances.Length && d >= TerrainLodDistances[lod]) lod++;
                occ?.SetChunk(ch.cx, ch.cz, 1 << lod);
                var mesh = ch.lods[lod];
                mesh ??= ch.lods[lod] = BuildChunkMesh(hf, ch, lod, pal, water, tr.faceJitter);
                mesh.Add(world, Color.White);
                mesh.Flush();
                Stats.TerrainChunks++;
            }
            if (occ != null && occ.Usable && visible > 0)
            {
                occ.Offset = tr.FieldOffset;
                occ.BeginFrame(camPos, cam.nearClip, cornerCosine, limit);
                occluders.Add(occ);
            }
        }
    }

    // This frame's drawn grounds that can hide props, and the cosine of the widest sight line off the view's axis.
    readonly List<GroundOcclusion> occluders = new();
    float cornerCosine = 1f;

    // Where each coarser ground level starts, by the distance to the nearest point of a chunk: both the distance and the
    // facet double from one level to the next, so facets keep about the same size on screen.
    static readonly float[] TerrainLodDistances = { 45f, 90f, 170f };

    static GpuMesh BuildChunkMesh(HeightField hf, TerrainChunk ch, int lod, BiomePalette pal, float water, float jitter)
        => new(TerrainMesh.BuildChunk(hf, ch.cx, ch.cz, ch.cells, 1 << lod, pal, water, jitter, skirt: 0.6f).FlatFaces(), 1);

    float fogLimit = float.MaxValue;
    // Pixels per unit of size at unit distance: how large things come out on screen at this window height and field of view.
    float focalPixels = 600f;

    /// <summary>A layer's view distance, never past the point where the fog has swallowed everything.</summary>
    float Limit(Camera cam, int layer) => MathF.Min(cam.CullDistanceFor(layer), fogLimit);

    static float LowestWater(RenderRegistry reg)
    {
        float lvl = float.NaN;
        foreach (var w in reg.Waters)
            if (w.IsActiveAndEnabled && (float.IsNaN(lvl) || w.Level < lvl)) lvl = w.Level;
        return lvl;
    }

    static TerrainChunk[] MakeChunks(HeightField hf, int cells)
    {
        var list = new List<TerrainChunk>();
        for (int cz = 0; cz < hf.CellsZ; cz += cells)
            for (int cx = 0; cx < hf.CellsX; cx += cells)
            {
                int x1 = Math.Min(cx + cells, hf.CellsX), z1 = Math.Min(cz + cells, hf.CellsZ);
                float lo = float.MaxValue, hi = float.MinValue;
                for (int z = cz; z <= z1; z++)
                    for (int x = cx; x <= x1; x++)
                    {
                        float h = hf.heights[z * hf.width + x];
                        if (h < lo) lo = h; if (h > hi) hi = h;
                    }
                list.Add(new TerrainChunk
                {
                    cx = cx, cz = cz, cells = cells,
                    min = new Vector3(hf.origin.X + cx * hf.cellSize, hf.origin.Y + lo - 2f, hf.origin.Z + cz * hf.cellSize),
                    max = new Vector3(hf.origin.X + x1 * hf.cellSize, hf.origin.Y + hi, hf.origin.Z + z1 * hf.cellSize),
                });
            }
        return list.ToArray();
    }

    static (Vector3, Vector3) TransformBox(Vector3 min, Vector3 max, in Matrix4x4 m)
    {
        if (m.M11 == 1 && m.M22 == 1 && m.M33 == 1 && m.M12 == 0 && m.M13 == 0 && m.M21 == 0 && m.M23 == 0 && m.M31 == 0 && m.M32 == 0)
        {
            var t = m.Translation;
            return (min + t, max + t);
        }
        var lo = new Vector3(float.MaxValue); var hi = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var p = Vector3.Transform(new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z), m);
            lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p);
        }
        return (lo, hi);
    }

    // ---------------- props and shapes ----------------

    // Room in every batch for all the scene's props and shapes of its kind, made when their number changes (a scene
    // loads), so no frame grows a buffer when the view takes in more of them.
    // Copies the pool keeps ready count too (reg.ReadyShapes), so drops coming out never grow a batch either.
    int sizedProps = -1, sizedShapes = -1, sizedShadows = -1, sizedReady = -1;
    readonly Dictionary<PropKind, int> kindCounts = new();
    readonly int[] shapeCounts = new int[Primitives.Count];

    void SizeBatches(RenderRegistry reg)
    {
        if (reg.Props.Count != sizedProps)
        {
            sizedProps = reg.Props.Count;
            kindCounts.Clear();
            foreach (var p in reg.Props)
            {
                var k = PropMesh(string.IsNullOrEmpty(p.kind) ? PropKinds.Fallback : p.kind);
                kindCounts[k] = kindCounts.GetValueOrDefault(k) + 1;
            }
            foreach (var (k, n) in kindCounts)
                foreach (var m in k.lods) m.EnsureCapacity(n);
        }
        bool readyChanged = reg.ReadyVersion != sizedReady;
        sizedReady = reg.ReadyVersion;
        if (reg.Shapes.Count != sizedShapes || readyChanged)
        {
            sizedShapes = reg.Shapes.Count;
            Array.Clear(shapeCounts);
            foreach (var s in reg.Shapes) shapeCounts[Math.Clamp((int)s.shape, 0, shapeCounts.Length - 1)]++;
            for (int i = 0; i < shapeCounts.Length; i++) shapeMeshes[i].EnsureCapacity(shapeCounts[i] + (i < reg.ReadyShapes.Length ? reg.ReadyShapes[i] : 0));
        }
        if (reg.Shadows.Count != sizedShadows || readyChanged)
        {
            sizedShadows = reg.Shadows.Count;
            shadowMesh.EnsureCapacity(sizedShadows + reg.ReadyShadows);
        }
    }

    void DrawShadows(Runtime rt, RenderRegistry reg, Camera cam, in Frustum frustum, Vector3 camPos)
    {
        var list = reg.Shadows;
        float limit = MathF.Min(cam.farClip, 90f);
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (!s.IsActiveAndEnabled) continue;
            var t = s.Transform;
            var fwd = t.Forward.Flat().Normalized();
            if (fwd == Vector3.Zero) fwd = Vector3.UnitZ;
            var right = new Vector3(fwd.Z, 0, -fwd.X);
            var p = t.Position + right * s.offset.X + fwd * s.offset.Y;
            if (!TerrainRenderer.SampleGround(rt, p, out float ground)) ground = p.Y;
            float above = p.Y - ground;
            if (above < -0.5f) continue;
            float fade = MathX.Clamp01(1f - above / 8f);
            if (fade <= 0.01f) continue;
            var centre = new Vector3(p.X, ground + 0.06f, p.Z);
            float r = s.radius * (1f + above * 0.05f);
            if (!Culling.IsVisible(frustum, camPos, limit, centre, r * s.stretch)) continue;
            var n = GroundNormal(rt, centre);
            var rot = Quaternion.CreateFromRotationMatrix(Basis(right, n, fwd));
            var world = Matrix4x4.CreateScale(r * 2f, 1f, r * 2f * s.stretch) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(centre);
            shadowMesh.Add(world, Color.Black, s.opacity * fade * 2f);
            Stats.Shadows++;
        }
    }

    static Matrix4x4 Basis(Vector3 right, Vector3 up, Vector3 fwd)
    {
        // Tilt the flat basis onto the ground normal.
        var f = Vector3.Normalize(fwd - up * Vector3.Dot(fwd, up));
        var r = Vector3.Cross(up, f);
        return new Matrix4x4(r.X, r.Y, r.Z, 0, up.X, up.Y, up.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
    }

    static Vector3 GroundNormal(Runtime rt, Vector3 p)
    {
        const float e = 0.6f;
        if (!TerrainRenderer.SampleGround(rt, p + new Vector3(e, 0, 0), out float hx1)) return Vector3.UnitY;
        TerrainRenderer.SampleGround(rt, p - new Vector3(e, 0, 0), out float hx0);
        TerrainRenderer.SampleGround(rt, p + new Vector3(0, 0, e), out float hz1);
        TerrainRenderer.SampleGround(rt, p - new Vector3(0, 0, e), out float hz0);
        var n = new Vector3(-(hx1 - hx0) / (2 * e), 1f, -(hz1 - hz0) / (2 * e));
        return Vector3.Normalize(n);
    }

    // ---------------- water ----------------

    void DrawWaters(Runtime rt, RenderRegistry reg, Camera cam, in Frustum frustum, Vector3 camPos, BiomePalette envPal)
    {
        var list = reg.Waters;
        // Every surface's meshes as soon as it is in the scene, seen or not, so walking up to a river later never
        // builds (or allocates) mid-game.
        if (preparedWaters != reg.StaticVersion)
        {
            preparedWaters = reg.StaticVersion;
            for (int i = 0; i < list.Count; i++) WaterMeshes(rt, reg, list[i], envPal);
        }
        for (int i = 0; i < list.Count; i++)
        {
            var w = list[i];
            if (!w.IsActiveAndEnabled || !Layers.InMask(w.Owner.Layer, cam.cullingMask)) continue;
            var pos = w.Transform.Position;
            float radius = w.size.Length() * 0.5f;
            if (!Culling.IsVisible(frustum, camPos, Limit(cam, w.Owner.Layer), pos, radius)) continue;
            var cache = WaterMeshes(rt, reg, w, envPal);
            float d = MathF.Max(0f, Vector3.Distance(camPos, pos) - radius);
            int lod = 0;
            while (lod < WaterLodDistances.Length && d >= WaterLodDistances[lod]) lod++;
            var mesh = cache.lods[lod]!;
            shader.SetMode(WorldShader.Water, w.alpha, w.waveHeight);
            var world = Matrix4x4.CreateFromQuaternion(w.Transform.Rotation) * Matrix4x4.CreateTranslation(pos);
            mesh.Add(world, Color.White, w.emissive);
            mesh.Flush();
        }
    }

    int preparedWaters = int.MinValue;

    /// <summary>A surface's meshes, built again when it moved, changed its looks or the ground under it may have.</summary>
    WaterCache WaterMeshes(Runtime rt, RenderRegistry reg, WaterSurface w, BiomePalette envPal)
    {
        var pal = string.IsNullOrEmpty(w.palette) ? envPal : BiomePalette.Get(w.palette);
        var deep = w.color.A > 0 ? w.color : pal.water;
        var rim = w.rimColor.A > 0 ? w.rimColor : pal.waterRim;
        var pos = w.Transform.Position;
        if (!waters.TryGetValue(w, out var cache)) { cache = new WaterCache(); waters[w] = cache; }
        if (!cache.built || cache.staticVersion != reg.StaticVersion || cache.position != pos || cache.size != w.size
            || cache.deep != deep || cache.rim != rim || cache.rimDepth != w.rimDepth)
        {
            cache.Dispose();
            cache.staticVersion = reg.StaticVersion; cache.position = pos; cache.size = w.size; cache.deep = deep; cache.rim = rim; cache.rimDepth = w.rimDepth;
            for (int l = 0; l < WaterCells.Length; l++) cache.lods[l] = BuildWaterMesh(rt, w, deep, rim, WaterCells[l]);
            cache.built = true;
        }
        return cache;
    }

    // Water cell size per detail level, and where (past the sphere around a surface) each coarser level starts.
    static readonly float[] WaterCells = { 1.5f, 4.5f };
    static readonly float[] WaterLodDistances = { 45f };

    // Kept apart from the per-frame loop: the depth lookup captures variables, and a capture allocates on every call.
    static GpuMesh BuildWaterMesh(Runtime rt, WaterSurface w, Color deep, Color rim, float cell)
    {
        var t = w.Transform;
        float level = t.Position.Y;
        var data = TerrainMesh.BuildWater(w.size, cell, deep, rim, w.rimDepth,
            (x, z) => TerrainRenderer.SampleGround(rt, t.TransformPoint(new Vector3(x, 0, z)), out float g) ? level - g : float.NaN);
        return new GpuMesh(data, 1);
    }

    void ForgetGone(RenderRegistry reg)
    {
        if (terrains.Count > reg.Terrains.Count)
        {
            staleTerrains.Clear();
            foreach (var k in terrains.Keys) if (!k.IsLive || !reg.Terrains.Contains(k)) staleTerrains.Add(k);
            foreach (var k in staleTerrains) { terrains[k].Dispose(); terrains.Remove(k); }
        }
        if (waters.Count > reg.Waters.Count)
        {
            staleWaters.Clear();
            foreach (var k in waters.Keys) if (!k.IsLive || !reg.Waters.Contains(k)) staleWaters.Add(k);
            foreach (var k in staleWaters) { waters[k].Dispose(); waters.Remove(k); }
        }
    }

    public void Dispose()
    {
        foreach (var c in terrains.Values) c.Dispose();
        foreach (var c in waters.Values) c.Dispose();
        foreach (var m in propOrder) m.Dispose();
        foreach (var m in shapeMeshes) m.Dispose();
        shadowMesh.Dispose();
        sphereLow.Dispose();
        DisposeCoarseCreatureMeshes();
        DisposePortraits();
        shader.Dispose();
        sky.Dispose();
    }
}
