using Raylib_cs;
using Material = Kerbside.Engine.Rendering.Material;

namespace Kerbside.Desktop.Rendering;

/// <summary>One compiled variant of the lit shader, its uniform locations and what was last set on it.</summary>
internal sealed class LitShader
{
    public LitShader(Shader shader, LitFeatures features)
    {
        Shader = shader;
        Features = features;
        BaseColor = Loc("baseColor");
        TexTransform = Loc("texTransform");
        Emission = Loc("emission");
        SunDir = Loc("sunDir");
        SunColor = Loc("sunColor");
        Ambient = Loc("ambient");
        FogColor = Loc("fogColor");
        FogK = Loc("fogK");
        SpotPos = Loc("spotPos");
        SpotDir = Loc("spotDir");
        SpotColor = Loc("spotColor");
        SpotParams = Loc("spotParams");
    }

    public Shader Shader { get; }

    public LitFeatures Features { get; }

    public int BaseColor { get; }

    public int TexTransform { get; }

    public int Emission { get; }

    public int SunDir { get; }

    public int SunColor { get; }

    public int Ambient { get; }

    public int FogColor { get; }

    public int FogK { get; }

    public int SpotPos { get; }

    public int SpotDir { get; }

    public int SpotColor { get; }

    public int SpotParams { get; }

    /// <summary>The frame whose per-frame uniforms this variant holds.</summary>
    public long Frame { get; set; } = -1;

    /// <summary>The material whose uniforms this variant holds this frame.</summary>
    public Material? Applied { get; set; }

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);
}
