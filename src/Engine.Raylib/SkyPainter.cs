using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineCamera = Engine.Rendering.Camera;

namespace Engine.Raylib;

/// <summary>
/// Draws a camera's <see cref="SkyGradient"/> just inside the far plane, over the part of the view that is not
/// simply the bottom colour: from the top down to <see cref="SkyGradient.BelowHorizonSpan"/> below the horizon (the
/// viewport cut along that line); the clear colour, the bottom colour, fills the rest. Its corners carry the rise of
/// the ray through them (see <see cref="SkyGradient.ViewHeight"/>); the rise is linear across the image, so it
/// interpolates exactly, and the shader turns it into the gradient's colour for every pixel the way
/// <see cref="SkyGradient.Evaluate(float)"/> does. Drawn after the opaque surfaces with the depth test on and no
/// blending: a software renderer pays for every pixel a shape covers, hidden or not, so it covers no more than needed.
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

    private const int Triangles = 0x0004;

    // The viewport cut by the line below the horizon: at most five corners (viewport u, v and their rise).
    private readonly Vec3[] corners = new Vec3[4];
    private readonly Vec3[] polygon = new Vec3[8];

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
        corners[0] = Corner(rotation, tan, aspect, lo, lo);
        corners[1] = Corner(rotation, tan, aspect, lo, hi);
        corners[2] = Corner(rotation, tan, aspect, hi, hi);
        corners[3] = Corner(rotation, tan, aspect, hi, lo);
        float top = MathF.Max(MathF.Max(corners[0].Z, corners[1].Z), MathF.Max(corners[2].Z, corners[3].Z));
        int count = CutBelow(-SkyGradient.BelowHorizonSpan);
        if (count < 3)
            return;

        SetShaderValue(shader, topLoc, Rgb(sky.topColor), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, horizonLoc, Rgb(sky.horizonColor), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, bottomLoc, Rgb(sky.bottomColor), ShaderUniformDataType.Vec3);
        var shape = new Vec3(MathF.Max(top, SkyGradient.MinimumSpan), SkyGradient.BelowHorizonSpan, sky.Exponent);
        SetShaderValue(shader, shapeLoc, shape, ShaderUniformDataType.Vec3);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        BeginShaderMode(shader);
        Rlgl.Begin(Triangles);
        Rlgl.Color4ub(255, 255, 255, 255);
        for (int i = 1; i + 1 < count; i++)
        {
            Vertex(origin, rotation, tan, aspect, distance, polygon[0]);
            Vertex(origin, rotation, tan, aspect, distance, polygon[i]);
            Vertex(origin, rotation, tan, aspect, distance, polygon[i + 1]);
        }
        Rlgl.End();
        EndShaderMode();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Cuts the viewport's corners to the side where the rise is at least <paramref name="limit"/> into
    /// <see cref="polygon"/>; returns its number of corners (fewer than 3: nothing left).
    /// </summary>
    private int CutBelow(float limit)
    {
        int n = 0;
        for (int i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            bool aIn = a.Z >= limit, bIn = b.Z >= limit;
            if (aIn)
                polygon[n++] = a;
            if (aIn != bIn)
                polygon[n++] = Vec3.Lerp(a, b, (a.Z - limit) / (a.Z - b.Z));
        }
        return n;
    }

    public void Dispose() => UnloadShader(shader);

    /// <summary>The world direction through viewport point (<paramref name="u"/>, <paramref name="v"/>), 1 unit deep along the camera's forward axis.</summary>
    private static Vec3 ViewDirection(Quat rotation, float tan, float aspect, float u, float v) =>
        Vec3.Transform(new Vec3((u * 2f - 1f) * tan * aspect, (v * 2f - 1f) * tan, 1f), rotation);

    /// <summary>Viewport point (<paramref name="u"/>, <paramref name="v"/>) with the rise of its ray as z.</summary>
    private static Vec3 Corner(Quat rotation, float tan, float aspect, float u, float v) =>
        new(u, v, ViewDirection(rotation, tan, aspect, u, v).Y);

    private static void Vertex(Vec3 origin, Quat rotation, float tan, float aspect, float distance, Vec3 corner)
    {
        var p = origin + ViewDirection(rotation, tan, aspect, corner.X, corner.Y) * distance;
        Rlgl.TexCoord2f(corner.Z, 0f);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static Vec3 Rgb(Color c) => new(Math.Clamp(c.r, 0f, 1f), Math.Clamp(c.g, 0f, 1f), Math.Clamp(c.b, 0f, 1f));
}
