/*
 * Turns the text lines of a recorded frame into a list of commands and plays that list back
 * through raylib. The constructor does the parsing, then walks the commands once more to load the
 * textures, render targets and pass shaders they need, so it must run while the window is open.
 * Draw goes through the list in recorded order and can be repeated each frame. With floor set,
 * instanced lines are gathered into groups instead, and a marker command in the list says where a
 * shader's groups are drawn. The post commands share the scene target and the current source, so a
 * begin must come before a copy or pass.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BareWindow;

/// <summary>
/// One recorded frame, parsed once into ready arguments and drawn with plain raylib calls. As a replay it issues
/// the game's draws as they were issued. As a floor it draws the same scene with the fewest draws: every instance
/// of the frame, whichever draw the game put it in, gathered by mesh, shader and state into one instanced draw
/// each; the rest (see-through and water meshes, lines, texts, UI, passes) as recorded.
/// </summary>
public sealed unsafe class DrawList
{
    enum Kind { Clear, Begin3D, End3D, Uniform, Mesh, Instanced, Floor, Cull, Backface, Triangle, Text, TextShader, Rect, RoundedRect, Texture, PostBegin, PostCopy, PostPass }

    /// <summary>
    /// The meaning of a, b, c and f depends on the kind: a mesh has its mesh index in a and its
    /// shader in b, a uniform has shader, location and component count in a, b and c, and a texture
    /// has its width and height in a and b.
    /// </summary>
    sealed class Command
    {
        public Kind kind;
        public int a, b, c;
        public Color color;
        public float[] f = Array.Empty<float>();
        public Matrix4x4 matrix;
        public Matrix4x4[] instances = Array.Empty<Matrix4x4>();
        public byte[] text = Array.Empty<byte>();
        public Camera3D camera;
    }

    /// <summary>One group of the floor: a mesh with a shader and the state it is drawn in.</summary>
    sealed class Group
    {
        public int mesh, shader, cull;
        /// <summary>
        /// Value of the shader's "disc" uniform for Board, or "unlit" for the others, when the
        /// instances were recorded.
        /// </summary>
        public float state;
        public readonly List<Matrix4x4> instances = new();
        /// <summary>
        /// Array copy of the instances, made once parsing ends, because the draw call takes an
        /// array.
        /// </summary>
        public Matrix4x4[] ready = Array.Empty<Matrix4x4>();
    }

    readonly List<Command> m_commands = new();
    readonly List<Group> m_groups = new();
    readonly ReplayAssets m_assets;
    /// <summary>
    /// Plain white textures by width and height; recorded textures of equal size share one.
    /// </summary>
    readonly Dictionary<(int, int), Texture2D> m_textures = new();
    readonly int m_unlitLoc, m_discLoc;
    /// <summary>
    /// The scene is drawn into m_scene; m_ping and m_pong take turns as the output of the passes
    /// that follow.
    /// </summary>
    RenderTexture2D m_scene, m_ping, m_pong;
    /// <summary>
    /// The target the next pass reads: the scene at first, then the output of the last off-screen
    /// pass.
    /// </summary>
    RenderTexture2D m_source;
    bool m_usePing;

    public int Count => m_commands.Count;

    /// <summary>Draws issued by the frame (instanced draws count once).</summary>
    public int Draws { get; private set; }

    /// <summary>Meshes the frame shows, each instance counted.</summary>
    public int Meshes { get; private set; }

    public DrawList(string[] lines, ReplayAssets assets, bool floor = false)
    {
        m_assets = assets;
        m_unlitLoc = GetShaderLocation(assets.shaders[ReplayAssets.Instanced], "unlit");
        m_discLoc = GetShaderLocation(assets.shaders[ReplayAssets.Board], "disc");
        // These follow the recorded state line by line, so that a floor group can keep the state
        // its instances were recorded in. Cull face 1 is raylib's back face.
        float unlitNow = 0f, discNow = 0f;
        int cullNow = 1;
        foreach (var line in lines)
        {
            if (line.Length == 0) continue;
            int space = line.IndexOf(' ');
            string word = space < 0 ? line : line[..space];
            string rest = space < 0 ? "" : line[(space + 1)..];
            var p = rest.Split(' ');
            switch (word)
            {
                // Header lines draw nothing; ReplayAssets reads the font and codepoint lines
                // itself.
                case "screen": case "font": case "codepoints": break;
                case "clear": Add(new Command { kind = Kind.Clear, color = Rgba(p, 0) }); break;
                case "begin3d":
                    // Position, target and up take three numbers each, then the field of view; the
                    // last two are the clip planes, which Draw sets apart from the camera.
                    var f = Floats(p, 0, 12);
                    Add(new Command
                    {
                        kind = Kind.Begin3D, f = f,
                        camera = new Camera3D(new Vector3(f[0], f[1], f[2]), new Vector3(f[3], f[4], f[5]), new Vector3(f[6], f[7], f[8]), f[9], CameraProjection.Perspective),
                    });
                    break;
                case "end3d": Add(new Command { kind = Kind.End3D }); break;
                case "uniform":
                {
                    int shader = ShaderOf(p[0]);
                    int loc = GetShaderLocation(assets.shaders[shader], p[1]);
                    // The type is also the number of floats to read, and Draw picks the uniform's
                    // data type from it.
                    int type = p[2] switch { "f" => 1, "v3" => 3, _ => 4 };
                    var values = Floats(p, 3, type);
                    if (shader == ReplayAssets.Instanced && p[1] == "unlit") unlitNow = values[0];
                    if (shader == ReplayAssets.Board && p[1] == "disc") discNow = values[0];
                    Add(new Command { kind = Kind.Uniform, a = shader, b = loc, c = type, f = values });
                    break;
                }
                case "mesh":
                    // Fields are mesh, shader tag, four colour channels from p[2] and sixteen
                    // matrix values from p[6].
                    Add(new Command { kind = Kind.Mesh, a = Int(p[0]), b = ShaderOf(p[1]), color = Rgba(p, 2), matrix = Matrix(Floats(p, 6, 16)) });
                    Draws++;
                    Meshes++;
                    break;
                case "instanced":
                {
                    int mesh = Int(p[0]), shader = ShaderOf(p[1]), n = Int(p[2]);
                    // The matrices follow each other from p[3], sixteen floats each: with n = 2
                    // this reads p[3] to p[34], and the second matrix starts at all[16].
                    var all = Floats(p, 3, 16 * n);
                    var items = new Matrix4x4[n];
                    for (int i = 0; i < n; i++) items[i] = Matrix(all, 16 * i);
                    Meshes += n;
                    if (!floor)
                    {
                        Add(new Command { kind = Kind.Instanced, a = mesh, b = shader, instances = items });
                        Draws++;
                        break;
                    }
                    // the groups of one shader are drawn where its first instances were
                    if (!m_groups.Exists(g => g.shader == shader)) Add(new Command { kind = Kind.Floor, a = shader });
                    // This must come after the check for the marker: GroupOf may add the shader's
                    // first group, and the marker would then be left out.
                    var group = GroupOf(mesh, shader, shader == ReplayAssets.Board ? discNow : unlitNow, cullNow);
                    group.instances.AddRange(items);
                    break;
                }
                case "cull": cullNow = Int(p[0]); Add(new Command { kind = Kind.Cull, a = cullNow }); break;
                case "backface": Add(new Command { kind = Kind.Backface, a = Int(p[0]) }); break;
                case "tri": Add(new Command { kind = Kind.Triangle, f = Floats(p, 0, 9), color = Rgba(p, 9) }); break;
                case "text":
                {
                    // The text may hold spaces itself, so it is cut from the rest of the line
                    // after nine fields (font, size, spacing, x, y, four colour channels). For "0
                    // 20 1 5 5 255 255 255 255 a b" skip ends at 27 and the text is "a b".
                    int skip = 0;
                    for (int n = 0; n < 9; n++) skip = rest.IndexOf(' ', skip) + 1;
                    // DrawTextEx reads up to a zero byte, so one is added here.
                    var bytes = Encoding.UTF8.GetBytes(Unescape(rest[skip..]) + "\0");
                    Add(new Command { kind = Kind.Text, a = Int(p[0]), f = Floats(p, 1, 4), color = Rgba(p, 5), text = bytes });
                    break;
                }
                case "textshader": Add(new Command { kind = Kind.TextShader, a = Int(p[0]) }); break;
                case "rect": Add(new Command { kind = Kind.Rect, f = Floats(p, 0, 4), color = Rgba(p, 4) }); break;
                case "rrect": Add(new Command { kind = Kind.RoundedRect, f = Floats(p, 0, 5), a = Int(p[5]), color = Rgba(p, 6) }); break;
                case "texture":
                    Add(new Command { kind = Kind.Texture, a = Int(p[0]), b = Int(p[1]), f = Floats(p, 2, 8), color = Rgba(p, 10) });
                    break;
                case "post-begin": Add(new Command { kind = Kind.PostBegin, a = Int(p[0]), b = Int(p[1]) }); break;
                case "post-copy": Add(new Command { kind = Kind.PostCopy }); break;
                case "post-pass":
                    // Skips a one-digit flag and its space: "1 Hidden/OutlineDepth" gives
                    // "Hidden/OutlineDepth".
                    Add(new Command { kind = Kind.PostPass, a = Int(p[0]), text = Encoding.UTF8.GetBytes(rest[2..]) });
                    break;
                default: throw new FormatException($"unknown draw '{word}'");
            }
        }
        foreach (var g in m_groups) g.ready = g.instances.ToArray();
        // One draw for each group; without floor there are no groups and this adds nothing.
        Draws += m_groups.Count;
        // Loading happens here so that the first Draw does not pay for it.
        foreach (var c in m_commands)
        {
            if (c.kind == Kind.Texture && !m_textures.ContainsKey((c.a, c.b)))
            {
                var image = GenImageColor(c.a, c.b, Color.White);
                m_textures[(c.a, c.b)] = LoadTextureFromImage(image);
                UnloadImage(image);
            }
            // Called for its side effect: the shader is compiled and cached under its name, and
            // Pass finds it there while drawing.
            if (c.kind == Kind.PostPass) assets.Pass(Encoding.UTF8.GetString(c.text));
            // The first post-begin sets the size of all three targets; later ones reuse them.
            if (c.kind == Kind.PostBegin && m_scene.Id == 0)
            {
                m_scene = LoadRenderTexture(c.a, c.b);
                m_ping = LoadRenderTexture(c.a, c.b);
                m_pong = LoadRenderTexture(c.a, c.b);
            }
        }
    }

    /// <summary>
    /// A tag not listed here falls back to the lit shader.
    /// </summary>
    static int ShaderOf(string tag) => tag switch
    {
        "water" => ReplayAssets.Water,
        "inst" => ReplayAssets.Instanced,
        "board" => ReplayAssets.Board,
        "text" => ReplayAssets.Text,
        _ => ReplayAssets.Lit,
    };

    /// <summary>
    /// Finds the group with the same mesh, shader, state and cull face, or appends a new one. Exact
    /// float comparison works because equal recorded text parses to equal values.
    /// </summary>
    Group GroupOf(int mesh, int shader, float state, int cull)
    {
        foreach (var g in m_groups)
            if (g.mesh == mesh && g.shader == shader && g.state == state && g.cull == cull) return g;
        var group = new Group { mesh = mesh, shader = shader, state = state, cull = cull };
        m_groups.Add(group);
        return group;
    }

    void Add(Command c) => m_commands.Add(c);

    public void Draw()
    {
        var list = m_commands;
        var shaders = m_assets.shaders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            switch (c.kind)
            {
                case Kind.Clear: ClearBackground(c.color); break;
                case Kind.Begin3D:
                    // BeginMode3D builds its projection from the clip planes, so they must be set
                    // first.
                    Rlgl.SetClipPlanes(c.f[10], c.f[11]);
                    BeginMode3D(c.camera);
                    break;
                case Kind.End3D: EndMode3D(); break;
                case Kind.Uniform:
                    // texts queued under the shader's last value must reach the GPU first
                    if (c.a == ReplayAssets.Text) Rlgl.DrawRenderBatchActive();
                    if (c.c == 1) SetShaderValue(shaders[c.a], c.b, c.f[0], ShaderUniformDataType.Float);
                    else if (c.c == 3) SetShaderValue(shaders[c.a], c.b, new Vector3(c.f[0], c.f[1], c.f[2]), ShaderUniformDataType.Vec3);
                    else SetShaderValue(shaders[c.a], c.b, new Vector4(c.f[0], c.f[1], c.f[2], c.f[3]), ShaderUniformDataType.Vec4);
                    break;
                case Kind.Mesh:
                    // Meshes with the same shader share this material, so the colour has to be
                    // written just before the draw.
                    m_assets.materials[c.b].Maps[(int)MaterialMapIndex.Albedo].Color = c.color;
                    DrawMesh(m_assets.meshes[c.a], m_assets.materials[c.b], c.matrix);
                    break;
                case Kind.Instanced:
                    DrawMeshInstanced(m_assets.meshes[c.a], m_assets.materials[c.b], c.instances, c.instances.Length);
                    break;
                case Kind.Floor: DrawGroups(c.a); break;
                case Kind.Cull: Rlgl.SetCullFace(c.a); break;
                case Kind.Backface: if (c.a == 0) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling(); break;
                case Kind.Triangle:
                    DrawTriangle3D(new Vector3(c.f[0], c.f[1], c.f[2]), new Vector3(c.f[3], c.f[4], c.f[5]), new Vector3(c.f[6], c.f[7], c.f[8]), c.color);
                    break;
                case Kind.Text:
                    // The array is pinned so that the collector cannot move it while native code
                    // reads it.
                    fixed (byte* t = c.text) DrawTextEx(m_assets.fonts[c.a], (sbyte*)t, new Vector2(c.f[2], c.f[3]), c.f[0], c.f[1], c.color);
                    break;
                case Kind.TextShader:
                    if (c.a == 1) BeginShaderMode(shaders[ReplayAssets.Text]); else EndShaderMode();
                    break;
                case Kind.Rect: DrawRectangleRec(new Rectangle(c.f[0], c.f[1], c.f[2], c.f[3]), c.color); break;
                case Kind.RoundedRect: DrawRectangleRounded(new Rectangle(c.f[0], c.f[1], c.f[2], c.f[3]), c.f[4], c.a, c.color); break;
                case Kind.Texture:
                    DrawTexturePro(m_textures[(c.a, c.b)], new Rectangle(c.f[0], c.f[1], c.f[2], c.f[3]), new Rectangle(c.f[4], c.f[5], c.f[6], c.f[7]), Vector2.Zero, 0f, c.color);
                    break;
                case Kind.PostBegin:
                    // Drawing goes into the scene target from here until a copy or the first pass
                    // ends it. Source and turn are reset so that each frame runs through the same
                    // targets.
                    BeginTextureMode(m_scene);
                    m_source = m_scene;
                    m_usePing = true;
                    break;
                case Kind.PostCopy:
                    EndTextureMode();
                    // Render textures are stored bottom row first; the negative height turns the
                    // picture upright.
                    DrawTextureRec(m_scene.Texture, new Rectangle(0, 0, m_scene.Texture.Width, -m_scene.Texture.Height), Vector2.Zero, Color.White);
                    break;
                case Kind.PostPass: Pass(c); break;
            }
        }
    }

    // the floor's groups of one shader in the order first met; each sets its own state and leaves back faces culled
    void DrawGroups(int shader)
    {
        var shaders = m_assets.shaders;
        for (int i = 0; i < m_groups.Count; i++)
        {
            var g = m_groups[i];
            if (g.shader != shader) continue;
            if (g.shader == ReplayAssets.Board)
            {
                // Board quads are drawn from both sides; culling is switched on again after the
                // draw.
                Rlgl.DisableBackfaceCulling();
                SetShaderValue(shaders[g.shader], m_discLoc, g.state, ShaderUniformDataType.Float);
            }
            else SetShaderValue(shaders[g.shader], m_unlitLoc, g.state, ShaderUniformDataType.Float);
            Rlgl.SetCullFace(g.cull);
            DrawMeshInstanced(m_assets.meshes[g.mesh], m_assets.materials[g.shader], g.ready, g.ready.Length);
            Rlgl.SetCullFace(1);
            if (g.shader == ReplayAssets.Board) Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>
    /// Runs one full-screen shader over the current source, to the screen when a is 1 and otherwise
    /// into the next target. Flags 0, 0, 1 go scene to ping, ping to pong, pong to screen.
    /// </summary>
    void Pass(Command c)
    {
        // While the source is still the scene, the scene is also the bound target and must be
        // ended before it is read. Later passes have already ended their own.
        if (m_source.Id == m_scene.Id) EndTextureMode();
        var shader = m_assets.Pass(Encoding.UTF8.GetString(c.text));
        var rect = new Rectangle(0, 0, m_scene.Texture.Width, -m_scene.Texture.Height);
        if (c.a == 1)
        {
            BeginShaderMode(shader);
            DrawTextureRec(m_source.Texture, rect, Vector2.Zero, Color.White);
            EndShaderMode();
            return;
        }
        // A pass cannot read the texture it writes, so the two targets alternate.
        var target = m_usePing ? m_ping : m_pong;
        m_usePing = !m_usePing;
        BeginTextureMode(target);
        // The target still holds an earlier pass or frame, which would show through where the
        // shader's output is transparent.
        ClearBackground(Color.Blank);
        BeginShaderMode(shader);
        DrawTextureRec(m_source.Texture, rect, Vector2.Zero, Color.White);
        EndShaderMode();
        EndTextureMode();
        m_source = target;
    }

    /// <summary>Frees what this frame made for itself (its textures and targets); the shared assets stay.</summary>
    public void Unload()
    {
        // Needs the window still open. Emptying the dictionary and the scene handle keeps a second
        // call from freeing anything twice, but Draw must not follow.
        foreach (var t in m_textures.Values) UnloadTexture(t);
        m_textures.Clear();
        if (m_scene.Id != 0) { UnloadRenderTexture(m_scene); UnloadRenderTexture(m_ping); UnloadRenderTexture(m_pong); m_scene = default; }
    }

    static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads count numbers from p[start] on, with a point as decimal mark whatever the machine's
    /// culture; too few fields throw.
    /// </summary>
    static float[] Floats(string[] p, int start, int count)
    {
        var f = new float[count];
        for (int i = 0; i < count; i++) f[i] = float.Parse(p[start + i], CultureInfo.InvariantCulture);
        return f;
    }

    static Color Rgba(string[] p, int start) => new((byte)Int(p[start]), (byte)Int(p[start + 1]), (byte)Int(p[start + 2]), (byte)Int(p[start + 3]));

    /// <summary>
    /// Takes sixteen values from offset o in the order of the constructor, M11, M12 and so on.
    /// </summary>
    static Matrix4x4 Matrix(float[] f, int o = 0) => new(f[o], f[o + 1], f[o + 2], f[o + 3], f[o + 4], f[o + 5], f[o + 6], f[o + 7],
        f[o + 8], f[o + 9], f[o + 10], f[o + 11], f[o + 12], f[o + 13], f[o + 14], f[o + 15]);

    /// <summary>
    /// A backslash followed by n becomes a line break; before any other character the backslash is
    /// dropped and the character kept, so a doubled one gives a single backslash. A lone backslash
    /// at the end stays.
    /// </summary>
    static string Unescape(string s)
    {
        var b = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '\\' && i + 1 < s.Length) { i++; b.Append(s[i] == 'n' ? '\n' : s[i]); }
            else b.Append(s[i]);
        }
        return b.ToString();
    }
}
