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
    /// <summary>GLSL 330 vertex stage (the library's standard attribute and matrix names).</summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec3 fragNormal;
        out vec4 fragColor;
        #ifndef UNTEXTURED
        out vec2 fragUv;
        #endif
        #ifdef STRIPES
        out vec3 fragLocal;
        #endif
        void main()
        {
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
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
    /// GLSL 330 fragment stage. Colours (texture, material, vertex) are authored in sRGB; the light works in linear
    /// light and the result is encoded back to sRGB for the plain (non-sRGB) framebuffer. The light reaching a
    /// surface runs from <c>ambient</c> (facing away) to <c>lightColor</c> (facing the light), both linear and capped
    /// at 1, so a white light shows a surface that faces it in exactly its authored colour, darker as it turns away,
    /// and never clips a channel. Uniforms: lightDir (unit direction the light travels), lightColor, ambient, unlit;
    /// in the striped variant also the material's stripes: stripe (count around the axis, strength, twist in turns
    /// per unit along the axis, width as a part of the period), stripeAxis (0 X, 1 Y, 2 Z of the mesh) and
    /// stripeColor. The stripes follow the mesh's own coordinates, so they turn with the object.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        #ifndef UNTEXTURED
        in vec2 fragUv;
        uniform sampler2D texture0;
        #endif
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float unlit;
        out vec4 finalColor;
        // The sRGB curve taken as a gamma of 2 (square, square root) instead of its exact form (about 2.2): a
        // software renderer pays far less for it than for the exact curve's powers, and it undoes itself exactly.
        vec3 toLinear(vec3 c)
        {
            return c * c;
        }
        vec3 toSrgb(vec3 c)
        {
            return sqrt(c);
        }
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
            vec3 n = normalize(fragNormal);
            float facing = clamp(dot(n, -lightDir), 0.0, 1.0);
            vec3 light = clamp(mix(ambient, lightColor, facing), 0.0, 1.0);
            vec3 lit = toSrgb(toLinear(base.rgb) * light);
            finalColor = vec4(mix(lit, base.rgb, unlit), base.a);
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
