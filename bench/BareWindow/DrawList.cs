using System.Globalization;
using System.Numerics;
using System.Text;
using CubeTug.Engine.RaylibBackend;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BareWindow;

/// <summary>One recorded frame, parsed once into ready arguments and replayed with plain raylib calls.</summary>
public sealed unsafe class DrawList
{
    enum Kind { Clear, Begin3D, End3D, Uniform, Mesh, Cull, Backface, Triangle, Text, Rect, RoundedRect, Texture, PostBegin, PostCopy, PostPass }

    sealed class Command
    {
        public Kind kind;
        public int a, b, c;
        public Color color;
        public float[] f = Array.Empty<float>();
        public Matrix4x4 matrix;
        public byte[] text = Array.Empty<byte>();
        public Camera3D camera;
    }

    readonly List<Command> m_commands = new();
    readonly Shader[] m_shaders = new Shader[2];
    readonly Material[] m_materials = new Material[2];
    readonly Mesh[] m_meshes;
    readonly Font[] m_fonts = new Font[2];
    readonly Dictionary<string, Shader> m_passShaders = new();
    readonly Dictionary<(int, int), Texture2D> m_textures = new();
    RenderTexture2D m_scene, m_ping, m_pong;
    RenderTexture2D m_source;
    bool m_usePing;

    public int Count => m_commands.Count;

