/*
 * Holds the GLSL 3.30 sources of a two-stage program: the vertex stage transforms positions by mvp
 * and passes on texture coordinate and colour, and the fragment stage multiplies the sampled texel
 * by the interpolated colour, alpha included.
 */
namespace Lumberlight.Desktop.Rendering;

/// <summary>A texture times the vertex colour: the fog's texture and the HUD's texts and sprites.</summary>
internal static class TintedTextureShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The inputs must keep the names and types of the vertex stage's outputs, or the program does
    /// not link.
    /// </summary>
    public const string Fragment = """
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
}
