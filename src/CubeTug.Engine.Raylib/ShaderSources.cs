namespace CubeTug.Engine.Raylib;

/// <summary>GLSL 330 sources of the backend's own shaders.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// Positions enter with w = 1 so that the model's translation applies: a shift of (5, 0, 0)
    /// takes (1, 0, 0) to (6, 0, 0). Normals enter with w = 0, which keeps a translation column out
    /// of a direction. fragPosition is left in world space because the fragment stages subtract it
    /// from viewPosition for the eye direction and fog distance, so the camera position must be
    /// given in world space too. mvp takes the raw vertex, since it already contains the model
    /// transform. Interpolation across a triangle can shorten the unit normal, hence LitFragment
    /// normalises it again; WaterFragment builds its own from waves.
    /// </summary>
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
    // Both are laid over the material's own colour by their alpha, so a clear main colour leaves the material's.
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
            vec3 rest = mix(colDiffuse.rgb, mainColor.rgb, clamp(mainColor.a, 0.0, 1.0));
            vec3 base = dot(d, d) < coloriseDistance ? mix(rest, secondaryColor.rgb, clamp(secondaryColor.a, 0.0, 1.0)) : rest;
            vec2 p = fragPosition.xz;
            float w1 = sin(p.x * 1.7 + time * 1.3) * cos(p.y * 1.3 - time * 0.9);
            float w2 = sin((p.x + p.y) * 3.1 - time * 2.1);
            vec3 n = normalize(vec3(w1 * 0.12 + w2 * 0.05, 1.0, w1 * 0.08 - w2 * 0.04));
            vec3 toLight = -normalize(sunDirection);
            vec3 eye = viewPosition - fragPosition;
            float dist = length(eye);
            vec3 toEye = eye / dist;
            float diffuse = max(dot(n, toLight), 0.0);
            // the 40th power by squaring: a software rasteriser spends far more on pow's exp and log
            float r = max(dot(reflect(-toLight, n), toEye), 0.0);
            float r2 = r * r, r4 = r2 * r2, r8 = r4 * r4, r32 = r8 * r8 * r8 * r8;
            float spec = r32 * r8 * 0.35;
            vec3 c = base * (ambientColor * 0.85 + sunColor * diffuse * 0.7) + sunColor * spec;
            float f = fogParams.z * clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(c, fogColor, f), colDiffuse.a);
        }
        """;

    // Edge smoothing after the scene (in the manner of fast approximate anti-aliasing): where the luma of the four
    // diagonal neighbours shows an edge, the pixel is blended along it; flat areas come out as they went in.
    // The software rasteriser pays for every filtered read: the neighbours are read unfiltered and the blend is
    // two reads, not four (half the pass's cost, the same picture within 0.003 SSIM).
    public const string EdgeSmoothingFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 resolution;
        out vec4 finalColor;
        const vec3 toLuma = vec3(0.299, 0.587, 0.114);
        void main()
        {
            vec2 px = 1.0 / resolution;
            vec2 uv = fragTexCoord;
            ivec2 at = ivec2(uv * resolution), last = ivec2(resolution) - 1;
            vec3 c = texelFetch(texture0, at, 0).rgb;
            float lc = dot(c, toLuma);
            float nw = dot(texelFetch(texture0, clamp(at + ivec2(-1, 1), ivec2(0), last), 0).rgb, toLuma);
            float ne = dot(texelFetch(texture0, clamp(at + ivec2(1, 1), ivec2(0), last), 0).rgb, toLuma);
            float sw = dot(texelFetch(texture0, clamp(at + ivec2(-1, -1), ivec2(0), last), 0).rgb, toLuma);
            float se = dot(texelFetch(texture0, clamp(at + ivec2(1, -1), ivec2(0), last), 0).rgb, toLuma);
            float lo = min(lc, min(min(nw, ne), min(sw, se)));
            float hi = max(lc, max(max(nw, ne), max(sw, se)));
            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            // short spans: the figures are a few dozen pixels tall, and a long blend smears them
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), vec2(-2.0), vec2(2.0)) * px;
            vec3 smoothed = 0.5 * (texture(texture0, uv - dir * (1.0 / 6.0)).rgb + texture(texture0, uv + dir * (1.0 / 6.0)).rgb);
            // low contrast is no edge: left as it is, so textures and flat shading stay sharp
            finalColor = vec4(hi - lo < max(0.05, hi * 0.125) ? c : smoothed, 1.0);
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

    // Edges from depth: on any plane the depth buffer is linear across the screen, so its second
    // difference is zero there and only silhouettes and creases stand out. The threshold rises
    // where the depth changes fast, which keeps grazing surfaces far away clean.
    public const string OutlineDepthFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D _CameraDepthTexture;
        uniform vec2 resolution;
        uniform float _Width;
        uniform float _DepthThreshold;
        uniform float _ThresholdScale;
        uniform vec4 _Color;
        uniform vec4 _ScreenRes;
        uniform mat4 _ClipToView;
        out vec4 finalColor;
        float InverseDepthAt(float d)
        {
            vec4 v = vec4(0.0, 0.0, d, 1.0) * _ClipToView;
            float z = abs(v.w) > 1e-8 ? v.z / v.w : d;
            return 1.0 / max(z, 1e-4);
        }
        float InverseDepth(vec2 uv) { return InverseDepthAt(texture(_CameraDepthTexture, uv).r); }
        void main()
        {
            vec4 scene = texture(texture0, fragTexCoord);
            vec2 res = _ScreenRes.x > 0.0 ? _ScreenRes.xy : resolution;
            if (_Width <= 0.0) { finalColor = scene; return; }
            // a width of 16 is about two pixels on a 960-pixel-high screen
            vec2 o = max(_Width * res.y / 7680.0, 1.0) / res;
            float w0 = InverseDepth(fragTexCoord);
            float wl = InverseDepth(fragTexCoord - vec2(o.x, 0.0));
            float wr = InverseDepth(fragTexCoord + vec2(o.x, 0.0));
            float wd = InverseDepth(fragTexCoord - vec2(0.0, o.y));
            float wu = InverseDepth(fragTexCoord + vec2(0.0, o.y));
            float curve = (abs(wl + wr - 2.0 * w0) + abs(wd + wu - 2.0 * w0)) / w0;
            float slope = (abs(wr - wl) + abs(wu - wd)) * 0.5 / w0;
            float threshold = max(_DepthThreshold, 0.0) * 0.01 * (1.0 + slope * _ThresholdScale);
            float edge = smoothstep(threshold, threshold * 1.5 + 1e-5, curve);
            // far edges (the water's end against the sky) sit in the fog: fade them out with distance
            float nearest = 1.0 / max(max(w0, max(wl, wr)), max(wd, wu));
            if (abs((vec4(0.0, 0.0, 1.0, 1.0) * _ClipToView).w) > 1e-8)
            {
                float zFar = 1.0 / InverseDepthAt(1.0);
                edge *= 1.0 - smoothstep(zFar * 0.2, zFar * 0.3, nearest);
            }
            finalColor = vec4(mix(scene.rgb, _Color.rgb, edge * _Color.a), scene.a);
        }
        """;

    // Where neighbours at the given distance differ by at least the contrast ratio, the colour marks
    // it; the rest of the picture is shown dimmed in grey so the marks read.
    public const string ContrastDebugFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 resolution;
        uniform float _Width;
        uniform float _Threshold;
        uniform vec4 _Color;
        uniform vec4 _ScreenRes;
        out vec4 finalColor;
        float Luma(vec2 uv) { return dot(texture(texture0, uv).rgb, vec3(0.2126, 0.7152, 0.0722)); }
        void main()
        {
            vec2 res = _ScreenRes.x > 0.0 ? _ScreenRes.xy : resolution;
            vec2 o = max(_Width, 1.0) / res;
            float l0 = Luma(fragTexCoord);
            float l1 = Luma(fragTexCoord + vec2(o.x, 0.0));
            float l2 = Luma(fragTexCoord - vec2(o.x, 0.0));
            float l3 = Luma(fragTexCoord + vec2(0.0, o.y));
            float l4 = Luma(fragTexCoord - vec2(0.0, o.y));
            float hi = max(l0, max(max(l1, l2), max(l3, l4)));
            float lo = min(l0, min(min(l1, l2), min(l3, l4)));
            float ratio = (hi + 0.05) / (lo + 0.05);
            vec3 grey = vec3(l0 * 0.6);
            float mark = ratio >= max(_Threshold, 1.0) ? _Color.a : 0.0;
            finalColor = vec4(mix(grey, _Color.rgb, mark), 1.0);
        }
        """;

    // Grey scale for value checks; the debug factor blends it into a two-tone view split at the threshold.
    public const string GrayscaleDebugFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float _Treshold;
        uniform float _Debug;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            float g = dot(c.rgb, vec3(0.2126, 0.7152, 0.0722));
            float split = step(_Treshold, g);
            finalColor = vec4(vec3(mix(g, split, clamp(_Debug, 0.0, 1.0))), c.a);
        }
        """;
}
