using Herdlands.Engine;
using Raylib_cs;
using System.Numerics;
using Color = Herdlands.Engine.Color;

namespace Herdlands.Desktop.Rendering;

/// <summary>
/// The world's shaders: instanced placement, flat faces from screen derivatives, sun and sky light, fog. One program per
/// kind of surface (solid, water, shadow), each carrying only what it needs: under software rendering every value handed
/// from corners to pixels costs setup per triangle and work per pixel, and a branch on the kind costs both ways.
/// </summary>
public sealed unsafe class WorldShader : IDisposable
{
    public const int Solid = 0, Water = 1, Shadow = 2;

    public const string VertexSource = @"
layout(location = 0) in vec3 aPos;
layout(location = 3) in vec4 aColor;
layout(location = 8) in mat4 aInst;
layout(location = 12) in vec4 aTint;
uniform mat4 uViewProj;
uniform float uTime;
out vec3 vWorld;
#if MODE == 0
uniform float uSway;       // wind in plants: bend grows with height above the plant's foot
flat out vec4 vBase;       // the face's colour (its last corner's), tinted where the mesh takes a tint; glow in alpha
#elif MODE == 1
uniform float uWave;
out vec4 vColor;           // blended across the face: the depth gradient
flat out vec4 vTint;
#else
out float vShade;          // blended across the disc: dark middle, clear rim
flat out float vStrength;
#endif
void main() {
    vec4 w = aInst * vec4(aPos, 1.0);
#if MODE == 0
    if (uSway > 0.0) {
        vec3 foot = aInst[3].xyz;
        float h = max(aPos.y, 0.0);
        float gust = sin(uTime * 1.4 + foot.x * 0.31 + foot.z * 0.23) + 0.4 * sin(uTime * 3.1 + foot.z * 0.7);
        w.x += gust * uSway * h * h;
        w.z += gust * uSway * 0.6 * h * h;
    }
    vBase = vec4(mix(aColor.rgb, aColor.rgb * aTint.rgb, aColor.a), aTint.a);
#elif MODE == 1
    if (uWave > 0.0) w.y += uWave * (sin(w.x * 0.35 + uTime * 1.3) + sin(w.z * 0.45 - uTime * 1.1)) * 0.5;
    vColor = aColor;
    vTint = aTint;
#else
    vShade = aColor.a;
    vStrength = aTint.a;
#endif
    vWorld = w.xyz;
    gl_Position = uViewProj * w;
}";

    public const string FragmentSource = @"
in vec3 vWorld;
uniform vec3 uCamPos;
uniform vec3 uToSun;
uniform vec3 uSunColor;
uniform vec3 uSkyAmbient;
uniform vec3 uGroundAmbient;
uniform vec3 uFogColor;
uniform vec3 uFog;      // start, 1 / (end - start), density
uniform float uAlpha;
#if MODE == 0
flat in vec4 vBase;
#elif MODE == 1
in vec4 vColor;
flat in vec4 vTint;
#else
in float vShade;
flat in float vStrength;
#endif
out vec4 fragColor;
void main() {
    float dist = length(vWorld - uCamPos);
    float fog = max(clamp((dist - uFog.x) * uFog.y, 0.0, 1.0), 1.0 - exp(-uFog.z * dist));
#if MODE == 2
    fragColor = vec4(0.0, 0.0, 0.0, vShade * uAlpha * vStrength * (1.0 - fog));
#else
    vec3 n = normalize(cross(dFdx(vWorld), dFdy(vWorld)));
    if (dot(n, uCamPos - vWorld) < 0.0) n = -n;
    float ndl = max(dot(n, uToSun), 0.0);
    vec3 amb = mix(uGroundAmbient, uSkyAmbient, n.y * 0.5 + 0.5);
#if MODE == 0
    vec3 lit = vBase.rgb * (amb + uSunColor * ndl + vBase.a);
    fragColor = vec4(mix(lit, uFogColor, fog), 1.0);
#else
    vec3 base = vColor.rgb * vTint.rgb;
    float alpha = vColor.a * uAlpha;
    vec3 lit = base * (amb + uSunColor * ndl + vTint.a);
    // A soft sun glint on the water.
    vec3 v = normalize(uCamPos - vWorld);
    float glint = pow(max(dot(reflect(-uToSun, n), v), 0.0), 48.0);
    lit += uSunColor * glint * 0.35;
    alpha = clamp(alpha + glint * 0.3, 0.0, 1.0);
    fragColor = vec4(mix(lit, uFogColor, fog), alpha);
#endif
#endif
}";

