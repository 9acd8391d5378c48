using Herdlands.Engine;
using Raylib_cs;
using System.Numerics;
using Color = Herdlands.Engine.Color;

namespace Herdlands.Desktop.Rendering;

/// <summary>The one world shader: instanced placement, flat faces from screen derivatives, sun and sky light, fog.</summary>
public sealed unsafe class WorldShader : IDisposable
{
    public const string VertexSource = @"#version 330
layout(location = 0) in vec3 aPos;
layout(location = 3) in vec4 aColor;
layout(location = 8) in mat4 aInst;
layout(location = 12) in vec4 aTint;
uniform mat4 uViewProj;
uniform float uTime;
uniform float uWave;
uniform float uSway;       // wind in plants: bend grows with height above the plant's foot
out vec3 vWorld;
flat out vec4 vColor;      // one colour per face: the face's last corner
out vec4 vColorSmooth;     // blended across the face (water depth)
out vec4 vTint;
void main() {
    vec4 w = aInst * vec4(aPos, 1.0);
    if (uSway > 0.0) {
        vec3 foot = aInst[3].xyz;
        float h = max(aPos.y, 0.0);
        float gust = sin(uTime * 1.4 + foot.x * 0.31 + foot.z * 0.23) + 0.4 * sin(uTime * 3.1 + foot.z * 0.7);
        w.x += gust * uSway * h * h;
        w.z += gust * uSway * 0.6 * h * h;
    }
    if (uWave > 0.0) w.y += uWave * (sin(w.x * 0.35 + uTime * 1.3) + sin(w.z * 0.45 - uTime * 1.1)) * 0.5;
    vWorld = w.xyz;
    vColor = aColor;
    vColorSmooth = aColor;
    vTint = aTint;
    gl_Position = uViewProj * w;
}";

    public const string FragmentSource = @"#version 330
in vec3 vWorld;
flat in vec4 vColor;
in vec4 vColorSmooth;
in vec4 vTint;
uniform vec3 uCamPos;
uniform vec3 uToSun;
uniform vec3 uSunColor;
uniform vec3 uSkyAmbient;
uniform vec3 uGroundAmbient;
uniform vec3 uFogColor;
uniform vec3 uFog;      // start, end, density
uniform int uMode;      // 0 lit solid, 1 water, 2 shadow
uniform float uAlpha;
out vec4 fragColor;
void main() {
    float dist = length(vWorld - uCamPos);
    float fog = max(clamp((dist - uFog.x) / max(uFog.y - uFog.x, 0.001), 0.0, 1.0), 1.0 - exp(-uFog.z * dist));
    if (uMode == 2) {
        fragColor = vec4(0.0, 0.0, 0.0, vColorSmooth.a * uAlpha * vTint.a * (1.0 - fog));
        return;
    }
    vec3 n = normalize(cross(dFdx(vWorld), dFdy(vWorld)));
    if (dot(n, uCamPos - vWorld) < 0.0) n = -n;
    vec3 base;
    float alpha = 1.0;
    if (uMode == 1) { base = vColorSmooth.rgb * vTint.rgb; alpha = vColorSmooth.a * uAlpha; }
    else base = mix(vColor.rgb, vColor.rgb * vTint.rgb, vColor.a);
    float ndl = max(dot(n, uToSun), 0.0);
    vec3 amb = mix(uGroundAmbient, uSkyAmbient, n.y * 0.5 + 0.5);
    vec3 lit = base * (amb + uSunColor * ndl);
    if (uMode == 1) {
        // A soft sun glint on the water.
        vec3 v = normalize(uCamPos - vWorld);
        float glint = pow(max(dot(reflect(-uToSun, n), v), 0.0), 48.0);
        lit += uSunColor * glint * 0.35;
        alpha = clamp(alpha + glint * 0.3, 0.0, 1.0);
    }
    if (uMode != 2) lit += base * vTint.a;
    fragColor = vec4(mix(lit, uFogColor, fog), alpha);
}";

    public Shader Shader { get; }
    readonly int locViewProj, locTime, locWave, locSway, locCam, locToSun, locSun, locSky, locGround, locFogColor, locFog, locMode, locAlpha;

    public WorldShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        locViewProj = Raylib.GetShaderLocation(Shader, "uViewProj");
        locTime = Raylib.GetShaderLocation(Shader, "uTime");
        locWave = Raylib.GetShaderLocation(Shader, "uWave");
        locSway = Raylib.GetShaderLocation(Shader, "uSway");
        locCam = Raylib.GetShaderLocation(Shader, "uCamPos");
        locToSun = Raylib.GetShaderLocation(Shader, "uToSun");
        locSun = Raylib.GetShaderLocation(Shader, "uSunColor");
        locSky = Raylib.GetShaderLocation(Shader, "uSkyAmbient");
        locGround = Raylib.GetShaderLocation(Shader, "uGroundAmbient");
        locFogColor = Raylib.GetShaderLocation(Shader, "uFogColor");
        locFog = Raylib.GetShaderLocation(Shader, "uFog");
        locMode = Raylib.GetShaderLocation(Shader, "uMode");
        locAlpha = Raylib.GetShaderLocation(Shader, "uAlpha");
    }

    public bool IsValid => Shader.Id != 0 && locViewProj >= 0;

    public void Begin() => Rlgl.EnableShader(Shader.Id);
    public void End() => Rlgl.DisableShader();

    public void SetViewProjection(in Matrix4x4 viewProj) => Rlgl.SetUniformMatrix(locViewProj, Matrix4x4.Transpose(viewProj));
    public void SetFloat(int loc, float v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    void SetVec3(int loc, Color c) => SetVec3(loc, new Vector3(c.R, c.G, c.B));

    public void SetFrame(Vector3 camPos, Vector3 toSun, Color sun, Color skyAmb, Color groundAmb, Color fogColor, float fogStart, float fogEnd, float fogDensity, float time)
    {
        SetVec3(locCam, camPos);
        SetVec3(locToSun, toSun);
        SetVec3(locSun, sun);
        SetVec3(locSky, skyAmb);
        SetVec3(locGround, groundAmb);
        SetVec3(locFogColor, fogColor);
        SetVec3(locFog, new Vector3(fogStart, fogEnd, fogDensity));
        SetFloat(locTime, time);
    }

    public void SetMode(int mode, float alpha = 1f, float wave = 0f)
    {
        Rlgl.SetUniform(locMode, &mode, (int)ShaderUniformDataType.Int, 1);
        SetFloat(locAlpha, alpha);
        SetFloat(locWave, wave);
        SetFloat(locSway, 0f);
    }

    /// <summary>Wind bend for the next draws (0 = still).</summary>
    public void SetSway(float amount) => SetFloat(locSway, amount);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