    public DrawList(string[] lines)
    {
        m_shaders[0] = LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        m_shaders[1] = LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.WaterFragment);
        for (int i = 0; i < 2; i++) { m_materials[i] = LoadMaterialDefault(); m_materials[i].Shader = m_shaders[i]; }
        m_meshes = PrimitiveMeshes.Generate();
        string[] fontPaths = { "", "" };
        int[] codepoints = Array.Empty<int>();
        foreach (var line in lines)
        {
            if (line.Length == 0) continue;
            int space = line.IndexOf(' ');
            string word = space < 0 ? line : line[..space];
            string rest = space < 0 ? "" : line[(space + 1)..];
            var p = rest.Split(' ');
            switch (word)
            {
                case "screen": break;
                case "font": fontPaths[Int(p[0])] = rest[2..]; break;
                case "codepoints": codepoints = Array.ConvertAll(p, Int); break;
                case "clear": Add(new Command { kind = Kind.Clear, color = Rgba(p, 0) }); break;
                case "begin3d":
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
                    int shader = p[0] == "water" ? 1 : 0;
                    int loc = GetShaderLocation(m_shaders[shader], p[1]);
                    int type = p[2] switch { "f" => 1, "v3" => 3, _ => 4 };
                    Add(new Command { kind = Kind.Uniform, a = shader, b = loc, c = type, f = Floats(p, 3, type) });
                    break;
                }
                case "mesh":
                    Add(new Command { kind = Kind.Mesh, a = Int(p[0]), b = p[1] == "water" ? 1 : 0, color = Rgba(p, 2), matrix = Matrix(Floats(p, 6, 16)) });
                    break;
                case "cull": Add(new Command { kind = Kind.Cull, a = Int(p[0]) }); break;
                case "backface": Add(new Command { kind = Kind.Backface, a = Int(p[0]) }); break;
                case "tri": Add(new Command { kind = Kind.Triangle, f = Floats(p, 0, 9), color = Rgba(p, 9) }); break;
                case "text":
                {
                    int skip = 0;
                    for (int n = 0; n < 9; n++) skip = rest.IndexOf(' ', skip) + 1;
                    var bytes = Encoding.UTF8.GetBytes(Unescape(rest[skip..]) + "\0");
                    Add(new Command { kind = Kind.Text, a = Int(p[0]), f = Floats(p, 1, 4), color = Rgba(p, 5), text = bytes });
                    break;
                }
                case "rect": Add(new Command { kind = Kind.Rect, f = Floats(p, 0, 4), color = Rgba(p, 4) }); break;
                case "rrect": Add(new Command { kind = Kind.RoundedRect, f = Floats(p, 0, 5), a = Int(p[5]), color = Rgba(p, 6) }); break;
                case "texture":
                    Add(new Command { kind = Kind.Texture, a = Int(p[0]), b = Int(p[1]), f = Floats(p, 2, 8), color = Rgba(p, 10) });
                    break;
                case "post-begin": Add(new Command { kind = Kind.PostBegin, a = Int(p[0]), b = Int(p[1]) }); break;
                case "post-copy": Add(new Command { kind = Kind.PostCopy }); break;
                case "post-pass":
                    Add(new Command { kind = Kind.PostPass, a = Int(p[0]), text = Encoding.UTF8.GetBytes(rest[2..]) });
                    break;
                default: throw new FormatException($"unknown draw '{word}'");
            }
        }
        for (int i = 0; i < 2; i++)
        {
            if (fontPaths[i].Length == 0) { m_fonts[i] = GetFontDefault(); continue; }
            m_fonts[i] = LoadFontEx(fontPaths[i], 64, codepoints, codepoints.Length);
            GenTextureMipmaps(ref m_fonts[i].Texture);
            SetTextureFilter(m_fonts[i].Texture, TextureFilter.Bilinear);
        }
        foreach (var c in m_commands)
        {
            if (c.kind == Kind.Texture && !m_textures.ContainsKey((c.a, c.b)))
            {
                var image = GenImageColor(c.a, c.b, Color.White);
                m_textures[(c.a, c.b)] = LoadTextureFromImage(image);
                UnloadImage(image);
            }
            if (c.kind == Kind.PostPass)
            {
                string name = Encoding.UTF8.GetString(c.text);
                if (!m_passShaders.ContainsKey(name))
                    m_passShaders[name] = LoadShaderFromMemory(ShaderSources.PostVertex, name switch
                    {
                        "Hidden/OutlineDepth" => ShaderSources.OutlineDepthFragment,
                        "Hidden/ContrastDebugger" => ShaderSources.ContrastDebugFragment,
                        _ => ShaderSources.GrayscaleDebugFragment,
                    });
            }
            if (c.kind == Kind.PostBegin && m_scene.Id == 0)
            {
                m_scene = LoadRenderTexture(c.a, c.b);
                m_ping = LoadRenderTexture(c.a, c.b);
                m_pong = LoadRenderTexture(c.a, c.b);
            }
        }
    }

    void Add(Command c) => m_commands.Add(c);

    public void Draw()
    {
        var list = m_commands;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            switch (c.kind)
            {
                case Kind.Clear: ClearBackground(c.color); break;
                case Kind.Begin3D:
                    Rlgl.SetClipPlanes(c.f[10], c.f[11]);
                    BeginMode3D(c.camera);
                    break;
                case Kind.End3D: EndMode3D(); break;
                case Kind.Uniform:
                    if (c.c == 1) SetShaderValue(m_shaders[c.a], c.b, c.f[0], ShaderUniformDataType.Float);
                    else if (c.c == 3) SetShaderValue(m_shaders[c.a], c.b, new Vector3(c.f[0], c.f[1], c.f[2]), ShaderUniformDataType.Vec3);
                    else SetShaderValue(m_shaders[c.a], c.b, new Vector4(c.f[0], c.f[1], c.f[2], c.f[3]), ShaderUniformDataType.Vec4);
                    break;
                case Kind.Mesh:
                    m_materials[c.b].Maps[(int)MaterialMapIndex.Albedo].Color = c.color;
                    DrawMesh(m_meshes[c.a], m_materials[c.b], c.matrix);
                    break;
                case Kind.Cull: Rlgl.SetCullFace(c.a); break;
                case Kind.Backface: if (c.a == 0) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling(); break;
                case Kind.Triangle:
                    DrawTriangle3D(new Vector3(c.f[0], c.f[1], c.f[2]), new Vector3(c.f[3], c.f[4], c.f[5]), new Vector3(c.f[6], c.f[7], c.f[8]), c.color);
                    break;
                case Kind.Text:
                    fixed (byte* t = c.text) DrawTextEx(m_fonts[c.a], (sbyte*)t, new Vector2(c.f[2], c.f[3]), c.f[0], c.f[1], c.color);
                    break;
                case Kind.Rect: DrawRectangleRec(new Rectangle(c.f[0], c.f[1], c.f[2], c.f[3]), c.color); break;
                case Kind.RoundedRect: DrawRectangleRounded(new Rectangle(c.f[0], c.f[1], c.f[2], c.f[3]), c.f[4], c.a, c.color); break;
                case Kind.Texture:
                    DrawTexturePro(m_textures[(c.a, c.b)], new Rectangle(c.f[0], c.f[1], c.f[2], c.f[3]), new Rectangle(c.f[4], c.f[5], c.f[6], c.f[7]), Vector2.Zero, 0f, c.color);
                    break;
                case Kind.PostBegin:
                    BeginTextureMode(m_scene);
                    m_source = m_scene;
                    m_usePing = true;
                    break;
                case Kind.PostCopy:
                    EndTextureMode();
                    DrawTextureRec(m_scene.Texture, new Rectangle(0, 0, m_scene.Texture.Width, -m_scene.Texture.Height), Vector2.Zero, Color.White);
                    break;
                case Kind.PostPass: Pass(c); break;
            }
        }
    }

    void Pass(Command c)
    {
        if (m_source.Id == m_scene.Id) EndTextureMode();
        var shader = m_passShaders[Encoding.UTF8.GetString(c.text)];
        var rect = new Rectangle(0, 0, m_scene.Texture.Width, -m_scene.Texture.Height);
        if (c.a == 1)
        {
            BeginShaderMode(shader);
            DrawTextureRec(m_source.Texture, rect, Vector2.Zero, Color.White);
            EndShaderMode();
            return;
        }
        var target = m_usePing ? m_ping : m_pong;
        m_usePing = !m_usePing;
        BeginTextureMode(target);
        ClearBackground(Color.Blank);
        BeginShaderMode(shader);
        DrawTextureRec(m_source.Texture, rect, Vector2.Zero, Color.White);
        EndShaderMode();
        EndTextureMode();
        m_source = target;
    }

    public void Unload()
    {
        foreach (var m in m_meshes) UnloadMesh(m);
        foreach (var s in m_shaders) UnloadShader(s);
    }

    static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    static float[] Floats(string[] p, int start, int count)
    {
        var f = new float[count];
        for (int i = 0; i < count; i++) f[i] = float.Parse(p[start + i], CultureInfo.InvariantCulture);
        return f;
    }

    static Color Rgba(string[] p, int start) => new((byte)Int(p[start]), (byte)Int(p[start + 1]), (byte)Int(p[start + 2]), (byte)Int(p[start + 3]));

    static Matrix4x4 Matrix(float[] f) => new(f[0], f[1], f[2], f[3], f[4], f[5], f[6], f[7], f[8], f[9], f[10], f[11], f[12], f[13], f[14], f[15]);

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