    /// <summary>The full source of one program's stage.</summary>
    public static string Source(string stage, int mode) => "#version 330\n#define MODE " + mode + "\n" + stage;

    sealed class Program
    {
        public Shader shader;
        public int viewProj, time, wave, sway, cam, toSun, sun, sky, ground, fogColor, fog, alpha;
        public int frameSet = -1;

        public Program(int mode)
        {
            shader = Raylib.LoadShaderFromMemory(Source(VertexSource, mode), Source(FragmentSource, mode));
            int L(string name) => Raylib.GetShaderLocation(shader, name);
            viewProj = L("uViewProj"); time = L("uTime"); wave = L("uWave"); sway = L("uSway");
            cam = L("uCamPos"); toSun = L("uToSun"); sun = L("uSunColor"); sky = L("uSkyAmbient"); ground = L("uGroundAmbient");
            fogColor = L("uFogColor"); fog = L("uFog"); alpha = L("uAlpha");
        }
    }

    readonly Program[] programs = new Program[3];
    int current = -1, frame;
    // This frame's values, handed to each program the first time it is used in the frame.
    Matrix4x4 viewProj;
    Vector3 camPos, toSun, fogParams;
    Color sunColor, skyAmb, groundAmb, fogColor;
    float time;

    public WorldShader()
    {
        for (int i = 0; i < programs.Length; i++) programs[i] = new Program(i);
    }

    public bool IsValid
    {
        get
        {
            foreach (var p in programs) if (p.shader.Id == 0 || p.viewProj < 0) return false;
            return true;
        }
    }

    /// <summary>Starts a frame of world drawing; the program is bound by <see cref="SetMode"/>.</summary>
    public void Begin() { frame++; current = -1; }
    public void End() { Rlgl.DisableShader(); current = -1; }
    /// <summary>Another program is about to be used (the shape batch's): the next <see cref="SetMode"/> binds again.</summary>
    public void Suspend() { current = -1; }

    public void SetViewProjection(in Matrix4x4 vp) { viewProj = vp; frame++; }

    public void SetFrame(Vector3 camPos, Vector3 toSun, Color sun, Color skyAmb, Color groundAmb, Color fogColor, float fogStart, float fogEnd, float fogDensity, float time)
    {
        this.camPos = camPos; this.toSun = toSun; sunColor = sun; this.skyAmb = skyAmb; this.groundAmb = groundAmb; this.fogColor = fogColor;
        fogParams = new Vector3(fogStart, fogEnd > fogStart ? 1f / (fogEnd - fogStart) : 0f, fogDensity);
        this.time = time;
        frame++;
    }

    static void SetFloat(int loc, float v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1); }
    static void SetVec3(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }
    static void SetVec3(int loc, Color c) => SetVec3(loc, new Vector3(c.R, c.G, c.B));

    /// <summary>Binds the program for a kind of surface (<see cref="Solid"/>, <see cref="Water"/>, <see cref="Shadow"/>).</summary>
    public void SetMode(int mode, float alpha = 1f, float wave = 0f)
    {
        var p = programs[Math.Clamp(mode, 0, programs.Length - 1)];
        if (current != mode)
        {
            Rlgl.EnableShader(p.shader.Id);
            current = mode;
            if (p.frameSet != frame)
            {
                p.frameSet = frame;
                Rlgl.SetUniformMatrix(p.viewProj, Matrix4x4.Transpose(viewProj));
                SetVec3(p.cam, camPos);
                SetVec3(p.toSun, toSun);
                SetVec3(p.sun, sunColor);
                SetVec3(p.sky, skyAmb);
                SetVec3(p.ground, groundAmb);
                SetVec3(p.fogColor, fogColor);
                SetVec3(p.fog, fogParams);
                SetFloat(p.time, time);
            }
        }
        SetFloat(p.alpha, alpha);
        SetFloat(p.wave, wave);
        SetFloat(p.sway, 0f);
    }

    /// <summary>Wind bend for the next solid draws (0 = still).</summary>
    public void SetSway(float amount)
    {
        if (current == Solid) SetFloat(programs[Solid].sway, amount);
    }

    public void Dispose()
    {
        foreach (var p in programs) Raylib.UnloadShader(p.shader);
    }
}
