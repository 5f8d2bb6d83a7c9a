namespace CubeTug.Engine.Raylib;

/// <summary>
/// GLSL 330 sources of the instanced variants: the lit shader fed per instance (model matrix and colour, see
/// <see cref="InstanceData"/>), particles as lit camera-facing quads, and world labels with their outline drawn in
/// the same pass as the fill. The fragment stages are the lit shader's own text with its inputs swapped, so they
/// shade exactly as it does.
/// </summary>
internal static class InstancedShaderSources
{
    const string ColourUniform = "uniform vec4 colDiffuse;";
    const string ColourInput = "in vec4 fragInstanceColor;\n#define colDiffuse fragInstanceColor";

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragInstanceColor;
        void main()
        {
            mat4 m = instanceTransform;
            fragInstanceColor = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            vec3 a = m[0].xyz, b = m[1].xyz, c = m[2].xyz;
            // the cofactors are the inverse transpose times the determinant: normalising leaves only its sign
            mat3 cofactors = mat3(cross(b, c), cross(c, a), cross(a, b));
            fragNormal = normalize(cofactors * vertexNormal) * sign(dot(a, cross(b, c)));
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * world;
        }
        """;

    public static readonly string LitFragment = Swap(ShaderSources.LitFragment, ColourUniform, ColourInput);

    // the quad lies in the mesh's x-z plane: x is the view's right, y points at the viewer, -z is up
    public const string BillboardVertex = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragDisc;
        out vec3 fragRight;
        out vec3 fragUp;
        out vec3 fragFacing;
        out vec4 fragInstanceColor;
        void main()
        {
            mat4 m = instanceTransform;
            fragInstanceColor = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragDisc = vec2(vertexPosition.x, -vertexPosition.z) * 2.0;
            fragRight = normalize(m[0].xyz);
            fragUp = -normalize(m[2].xyz);
            fragFacing = normalize(m[1].xyz);
            fragPosition = world.xyz;
            gl_Position = mvp * world;
        }
        """;

    // "disc" 1: a sphere's shading on a round quad; 0: a square facing the viewer
    const string BillboardInputs = """
        in vec2 fragDisc;
        in vec3 fragRight;
        in vec3 fragUp;
        in vec3 fragFacing;
        uniform float disc;
        """;

    const string BillboardNormal = """
        float r2 = dot(fragDisc, fragDisc);
            if (disc > 0.5 && r2 > 1.0) discard;
            vec3 n = disc > 0.5 ? normalize(fragRight * fragDisc.x + fragUp * fragDisc.y + fragFacing * sqrt(max(1.0 - r2, 0.0))) : fragFacing;
        """;

    public static readonly string BillboardFragment = Swap(Swap(Swap(Swap(ShaderSources.LitFragment,
        ColourUniform, ColourInput),
        "in vec3 fragNormal;", BillboardInputs),
        "vec3 n = normalize(fragNormal);", BillboardNormal),
        "if (!gl_FrontFacing) n = -n;", "");

    /// <summary>
    /// Text with its outline: the fill over four copies of the glyph moved by o pixels left, right, up and down
    /// (o at least a pixel, else <c>outlineTexels</c> atlas texels), blended as if drawn one after the other.
    /// The pixel's size in the atlas comes from the texture coordinates' screen derivatives.
    /// </summary>
    public const string OutlineTextFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 outlineColor;
        uniform float outlineTexels;
        out vec4 finalColor;
        float Copy(vec2 offset) { return 1.0 - texture(texture0, fragTexCoord + offset).a * outlineColor.a; }
        void main()
        {
            vec2 atlas = vec2(textureSize(texture0, 0));
            vec2 perPixel = vec2(abs(dFdx(fragTexCoord.x)), abs(dFdy(fragTexCoord.y)));
            float texelsPerPixel = max(perPixel.x * atlas.x, 1e-6);
            vec2 d = max(1.0, outlineTexels / texelsPerPixel) * perPixel;
            float fill = texture(texture0, fragTexCoord).a * fragColor.a;
            float outline = outlineColor.a > 0.0
                ? 1.0 - Copy(vec2(d.x, 0.0)) * Copy(vec2(-d.x, 0.0)) * Copy(vec2(0.0, d.y)) * Copy(vec2(0.0, -d.y))
                : 0.0;
            float alpha = fill + outline * (1.0 - fill);
            vec3 rgb = (fragColor.rgb * fill + outlineColor.rgb * outline * (1.0 - fill)) / max(alpha, 1e-5);
            finalColor = vec4(rgb, alpha);
        }
        """;

    /// <summary>The source with one piece replaced; a piece that is not there leaves a marker the shader will not compile with.</summary>
    internal static string Swap(string source, string piece, string replacement) =>
        source.Contains(piece, StringComparison.Ordinal)
            ? source.Replace(piece, replacement, StringComparison.Ordinal)
            : source + "\n#error the lit shader no longer holds: " + piece + "\n";
}
