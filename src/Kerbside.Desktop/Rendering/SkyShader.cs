/*
 * Looks up the sky shader's uniform locations once, when the object is built, so that setting a
 * uniform later needs no search by name.
 */
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>One compiled variant of the sky shader (with or without clouds and fog) and its uniform locations.</summary>
internal sealed class SkyShader
{
    public SkyShader(Shader shader)
    {
        // Must come first, since Loc reads this property.
        Shader = shader;
        Right = Loc("camRight");
        Up = Loc("camUp");
        Forward = Loc("camForward");
        TanHalf = Loc("tanHalf");
        Top = Loc("skyTop");
        Horizon = Loc("skyHorizon");
        Ground = Loc("skyGround");
        SunDir = Loc("sunDir");
        SunColor = Loc("sunColor");
        Rotation = Loc("rotation");
        FogColor = Loc("fogColor");
    }

    public Shader Shader { get; }

    public int Right { get; }

    public int Up { get; }

    public int Forward { get; }

    public int TanHalf { get; }

    public int Top { get; }

    public int Horizon { get; }

    public int Ground { get; }

    public int SunDir { get; }

    public int SunColor { get; }

    public int Rotation { get; }

    public int FogColor { get; }

    /// <summary>
    /// Gives -1 for a uniform the compiled variant lacks; raylib skips setting a value at that
    /// location, so callers need not test for it.
    /// </summary>
    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);
}
