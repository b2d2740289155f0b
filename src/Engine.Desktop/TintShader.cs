using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The fragment shader every quad is drawn with: the texture sample times the vertex colour. It gives
/// the pixels of raylib's default shader, whose extra uniform colour stays white here, at less cost per
/// pixel, which counts with a software renderer.
/// </summary>
internal static class TintShader
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    /// <summary>Compiles the shader; where that fails, raylib hands back its default one (which unloading leaves alone).</summary>
    public static Shader Load() => Raylib.LoadShaderFromMemory(null, Fragment);
}
