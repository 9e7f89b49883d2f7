using System.Numerics;
using Color = Kerbside.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Kerbside.Desktop.Rendering;

/// <summary>Between the engine's types and raylib's.</summary>
internal static class RlConvert
{
    /// <summary>
    /// Raylib reads matrices for column vectors; System.Numerics builds them for row vectors.
    /// Same numbers, transposed.
    /// </summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);

    public static RlColor ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    public static Vector4 Rgba(Color c) => new(c.R, c.G, c.B, c.A);

    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// The GL view for a camera of this game. Camera space here has z forward (left-handed);
    /// GL's eye looks down -z, so z is negated. The negation mirrors the picture back the right
    /// way round: +X ends up on the right of the screen.
    /// </summary>
    public static Matrix4x4 GlView(Vector3 position, Quaternion rotation)
    {
        var cameraToWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(cameraToWorld, out var worldToCamera);
        return worldToCamera * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    /// <summary>GL's perspective projection (depth to -1..1), in row-vector form.</summary>
    public static Matrix4x4 GlPerspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }
}
