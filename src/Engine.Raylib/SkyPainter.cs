using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineCamera = Engine.Rendering.Camera;

namespace Engine.Raylib;

/// <summary>
/// Draws a camera's <see cref="SkyGradient"/>: one quad just inside the far plane covering the view, whose corners
/// carry the rise of the ray through them (see <see cref="SkyGradient.ViewHeight"/>); the rise is linear across the
/// image, so it interpolates exactly, and the shader turns it into the gradient's colour for every pixel the way
/// <see cref="SkyGradient.Evaluate(float)"/> does. Drawn after the opaque surfaces with the depth test on, it fills
/// only the pixels they left, without blending: a software renderer pays for each pixel filled and each vertex.
/// </summary>
internal sealed class SkyPainter : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out float rise;
        void main()
        {
            rise = vertexTexCoord.x;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // shape: the rise at which the top colour is reached, the fall at which the bottom colour is, the exponent.
    private const string FragmentSource = """
        #version 330
        in float rise;
        uniform vec3 topColor;
        uniform vec3 horizonColor;
        uniform vec3 bottomColor;
        uniform vec3 shape;
        out vec4 finalColor;
        void main()
        {
            float h = clamp(rise >= 0.0 ? rise / shape.x : rise / shape.y, -1.0, 1.0);
            float w = pow(abs(h), shape.z);
            finalColor = vec4(mix(horizonColor, h >= 0.0 ? topColor : bottomColor, w), 1.0);
        }
        """;

    private const int Quads = 0x0007;

    private readonly Shader shader;
    private readonly int topLoc, horizonLoc, bottomLoc, shapeLoc;

    public SkyPainter()
    {
        shader = LoadShaderFromMemory(VertexSource, FragmentSource);
        IsValid = IsShaderValid(shader);
        topLoc = GetShaderLocation(shader, "topColor");
        horizonLoc = GetShaderLocation(shader, "horizonColor");
        bottomLoc = GetShaderLocation(shader, "bottomColor");
        shapeLoc = GetShaderLocation(shader, "shape");
    }

    public bool IsValid { get; }

    /// <summary>Draws <paramref name="sky"/> behind what <paramref name="cam"/> has drawn so far (inside its 3D mode).</summary>
    public void Draw(EngineCamera cam, SkyGradient sky)
    {
        if (!IsValid)
            return;
        var t = cam.Transform;
        var rotation = t.Rotation;
        var origin = t.Position;
        float tan = MathF.Tan(Math.Clamp(cam.fieldOfView, 0.01f, 179f) * 0.5f * MathX.Deg2Rad);
        float aspect = cam.Aspect;
        // Just inside the far plane (a point's depth grows with its distance along the view axis), so everything
        // the camera sees lies in front of it.
        float near = MathF.Max(cam.nearClipPlane, 1e-4f);
        float distance = MathF.Max(cam.farClipPlane, near * 1.0001f) * 0.999f;
        // A sliver beyond the viewport's edges, so rounding never leaves a line of the clear colour.
        const float lo = -0.02f, hi = 1.02f;
        var d00 = ViewDirection(rotation, tan, aspect, lo, lo);
        var d10 = ViewDirection(rotation, tan, aspect, hi, lo);
        var d11 = ViewDirection(rotation, tan, aspect, hi, hi);
        var d01 = ViewDirection(rotation, tan, aspect, lo, hi);
        float top = MathF.Max(MathF.Max(d00.Y, d10.Y), MathF.Max(d01.Y, d11.Y));
        float bottom = MathF.Min(MathF.Min(d00.Y, d10.Y), MathF.Min(d01.Y, d11.Y));

        SetShaderValue(shader, topLoc, Rgb(sky.topColor), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, horizonLoc, Rgb(sky.horizonColor), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, bottomLoc, Rgb(sky.bottomColor), ShaderUniformDataType.Vec3);
        var shape = new Vec3(MathF.Max(top, SkyGradient.MinimumSpan), MathF.Max(-bottom, SkyGradient.MinimumSpan), sky.Exponent);
        SetShaderValue(shader, shapeLoc, shape, ShaderUniformDataType.Vec3);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        BeginShaderMode(shader);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Corner(origin, d00, distance);
        Corner(origin, d01, distance);
        Corner(origin, d11, distance);
        Corner(origin, d10, distance);
        Rlgl.End();
        EndShaderMode();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void Dispose() => UnloadShader(shader);

    /// <summary>The world direction through viewport point (<paramref name="u"/>, <paramref name="v"/>), 1 unit deep along the camera's forward axis.</summary>
    private static Vec3 ViewDirection(Quat rotation, float tan, float aspect, float u, float v) =>
        Vec3.Transform(new Vec3((u * 2f - 1f) * tan * aspect, (v * 2f - 1f) * tan, 1f), rotation);

    private static void Corner(Vec3 origin, Vec3 direction, float distance)
    {
        var p = origin + direction * distance;
        Rlgl.TexCoord2f(direction.Y, 0f);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static Vec3 Rgb(Color c) => new(Math.Clamp(c.r, 0f, 1f), Math.Clamp(c.g, 0f, 1f), Math.Clamp(c.b, 0f, 1f));
}
