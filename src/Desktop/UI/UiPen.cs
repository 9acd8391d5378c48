using Raylib_cs;

namespace Herdlands.Desktop.UI;

/// <summary>
/// The interface's two programs for the shape batch. Solid shapes (panels, discs, rings, bars, icons) take a program
/// that reads no texture: the shapes' texture is plain white, so the colours come out exactly as the batch's own
/// program gives them, and the software rasteriser skips a texture read on every pixel. Text and pictures keep the
/// batch's own program. Changing program sends the batch, so callers group their draws by program.
/// </summary>
internal static class UiPen
{
    // Corners placed as the batch's own vertex program places them, so edges cover the same pixels.
    const string Vertex = @"#version 330
in vec3 vertexPosition;
in vec4 vertexColor;
uniform mat4 mvp;
out vec4 fragColor;
void main() {
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    const string Fragment = @"#version 330
in vec4 fragColor;
out vec4 finalColor;
void main() { finalColor = fragColor; }";

    static Shader flat;
    static bool loaded, flatOn;

    /// <summary>Program changes since the last <see cref="ResetCount"/> (for the benchmark's counts).</summary>
    public static int Changes { get; private set; }

    public static void ResetCount() => Changes = 0;

    /// <summary>Draws that follow are solid shapes only.</summary>
    public static void Flat()
    {
        if (flatOn) return;
        if (!loaded)
        {
            loaded = true;
            flat = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        }
        if (flat.Id == 0 || flat.Id == Rlgl.GetShaderIdDefault()) return;
        Raylib.BeginShaderMode(flat);
        flatOn = true;
        Changes++;
    }

    /// <summary>Draws that follow may read a texture (text, pictures, portraits).</summary>
    public static void Textured()
    {
        if (!flatOn) return;
        Raylib.EndShaderMode();
        flatOn = false;
        Changes++;
    }

    public static void Unload()
    {
        Textured();
        if (loaded && flat.Id != 0 && flat.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(flat);
        flat = default;
        loaded = false;
    }
}
