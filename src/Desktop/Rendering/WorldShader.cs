using Herdlands.Engine;
using Raylib_cs;
using System.Numerics;
using Color = Herdlands.Engine.Color;

namespace Herdlands.Desktop.Rendering;

/// <summary>
/// The world's shaders: instanced placement, flat faces, sun and sky light, fog. One program per kind of surface (solid,
/// water, shadow), each carrying only what it needs: under software rendering every value handed from corners to pixels
/// costs setup per triangle and work per pixel, and a branch on the kind costs both ways. So the light of a solid face is
/// worked out once at its last corner (its normal comes with the mesh) and the fog at every corner; a pixel only
/// blends the two. Water keeps its facets per pixel, as the waves bend it between corners.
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
uniform vec3 uCamPos;
uniform vec3 uFog;      // start, 1 / (end - start), density
#if MODE == 0
layout(location = 2) in vec3 aNormal;   // the face's outward normal on its last corner
uniform vec3 uToSun;
uniform vec3 uSunColor;
uniform vec3 uSkyAmbient;
uniform vec3 uGroundAmbient;
uniform float uSway;       // wind in plants: bend grows with height above the plant's foot
flat out vec3 vLit;        // the face lit by sun and sky (its last corner's)
out float vFog;
#elif MODE == 1
uniform float uWave;
out vec3 vWorld;
out vec4 vColor;           // blended across the face: the depth gradient
flat out vec4 vTint;
out float vFog;
#else
out float vShade;          // blended across the disc: dark middle, clear rim, less in the fog
flat out float vStrength;
#endif
float Fog(vec3 p) {
    float dist = length(p - uCamPos);
    return max(clamp((dist - uFog.x) * uFog.y, 0.0, 1.0), 1.0 - exp(-uFog.z * dist));
}
void main() {
    vec4 w = aInst * vec4(aPos, 1.0);
#if MODE == 0
    mat3 m = mat3(aInst);
    if (uSway > 0.0) {
        vec3 foot = aInst[3].xyz;
        float h = max(aPos.y, 0.0);
        float gust = sin(uTime * 1.4 + foot.x * 0.31 + foot.z * 0.23) + 0.4 * sin(uTime * 3.1 + foot.z * 0.7);
        w.x += gust * uSway * h * h;
        w.z += gust * uSway * 0.6 * h * h;
        // The bend leans the faces too: its slope joins the placement's upward axis.
        if (aPos.y > 0.0) m[1] += vec3(1.0, 0.0, 0.6) * (2.0 * gust * uSway * h);
    }
    // Normals through the placement's cofactors: right under any scale; a mirrored one turns them, so every face
    // is lit on the side the eye sees, as a face drawn from both sides would be.
    vec3 n = cross(m[1], m[2]) * aNormal.x + cross(m[2], m[0]) * aNormal.y + cross(m[0], m[1]) * aNormal.z;
    if (dot(n, uCamPos - w.xyz) < 0.0) n = -n;
    n *= inversesqrt(max(dot(n, n), 1e-30));
    vec3 base = mix(aColor.rgb, aColor.rgb * aTint.rgb, aColor.a);
    float ndl = max(dot(n, uToSun), 0.0);
    vec3 amb = mix(uGroundAmbient, uSkyAmbient, n.y * 0.5 + 0.5);
    vLit = base * (amb + uSunColor * ndl + aTint.a);
    vFog = Fog(w.xyz);
#elif MODE == 1
    if (uWave > 0.0) w.y += uWave * (sin(w.x * 0.35 + uTime * 1.3) + sin(w.z * 0.45 - uTime * 1.1)) * 0.5;
    vWorld = w.xyz;
    vColor = aColor;
    vTint = aTint;
    vFog = Fog(w.xyz);
#else
    vShade = aColor.a * (1.0 - Fog(w.xyz));
    vStrength = aTint.a;
#endif
    gl_Position = uViewProj * w;
}";

    public const string FragmentSource = @"
uniform vec3 uFogColor;
uniform float uAlpha;
#if MODE == 0
flat in vec3 vLit;
in float vFog;
#elif MODE == 1
uniform vec3 uCamPos;
uniform vec3 uToSun;
uniform vec3 uSunColor;
uniform vec3 uSkyAmbient;
uniform vec3 uGroundAmbient;
in vec3 vWorld;
in vec4 vColor;
flat in vec4 vTint;
in float vFog;
#else
in float vShade;
flat in float vStrength;
#endif
out vec4 fragColor;
void main() {
#if MODE == 0
    fragColor = vec4(mix(vLit, uFogColor, vFog), 1.0);
#elif MODE == 1
    // Waves bend the surface between corners: its facets come from the screen, per pixel.
    vec3 n = normalize(cross(dFdx(vWorld), dFdy(vWorld)));
    if (dot(n, uCamPos - vWorld) < 0.0) n = -n;
    float ndl = max(dot(n, uToSun), 0.0);
    vec3 amb = mix(uGroundAmbient, uSkyAmbient, n.y * 0.5 + 0.5);
    vec3 base = vColor.rgb * vTint.rgb;
    float alpha = vColor.a * uAlpha;
    vec3 lit = base * (amb + uSunColor * ndl + vTint.a);
    // A soft sun glint on the water.
    vec3 v = normalize(uCamPos - vWorld);
    float glint = pow(max(dot(reflect(-uToSun, n), v), 0.0), 48.0);
    lit += uSunColor * glint * 0.35;
    alpha = clamp(alpha + glint * 0.3, 0.0, 1.0);
    fragColor = vec4(mix(lit, uFogColor, vFog), alpha);
#else
    fragColor = vec4(0.0, 0.0, 0.0, vShade * uAlpha * vStrength);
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
