namespace Engine.Raylib;

/// <summary>
/// The shader meshes are drawn with: vertex colours times material colour times texture, lit by one directional
/// light over an ambient floor. Public so that a plain program can draw with exactly the same cost (the benchmark).
/// The sources as they stand are the plain textured shader; <see cref="Variant"/> makes the one without a texture
/// (most surfaces have none, and a software renderer pays for every texture read) and the one that also paints a
/// material's stripes, kept apart so that surfaces without them pay nothing for them.
/// </summary>
public static class LitShaderSource
{
    /// <summary>
    /// GLSL 330 vertex stage (the library's standard attribute and matrix names). The light is worked out here, per
    /// vertex, and handed on as the factor the surface's colour is multiplied by. Colours (texture, material, vertex)
    /// are authored in sRGB and the light works in linear light, the curve taken as a gamma of 2: encoding
    /// <c>base² × light</c> back with a square root gives <c>base × √light</c> exactly, so the fragment stage only
    /// multiplies. The light reaching a surface runs from <c>ambient</c> (facing away) to <c>lightColor</c> (facing
    /// the light), both linear and capped at 1, so a white light shows a surface that faces it in exactly its
    /// authored colour, darker as it turns away, and never clips a channel. Uniforms: lightDir (unit direction the
    /// light travels), lightColor, ambient, unlit (1: the factor is 1). A software renderer runs the fragment stage
    /// for every pixel and this stage for every vertex, of which a frame has some twenty times fewer; across a
    /// triangle the factor is interpolated (smooth shading of a light without highlights).
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float unlit;
        out vec4 fragColor;
        out vec3 fragLight;
        #ifndef UNTEXTURED
        out vec2 fragUv;
        #endif
        #ifdef STRIPES
        out vec3 fragLocal;
        #endif
        void main()
        {
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            float facing = clamp(dot(n, -lightDir), 0.0, 1.0);
            vec3 light = clamp(mix(ambient, lightColor, facing), 0.0, 1.0);
            fragLight = mix(sqrt(light), vec3(1.0), unlit);
        #ifdef STRIPES
            fragLocal = vertexPosition;
        #endif
            fragColor = vertexColor;
        #ifndef UNTEXTURED
            fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// GLSL 330 fragment stage: the surface's colour (vertex colour times material colour, times the texture in the
    /// textured variants, clamped to 0..1) times the vertex stage's light factor. In the striped variant also the
    /// material's stripes, mixed in before the light: stripe (count around the axis, strength, twist in turns per
    /// unit along the axis, width as a part of the period), stripeAxis (0 X, 1 Y, 2 Z of the mesh) and stripeColor.
    /// The stripes follow the mesh's own coordinates, so they turn with the object.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec4 fragColor;
        in vec3 fragLight;
        #ifndef UNTEXTURED
        in vec2 fragUv;
        uniform sampler2D texture0;
        #endif
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        #ifdef STRIPES
        in vec3 fragLocal;
        uniform vec4 stripe;
        uniform float stripeAxis;
        uniform vec3 stripeColor;
        // How much of the stripe colour shows here: 1 inside a band, 0 between bands, with edges one pixel soft.
        float stripeMask()
        {
            vec3 q = stripeAxis < 0.5 ? fragLocal.yzx : (stripeAxis < 1.5 ? fragLocal.zxy : fragLocal);
            float along = q.z * stripe.z;
            float u = (atan(q.y, q.x) * 0.15915494 + along) * stripe.x;
            // The same angle measured from the other side: its seam lies half a turn away, so the smaller of the two
            // rates of change never sees a seam.
            float u2 = (atan(-q.y, -q.x) * 0.15915494 + along) * stripe.x;
            float edge = max(min(fwidth(u), fwidth(u2)), 1e-4);
            float d = abs(fract(u) - 0.5);
            float halfWidth = clamp(stripe.w, 0.0, 1.0) * 0.5;
            return 1.0 - smoothstep(halfWidth - edge, halfWidth + edge, d);
        }
        #endif
        void main()
        {
        #ifdef UNTEXTURED
            vec4 base = clamp(colDiffuse * fragColor, 0.0, 1.0);
        #else
            vec4 base = clamp(texture(texture0, fragUv) * colDiffuse * fragColor, 0.0, 1.0);
        #endif
        #ifdef STRIPES
            base.rgb = mix(base.rgb, stripeColor, clamp(stripe.y, 0.0, 1.0) * stripeMask());
        #endif
            finalColor = vec4(base.rgb * fragLight, base.a);
        }
        """;

    /// <summary>
    /// A variant of <paramref name="source"/> (<see cref="Vertex"/> or <see cref="Fragment"/>): without the texture
    /// read when <paramref name="textured"/> is false, painting the material's stripes when <paramref name="striped"/>.
    /// </summary>
    public static string Variant(string source, bool textured, bool striped)
    {
        string defines = (textured ? "" : "#define UNTEXTURED\n") + (striped ? "#define STRIPES\n" : "");
        int line = source.IndexOf('\n');
        return line < 0 || defines.Length == 0 ? source : source[..(line + 1)] + defines + source[(line + 1)..];
    }

    /// <summary>The linear value of an sRGB-encoded channel in 0..1, by the shader's own curve (what its light uniforms expect).</summary>
    public static float ToLinear(float srgb)
    {
        float c = Math.Clamp(srgb, 0f, 1f);
        return c * c;
    }

    /// <summary><see cref="ToLinear(float)"/> of each channel.</summary>
    public static Vec3 ToLinear(Vec3 srgb) => new(ToLinear(srgb.X), ToLinear(srgb.Y), ToLinear(srgb.Z));
}
