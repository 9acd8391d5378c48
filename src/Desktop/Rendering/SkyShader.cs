using Raylib_cs;

namespace Herdlands.Desktop.Rendering;

/// <summary>
/// The sky's program for the shape batch: the batch's own corners and colours, pushed onto the far plane so the sky
/// can be drawn after the solid world and shade only the pixels nothing covers, and no texture read (the shapes'
/// texture is plain white). The colours come out exactly as the batch's default program gives them.
/// </summary>
public sealed class SkyShader : IDisposable
{
    const string Vertex = @"#version 330
in vec3 vertexPosition;
in vec4 vertexColor;
uniform mat4 mvp;
out vec4 fragColor;
void main() {
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
    gl_Position.z = gl_Position.w;   // the far plane: behind everything already drawn
}";

    const string Fragment = @"#version 330
in vec4 fragColor;
out vec4 finalColor;
void main() { finalColor = fragColor; }";

    public Shader Shader { get; }
    public bool IsValid => Shader.Id != 0;

    public SkyShader() { Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment); }

    public void Dispose() { if (Shader.Id != 0) Raylib.UnloadShader(Shader); }
}
