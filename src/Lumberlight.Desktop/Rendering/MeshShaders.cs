using System.Numerics;
using Raylib_cs;

namespace Lumberlight.Desktop.Rendering;

/// <summary>
/// The mesh shaders: vertex colour × material colour, lit per vertex by <see cref="SceneLighting"/> or unlit;
/// one object at a time (DrawMesh: the see-through ones) or all opaque objects at once (<see cref="World"/>).
/// </summary>
internal sealed unsafe class MeshShaders : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 moonDirection;
        uniform vec3 moonColor;
        uniform vec3 ambient;
        out vec4 fragColor;
        void main()
        {
            vec3 normal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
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

    /// <summary>
    /// The opaque meshes' shader (see <see cref="OpaqueBuffer"/>): positions and normals already in the world,
    /// each vertex with its object's material colour and whether the moon lights it.
    /// </summary>
    private const string WorldVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTint;
        uniform mat4 mvp;
        uniform vec3 moonDirection;
        uniform vec3 moonColor;
        uniform vec3 ambient;
        out vec4 fragColor;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            vec4 color = vertexColor * vertexTint;
            if (vertexNormal.w > 0.5)
            {
                float facing = max(dot(normalize(vertexNormal.xyz), -moonDirection), 0.0);
                color.rgb *= ambient + moonColor * facing;
            }
            fragColor = color;
        }
        """;

    private readonly Material[] _materials = new Material[2];

    public MeshShaders()
    {
        _materials[0] = Create(lit: false);
        _materials[1] = Create(lit: true);

        World = Raylib.LoadShaderFromMemory(WorldVertex, Fragment);
        WorldTint = Raylib.GetShaderLocationAttrib(World, "vertexTint");
        SetLighting(World);
    }

    /// <summary>The shader of <see cref="OpaqueBuffer"/>.</summary>
    public Shader World { get; }

    /// <summary>Where <see cref="World"/> takes each vertex's material colour.</summary>
    public int WorldTint { get; }

    /// <summary>The material to draw with; its diffuse colour is set to <paramref name="color"/>.</summary>
    public Material Get(bool lit, Color color)
    {
        var material = _materials[lit ? 1 : 0];
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        return material;
    }

    public void Dispose()
    {
        Raylib.UnloadShader(World);
        foreach (var material in _materials)
        {
            Raylib.UnloadShader(material.Shader);
            Raylib.MemFree(material.Maps);
        }
    }

    private static Material Create(bool lit)
    {
        var defines = "#version 330\n" + (lit ? "#define LIT\n" : "");
        var shader = Raylib.LoadShaderFromMemory(Vertex.Replace("#version 330\n", defines, StringComparison.Ordinal), Fragment);
        SetLighting(shader);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        return material;
    }

    private static void SetLighting(Shader shader)
    {
        SetVector(shader, "moonDirection", GlSpace.Point(SceneLighting.MoonDirection));
        SetVector(shader, "moonColor", SceneLighting.MoonColor);
        SetVector(shader, "ambient", SceneLighting.Ambient);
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
