using System.Numerics;
using Raylib_cs;

namespace Lumberlight.Desktop.Rendering;

/// <summary>
/// The mesh shaders: vertex colour × material colour, lit per vertex by <see cref="SceneLighting"/> or unlit,
/// each for one object (DrawMesh) or many instances (DrawMeshInstanced).
/// </summary>
internal sealed unsafe class MeshShaders : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 moonDirection;
        uniform vec3 moonColor;
        uniform vec3 ambient;
        out vec4 fragColor;
        void main()
        {
        #ifdef INSTANCED
            vec3 normal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        #else
            vec3 normal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            vec4 color = vertexColor * colDiffuse;
        #ifdef LIT
            float facing = max(dot(normalize(normal), -moonDirection), 0.0);
            color.rgb *= ambient + moonColor * facing;
        #endif
            fragColor = color;
        }
        """;

    /// <summary>The fragment shader of every vertex-coloured draw: the colour the vertex stage gave.</summary>
    internal const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly Material[] _materials = new Material[4];

    public MeshShaders()
    {
        for (var i = 0; i < 4; i++)
        {
            _materials[i] = Create(lit: (i & 1) != 0, instanced: (i & 2) != 0);
        }
    }

    /// <summary>The material to draw with; its diffuse colour is set to <paramref name="color"/>.</summary>
    public Material Get(bool lit, bool instanced, Color color)
    {
        var material = _materials[(lit ? 1 : 0) | (instanced ? 2 : 0)];
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        return material;
    }

    public void Dispose()
    {
        foreach (var material in _materials)
        {
            Raylib.UnloadShader(material.Shader);
            Raylib.MemFree(material.Maps);
        }
    }

    private static Material Create(bool lit, bool instanced)
    {
        var defines = "#version 330\n" + (lit ? "#define LIT\n" : "") + (instanced ? "#define INSTANCED\n" : "");
        var shader = Raylib.LoadShaderFromMemory(Vertex.Replace("#version 330\n", defines, StringComparison.Ordinal), Fragment);
        if (instanced)
        {
            // raylib sends each instance's matrix to the attribute at the model-matrix location.
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        }

        var direction = GlSpace.Point(SceneLighting.MoonDirection);
        SetVector(shader, "moonDirection", direction);
        SetVector(shader, "moonColor", SceneLighting.MoonColor);
        SetVector(shader, "ambient", SceneLighting.Ambient);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        return material;
    }

    private static void SetVector(Shader shader, string name, Vector3 value)
    {
        var location = Raylib.GetShaderLocation(shader, name);
        if (location >= 0)
        {
            Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);
        }
    }
}
