using Raylib_cs;

namespace Kerbside.Desktop.UI;

/// <summary>
/// Draws UI already tinted by a see-through full-screen backdrop drawn later, so the backdrop
/// needs no full-screen layer of its own (under a software renderer, a blended layer is most of a
/// menu frame). Blending is linear, so tinting every colour first and then blending gives the
/// same picture as blending first and tinting once. Belongs to one window: load after it opens.
/// </summary>
internal sealed class UiDimmer
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        uniform mat4 mvp;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The UI's own shading (texture by colour), then the backdrop's tint over it.
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 tint;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(mix(c.rgb, tint.rgb, tint.a), c.a);
        }
        """;

    private Shader _shader;
    private int _tint = -1;

    public bool Loaded => _tint >= 0;

    public static UiDimmer Load()
    {
        var d = new UiDimmer();
        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        var tint = Raylib.GetShaderLocation(shader, "tint");
        if (shader.Id != 0 && tint >= 0)
        {
            d._shader = shader;
            d._tint = tint;
        }

        return d;
    }

    /// <summary>Everything drawn until <see cref="End"/> comes out tinted by <paramref name="tint"/> at its alpha.</summary>
    public void Begin(Color tint)
    {
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _tint, new System.Numerics.Vector4(tint.R / 255f, tint.G / 255f, tint.B / 255f, tint.A / 255f), ShaderUniformDataType.Vec4);
    }

    public static void End() => Raylib.EndShaderMode();

    public void Unload()
    {
        if (Loaded)
        {
            Raylib.UnloadShader(_shader);
            _tint = -1;
        }
    }
}
