namespace CubeTug.Engine.RaylibBackend;

/// <summary>GLSL 330 sources of the backend's own shaders.</summary>
internal static class ShaderSources
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // One sun, ambient and distance fog; "unlit" skips the light but keeps the fog.
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec3 fogParams;   // start, end, on (0/1)
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 toLight = -normalize(sunDirection);
            float diffuse = max(dot(n, toLight), 0.0);
            vec3 toEye = normalize(viewPosition - fragPosition);
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.12;
            float spec = pow(max(dot(reflect(-toLight, n), toEye), 0.0), 24.0) * 0.18;
            vec3 light = ambientColor * 0.85 + sunColor * diffuse * 0.7;
            vec3 c = colDiffuse.rgb * light + (sunColor * spec + rim) * (1.0 - unlit);
            c = mix(c, colDiffuse.rgb, unlit);
            float dist = length(viewPosition - fragPosition);
            float f = fogParams.z * clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(c, fogColor, f), colDiffuse.a);
        }
        """;

    // Colour sweep: within the squared distance of the origin the secondary colour, else the main one; gentle waves shade it.
    public const string WaterFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        uniform vec4 colDiffuse;
        uniform vec4 mainColor;
        uniform vec4 secondaryColor;
        uniform vec3 coloriseOrigin;
        uniform float coloriseDistance;
        uniform float time;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec3 d = fragPosition - coloriseOrigin;
            vec4 base = dot(d, d) < coloriseDistance ? secondaryColor : mainColor;
            if (base.a <= 0.0) base = colDiffuse;
            vec2 p = fragPosition.xz;
            float w1 = sin(p.x * 1.7 + time * 1.3) * cos(p.y * 1.3 - time * 0.9);
            float w2 = sin((p.x + p.y) * 3.1 - time * 2.1);
            vec3 n = normalize(vec3(w1 * 0.12 + w2 * 0.05, 1.0, w1 * 0.08 - w2 * 0.04));
            vec3 toLight = -normalize(sunDirection);
            vec3 toEye = normalize(viewPosition - fragPosition);
            float diffuse = max(dot(n, toLight), 0.0);
            float spec = pow(max(dot(reflect(-toLight, n), toEye), 0.0), 40.0) * 0.35;
            vec3 c = base.rgb * (ambientColor * 0.85 + sunColor * diffuse * 0.7) + sunColor * spec;
            float dist = length(viewPosition - fragPosition);
            float f = fogParams.z * clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(c, fogColor, f), base.a * colDiffuse.a);
        }
        """;

    /// <summary>The vertex stage of full-screen passes (raylib's default attribute names).</summary>
    public const string PostVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;
}
