namespace Engine.Raylib;

/// <summary>
/// The shader meshes are drawn with: vertex colours times material colour times texture, lit by one directional
/// light over an ambient floor. Public so that a plain program can draw with exactly the same cost (the benchmark).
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
        out vec2 fragUv;
        void main()
        {
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragColor = vertexColor;
            fragUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// GLSL 330 fragment stage. Colours (texture, material, vertex) are authored in sRGB; the light works in linear
    /// light and the result is encoded back to sRGB for the plain (non-sRGB) framebuffer. The light reaching a
    /// surface runs from <c>ambient</c> (facing away) to <c>lightColor</c> (facing the light), both linear and capped
    /// at 1, so a white light shows a surface that faces it in exactly its authored colour, darker as it turns away,
    /// and never clips a channel. Uniforms: lightDir (unit direction the light travels), lightColor, ambient, unlit.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragUv;
        uniform sampler2D texture0;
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
        void main()
        {
            vec4 base = clamp(texture(texture0, fragUv) * colDiffuse * fragColor, 0.0, 1.0);
            vec3 n = normalize(fragNormal);
            float facing = clamp(dot(n, -lightDir), 0.0, 1.0);
            vec3 light = clamp(mix(ambient, lightColor, facing), 0.0, 1.0);
            vec3 lit = toSrgb(toLinear(base.rgb) * light);
            finalColor = vec4(mix(lit, base.rgb, unlit), base.a);
        }
        """;

    /// <summary>The linear value of an sRGB-encoded channel in 0..1, by the shader's own curve (what its light uniforms expect).</summary>
    public static float ToLinear(float srgb)
    {
        float c = Math.Clamp(srgb, 0f, 1f);
        return c * c;
    }

    /// <summary><see cref="ToLinear(float)"/> of each channel.</summary>
    public static Vec3 ToLinear(Vec3 srgb) => new(ToLinear(srgb.X), ToLinear(srgb.Y), ToLinear(srgb.Z));
}
