using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// One variant of the lit shader (<see cref="LitShaderSource"/>): vertex colours times material colour (times the
/// texture in the textured variants), lit by one directional light over an ambient floor. Texture tiling and offset
/// come in through <c>uvTransform</c> (scale xy, offset zw). Uniforms are set only when they change.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private readonly int lightDirLoc, lightColorLoc, ambientLoc, uvTransformLoc, unlitLoc, stripeLoc, stripeAxisLoc, stripeColorLoc;
    private System.Numerics.Vector4 lastUv = new(float.NaN);
    private float lastUnlit = float.NaN;
    private System.Numerics.Vector4 lastStripe = new(float.NaN);
    private float lastStripeAxis = float.NaN;
    private Vec3 lastStripeColor = new(float.NaN);

    /// <param name="textured">Build the variant that reads the material's texture.</param>
    /// <param name="striped">Build the variant that paints material stripes (<see cref="SetStripes"/>).</param>
    public LitShader(bool textured, bool striped)
    {
        Shader = LoadShaderFromMemory(
            LitShaderSource.Variant(LitShaderSource.Vertex, textured, striped),
            LitShaderSource.Variant(LitShaderSource.Fragment, textured, striped));
        IsValid = IsShaderValid(Shader);
        lightDirLoc = GetShaderLocation(Shader, "lightDir");
        lightColorLoc = GetShaderLocation(Shader, "lightColor");
        ambientLoc = GetShaderLocation(Shader, "ambient");
        uvTransformLoc = GetShaderLocation(Shader, "uvTransform");
        unlitLoc = GetShaderLocation(Shader, "unlit");
        stripeLoc = GetShaderLocation(Shader, "stripe");
        stripeAxisLoc = GetShaderLocation(Shader, "stripeAxis");
        stripeColorLoc = GetShaderLocation(Shader, "stripeColor");
    }

    public Shader Shader { get; }

    public bool IsValid { get; }

    /// <summary>
    /// Sets the light: <paramref name="direction"/> it travels (world), its sRGB <paramref name="color"/> scaled by
    /// <paramref name="intensity"/>, and the sRGB <paramref name="ambient"/> colour that reaches surfaces facing away.
    /// </summary>
    public void SetLight(Vec3 direction, Vec3 color, float intensity, Vec3 ambient)
    {
        SetShaderValue(Shader, lightDirLoc, MathX.NormalizeSafe(direction), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, lightColorLoc, LitShaderSource.ToLinear(color) * MathF.Max(0f, intensity), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, ambientLoc, LitShaderSource.ToLinear(ambient), ShaderUniformDataType.Vec3);
    }

    /// <summary>Sets the per-material values, skipping the calls when they did not change since the last draw.</summary>
    public void SetSurface(Vec2 uvScale, Vec2 uvOffset, bool unlit)
    {
        var uv = new System.Numerics.Vector4(uvScale.X, uvScale.Y, uvOffset.X, uvOffset.Y);
        if (uv != lastUv)
        {
            SetShaderValue(Shader, uvTransformLoc, uv, ShaderUniformDataType.Vec4);
            lastUv = uv;
        }
        float u = unlit ? 1f : 0f;
        if (u != lastUnlit)
        {
            SetShaderValue(Shader, unlitLoc, u, ShaderUniformDataType.Float);
            lastUnlit = u;
        }
    }

    /// <summary>
    /// Sets the stripes of the next draws of the striped variant (see <see cref="Engine.Rendering.Material.stripeCount"/>),
    /// skipping unchanged values.
    /// </summary>
    public void SetStripes(int count, float strength, float twist, float width, int axis, Vec3 color)
    {
        var s = new System.Numerics.Vector4(Math.Max(count, 0), Finite(strength), Finite(twist), Finite(width));
        if (s != lastStripe)
        {
            SetShaderValue(Shader, stripeLoc, s, ShaderUniformDataType.Vec4);
            lastStripe = s;
        }
        float a = Math.Clamp(axis, 0, 2);
        if (a != lastStripeAxis)
        {
            SetShaderValue(Shader, stripeAxisLoc, a, ShaderUniformDataType.Float);
            lastStripeAxis = a;
        }
        if (color != lastStripeColor)
        {
            SetShaderValue(Shader, stripeColorLoc, color, ShaderUniformDataType.Vec3);
            lastStripeColor = color;
        }
    }

    private static float Finite(float f) => float.IsFinite(f) ? f : 0f;

    public void Dispose() => UnloadShader(Shader);
}
