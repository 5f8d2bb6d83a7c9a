/*
 * Turns a world of game objects into raylib draw calls. Load compiles the shaders and builds the
 * meshes, and has to run before Draw3D, which does nothing until then. Draw3D uploads the frame's
 * uniforms, walks the hierarchy to fill batches and lists, then draws those in a fixed order;
 * without the instanced shader, opaque parts are drawn during the walk instead. DrawLabels comes
 * after Draw3D and reads the label list it left behind. Engine positions, directions and matrices
 * pass through GlFrame on the way to raylib, and draws and uniforms are noted in the recorder when
 * one is set.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Rendering;
using CubeTug.Engine.Timing;
using static Raylib_cs.Raylib;
using EngineColor = CubeTug.Engine.Math.Color;
using Rl = Raylib_cs;

namespace CubeTug.Engine.Raylib;

/// <summary>
/// Draws the scene: walks the hierarchy from the roots (skipping inactive objects and disabled components), drops
/// renderers whose bounding sphere lies outside the view, and gathers the opaque ones into one instanced draw per
/// mesh and material kind (<see cref="BatchKey"/>); then the translucent ones one by one in walk order, lines, the
/// particles as camera-facing quads in one instanced draw per shape, and the 3D labels projected onto the screen.
/// </summary>
internal sealed unsafe class SceneRenderer
{
    const string WaterShader = "Water";
    const string UnlitShader = "Unlit";
    /// <summary>
    /// Applied in the mesh's own space, so a point 0.5 from the centre moves to 0.53 before the
    /// model matrix scales it. Gather widens its culling radius by the same factor.
    /// </summary>
    const float ShellScale = 1.06f;
    /// <summary>
    /// Keys into m_boards, which is why that holds two batches.
    /// </summary>
    const int DiscBoards = 0, SquareBoards = 1;

    static readonly int s_mainColorId = Rendering.Shader.PropertyToID("MainColor");
    static readonly int s_secondaryColorId = Rendering.Shader.PropertyToID("SecondaryColor");
    static readonly int s_originId = Rendering.Shader.PropertyToID("ColoriseOrigin");
    static readonly int s_distanceId = Rendering.Shader.PropertyToID("ColoriseDistance");

    /// <summary>
    /// One mesh of a MeshKind with its placement inside that kind; a capsule needs three. The
    /// matrix is applied before the model matrix (local * model, as System.Numerics multiplies row
    /// vectors).
    /// </summary>
    readonly struct MeshPart
    {
        public readonly Rl.Mesh mesh;
        public readonly Matrix4x4 local;
        /// <summary>The mesh's place in <see cref="PrimitiveMeshes"/>.</summary>
        public readonly int index;
        public MeshPart(Rl.Mesh[] meshes, int index, Matrix4x4 local) { mesh = meshes[index]; this.local = local; this.index = index; }
    }

    /// <summary>A see-through draw kept for after the opaque ones: the whole renderer, or one shell of an opaque one.</summary>
    readonly struct Translucent
    {
        public readonly Renderer renderer;
        /// <summary>
        /// -1 stands for the whole renderer with its shells; otherwise the index, from 1 up, of the
        /// one material to draw as a shell.
        /// </summary>
        public readonly int shell;
        public Translucent(Renderer renderer, int shell) { this.renderer = renderer; this.shell = shell; }
    }

    /// <summary>An opaque water surface, drawn after the other opaque draws.</summary>
    readonly struct WaterDraw
    {
        public readonly MeshPart[] parts;
        /// <summary>
        /// Already includes the shell's enlargement, so DrawWater must not scale it again.
        /// </summary>
        public readonly Matrix4x4 model;
        public readonly Rendering.Material material;
        public readonly bool shell;
        public WaterDraw(MeshPart[] parts, in Matrix4x4 model, Rendering.Material material, bool shell) { this.parts = parts; this.model = model; this.material = material; this.shell = shell; }
    }

    /// <summary>
    /// Indexed by the number of the MeshKind, so the enum has to run from 0 without gaps. A kind
    /// that Load does not fill stays null and fails when a renderer uses it.
    /// </summary>
    readonly MeshPart[][] m_meshes = new MeshPart[Enum.GetValues<MeshKind>().Length][];
    /// <summary>
    /// The meshes to free, once apiece. m_meshes holds copies of these handles and lists CapsuleEnd
    /// twice, so it is no guide for unloading.
    /// </summary>
    Rl.Mesh[] m_ownedMeshes = Array.Empty<Rl.Mesh>();
    /// <summary>
    /// m_water becomes the same shader as m_lit when the water shader does not compile; comparing
    /// their Ids is how the rest of the class tells.
    /// </summary>
    Rl.Shader m_lit, m_water, m_instanced, m_board;
    Rl.Material m_litMaterial, m_waterMaterial, m_instancedMaterial, m_boardMaterial;
    bool m_loaded, m_hasInstanced, m_hasBoard;
    /// <summary>
    /// The last "unlit" value sent to each shader, to skip repeated uploads. -1 equals neither 0
    /// nor 1, so the first draw sends its value.
    /// </summary>
    float m_unlitNow = -1f, m_instancedUnlitNow = -1f;

    readonly LitUniforms m_litLocs = new();
    readonly LitUniforms m_waterLocs = new();
    readonly LitUniforms m_instancedLocs = new();
    readonly LitUniforms m_boardLocs = new();
    int m_unlitLoc, m_mainColorLoc, m_secondaryColorLoc, m_originLoc, m_distanceLoc, m_timeLoc, m_instancedUnlitLoc, m_discLoc;

    readonly InstanceBatches m_batches = new(BatchKey.Count);
    readonly InstanceBatches m_boards = new(2);
    readonly List<Translucent> m_translucent = new();
    readonly List<WaterDraw> m_waterDraws = new();
    readonly List<LineRenderer> m_lines = new();
    readonly List<ParticleEffect> m_particles = new();
    readonly List<TextMesh> m_labels = new();
    /// <summary>
    /// Runs parallel to m_labels during DrawLabels: entry i is the depth of label i, so the two
    /// must be reordered together.
    /// </summary>
    readonly List<float> m_labelDepths = new();
    ViewFrustum m_frustum;
    /// <summary>
    /// The viewer's position and axes in OpenGL's frame, set by Draw3D before the walk. Lines and
    /// particles use them to face the viewer.
    /// </summary>
    Vector3 m_viewGl, m_rightGl, m_upGl, m_towardViewerGl;

    /// <summary>Set for a frame that is being written down.</summary>
    internal DrawRecorder? recorder;

    /// <summary>Parts not drawn this frame (a measurement's choice).</summary>
    internal FrameParts leaveOut;

    /// <summary>
    /// The uniforms that the lit, water, instanced and particle shaders are all asked for.
    /// Locations belong to one compiled program, so every shader needs its own set.
    /// </summary>
    sealed class LitUniforms
    {
        public int sunDirection, sunColor, ambient, view, fogColor, fogParams;

        /// <summary>
        /// A name the shader lacks gives -1, and OpenGL ignores an upload to that location, so a
        /// shader may leave some of these out.
        /// </summary>
        public void Find(Rl.Shader s)
        {
            sunDirection = GetShaderLocation(s, "sunDirection");
            sunColor = GetShaderLocation(s, "sunColor");
            ambient = GetShaderLocation(s, "ambientColor");
            view = GetShaderLocation(s, "viewPosition");
            fogColor = GetShaderLocation(s, "fogColor");
            fogParams = GetShaderLocation(s, "fogParams");
        }

        public void Upload(Rl.Shader s, Vector3 viewGl, DrawRecorder? rec, string tag)
        {
            var sun = RenderSettings.sunDirection;
            // Normalising a zero vector gives NaN, which would spoil all lighting; a direction
            // shorter than 0.0001 is replaced by light from straight above.
            if (sun.LengthSquared() < 1e-8f) sun = -Vector3.UnitY;
            Send(s, sunDirection, Vector3.Normalize(GlFrame.Point(sun)), rec, tag, "sunDirection");
            Send(s, sunColor, Rgb(RenderSettings.sunColor), rec, tag, "sunColor");
            Send(s, ambient, Rgb(RenderSettings.ambientLight), rec, tag, "ambientColor");
            Send(s, view, viewGl, rec, tag, "viewPosition");
            Send(s, fogColor, Rgb(RenderSettings.fogColor), rec, tag, "fogColor");
            // Packed as the shaders unpack it: x start, y end, z switch. With start 10 and end 50,
            // a point 20 away is fogged by (20 - 10) / 40 = 0.25; a z of 0 multiplies that away.
            var fog = new Vector3(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.fog ? 1f : 0f);
            Send(s, fogParams, fog, rec, tag, "fogParams");
        }
    }

    /// <summary>
    /// Uploads the value and notes it as sent, already in OpenGL's frame. With no recorder the
    /// whole chain after rec?. is skipped. The overloads differ in the uniform type and its tag.
    /// </summary>
    static void Send(Rl.Shader s, int loc, Vector3 v, DrawRecorder? rec, string tag, string name)
    {
        SetShaderValue(s, loc, v, Rl.ShaderUniformDataType.Vec3);
        rec?.Begin("uniform").Word(tag).Word(name).Word("v3").Vec(v);
    }

    static void Send(Rl.Shader s, int loc, Vector4 v, DrawRecorder? rec, string tag, string name)
    {
        SetShaderValue(s, loc, v, Rl.ShaderUniformDataType.Vec4);
        rec?.Begin("uniform").Word(tag).Word(name).Word("v4").Vec(v);
    }

    static void Send(Rl.Shader s, int loc, float v, DrawRecorder? rec, string tag, string name)
    {
        SetShaderValue(s, loc, v, Rl.ShaderUniformDataType.Float);
        rec?.Begin("uniform").Word(tag).Word(name).Word("f").Num(v);
    }

    /// <summary>
    /// Needs an open raylib window, since shaders and meshes are created in its OpenGL context.
    /// </summary>
    public void Load()
    {
        m_lit = LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        m_water = LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.WaterFragment);
        // The lit fallback has to be settled before the water one, because water falls back to
        // whatever m_lit holds by then.
        if (!IsShaderValid(m_lit)) { Log.Warning("The lit shader did not compile; drawing with raylib's default shader."); m_lit = LoadMaterialDefault().Shader; }
        if (!IsShaderValid(m_water)) { Log.Warning("The water shader did not compile; water draws lit."); m_water = m_lit; }
        m_litLocs.Find(m_lit);
        m_waterLocs.Find(m_water);
        // With raylib's default shader in place of the lit one this is -1, and SetUnlit then does
        // nothing.
        m_unlitLoc = GetShaderLocation(m_lit, "unlit");
        m_mainColorLoc = GetShaderLocation(m_water, "mainColor");
        m_secondaryColorLoc = GetShaderLocation(m_water, "secondaryColor");
        m_originLoc = GetShaderLocation(m_water, "coloriseOrigin");
        m_distanceLoc = GetShaderLocation(m_water, "coloriseDistance");
        m_timeLoc = GetShaderLocation(m_water, "time");

        // A material of its own for each shader, because DrawParts writes the albedo colour into
        // it before drawing.
        m_litMaterial = LoadMaterialDefault();
        m_litMaterial.Shader = m_lit;
        m_waterMaterial = LoadMaterialDefault();
        m_waterMaterial.Shader = m_water;

        m_instanced = LoadInstanced(InstancedShaderSources.LitVertex, InstancedShaderSources.LitFragment, "lit", out m_hasInstanced);
        m_board = LoadInstanced(InstancedShaderSources.BillboardVertex, InstancedShaderSources.BillboardFragment, "particle", out m_hasBoard);
        if (m_hasInstanced)
        {
            // The colour of an instanced draw travels with its instance data, so this material's
            // albedo is left at its default.
            m_instancedLocs.Find(m_instanced);
            m_instancedUnlitLoc = GetShaderLocation(m_instanced, "unlit");
            m_instancedMaterial = LoadMaterialDefault();
            m_instancedMaterial.Shader = m_instanced;
        }
        if (m_hasBoard)
        {
            m_boardLocs.Find(m_board);
            m_discLoc = GetShaderLocation(m_board, "disc");
            m_boardMaterial = LoadMaterialDefault();
            m_boardMaterial.Shader = m_board;
        }

        var all = m_ownedMeshes = PrimitiveMeshes.Generate();
        // Half the height, taking the mesh to be 1 tall: a span of 0 to 1 becomes -0.5 to 0.5.
        var down = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        m_meshes[(int)MeshKind.Box] = new[] { new MeshPart(all, PrimitiveMeshes.Cube, Matrix4x4.Identity) };
        m_meshes[(int)MeshKind.Sphere] = new[] { new MeshPart(all, PrimitiveMeshes.Sphere, Matrix4x4.Identity) };
        // raylib builds cylinders and cones upward from y = 0; ours are centred
        m_meshes[(int)MeshKind.Cylinder] = new[] { new MeshPart(all, PrimitiveMeshes.Cylinder, down) };
        m_meshes[(int)MeshKind.Cone] = new[] { new MeshPart(all, PrimitiveMeshes.Cone, down) };
        m_meshes[(int)MeshKind.Plane] = new[] { new MeshPart(all, PrimitiveMeshes.Plane, Matrix4x4.Identity) };
        // The body starts at y = -0.25, and the same end mesh is centred at 0.25 and at -0.25 to
        // close it.
        m_meshes[(int)MeshKind.Capsule] = new[]
        {
            new MeshPart(all, PrimitiveMeshes.CapsuleBody, Matrix4x4.CreateTranslation(0f, -0.25f, 0f)),
            new MeshPart(all, PrimitiveMeshes.CapsuleEnd, Matrix4x4.CreateTranslation(0f, 0.25f, 0f)),
            new MeshPart(all, PrimitiveMeshes.CapsuleEnd, Matrix4x4.CreateTranslation(0f, -0.25f, 0f)),
        };
        // A quarter turn about X brings the mesh's Z axis onto the Y axis.
        m_meshes[(int)MeshKind.Torus] = new[] { new MeshPart(all, PrimitiveMeshes.Torus, Matrix4x4.CreateRotationX(MathF.PI / 2f)) };
        m_loaded = true;
    }

    /// <summary>
    /// Gives back the shader together with a flag; callers look at the flag before using the
    /// shader, and the drawing code has a one-by-one path for when it is false.
    /// </summary>
    static Rl.Shader LoadInstanced(string vertex, string fragment, string what, out bool valid)
    {
        var shader = LoadShaderFromMemory(vertex, fragment);
        valid = IsShaderValid(shader);
        if (!valid) { Log.Warning($"The instanced {what} shader did not compile; drawing one object at a time."); return shader; }
        // raylib hands the instance matrices to the attribute found here
        shader.Locs[(int)Rl.ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
        return shader;
    }

    /// <summary>The raylib camera for the engine's main camera (mirrored into OpenGL's frame), or a default view.</summary>
    public static Rl.Camera3D ViewOf(Camera? camera, out float near, out float far)
    {
        Vector3 pos, fwd, up;
        float fov;
        if (camera is not null)
        {
            var t = camera.transform;
            pos = t.position; fwd = t.forward; up = t.up;
            fov = camera.fieldOfView;
            near = camera.nearClipPlane; far = camera.farClipPlane;
        }
        else
        {
            // Nine up and fourteen back, looking at the origin, about 33 degrees downward. The
            // inner cross product gives the right-hand axis and the outer one an up at right
            // angles to the view.
            pos = new Vector3(0f, 9f, -14f);
            fwd = Vector3.Normalize(-pos);
            up = Vector3.Normalize(Vector3.Cross(fwd, Vector3.Cross(Vector3.UnitY, fwd)));
            fov = 60f; near = 0.3f; far = 500f;
        }
        // GlFrame.Point converts directions here as well as the position, which relies on it
        // adding no offset.
        var p = GlFrame.Point(pos);
        return new Rl.Camera3D(p, p + GlFrame.Point(fwd), GlFrame.Point(up), fov, Rl.CameraProjection.Perspective);
    }

    /// <summary>
    /// Call it outside any other 3D mode; it opens and closes its own. Uniforms go up before the
    /// walk because, without instancing, the walk itself draws.
    /// </summary>
    public void Draw3D(World world, Camera? camera)
    {
        if (!m_loaded) return;
        var view = ViewOf(camera, out float near, out float far);
        m_viewGl = view.Position;
        var rec = recorder;
        m_litLocs.Upload(m_lit, m_viewGl, rec, "lit");
        // When water shares the lit shader, the line above has already sent these values.
        if (m_water.Id != m_lit.Id) m_waterLocs.Upload(m_water, m_viewGl, rec, "water");
        if (m_hasInstanced) m_instancedLocs.Upload(m_instanced, m_viewGl, rec, "inst");
        if (m_hasBoard) m_boardLocs.Upload(m_board, m_viewGl, rec, "board");
        UploadWaterGlobals();

        // Clearing keeps the lists' capacity, so a steady scene does not regrow them each frame.
        // The labels stay until the next call, for DrawLabels.
        m_translucent.Clear(); m_waterDraws.Clear(); m_lines.Clear(); m_particles.Clear(); m_labels.Clear();
        m_batches.Clear(); m_boards.Clear();
        // Keeps the projection from collapsing: near is at least 0.01 and far at least one unit
        // past the given near. A camera with both at 0 gets 0.01 and 1.
        float clipNear = System.Math.Max(0.01f, near), clipFar = System.Math.Max(near + 1f, far);
        var ahead = Vector3.Normalize(view.Target - view.Position);
        m_rightGl = Vector3.Normalize(Vector3.Cross(ahead, view.Up));
        // Recomputed because the camera's up need not be at right angles to the view; the cross
        // product of two perpendicular unit vectors already has length 1.
        m_upGl = Vector3.Cross(m_rightGl, ahead);
        m_towardViewerGl = -ahead;
        // A window without height would divide by zero, so it counts as square.
        float aspect = GetScreenHeight() > 0 ? GetScreenWidth() / (float)GetScreenHeight() : 1f;
        m_frustum.Set(view.Position, ahead, view.Up, view.FovY, aspect, clipNear, clipFar);
        // Has to precede BeginMode3D, which builds the projection from these planes. The frustum
        // above takes the same two values, so culling agrees with what is drawn.
        Rl.Rlgl.SetClipPlanes(clipNear, clipFar);
        BeginMode3D(view);
        rec?.Begin("begin3d").Vec(view.Position).Vec(view.Target).Vec(view.Up).Num(view.FovY).Num(clipNear).Num(clipFar);
        var roots = world.roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i]);
        if ((leaveOut & FrameParts.Opaque) == 0) DrawBatches();
        DrawWater();
        // Blending mixes with what is already on screen, so these wait until the opaque surfaces
        // and the water are there.
        for (int i = 0; i < m_translucent.Count; i++) DrawTranslucent(m_translucent[i]);
        Rl.Rlgl.DisableBackfaceCulling();
        rec?.Begin("backface").Int(0);
        for (int i = 0; i < m_lines.Count; i++) DrawLine(m_lines[i]);
        // quads turned to the viewer: no face to cull
        for (int i = 0; i < m_particles.Count; i++) GatherParticles(m_particles[i]);
        DrawBoards();
        Rl.Rlgl.EnableBackfaceCulling();
        rec?.Begin("backface").Int(1);
        EndMode3D();
        rec?.Begin("end3d");
    }

    /// <summary>
    /// Sends the globals that game code sets through Shader, read afresh every frame. If water has
    /// fallen back to the lit shader there is nothing to send them to.
    /// </summary>
    void UploadWaterGlobals()
    {
        if (m_water.Id == m_lit.Id) return;
        var rec = recorder;
        Send(m_water, m_mainColorLoc, Rgba(Rendering.Shader.GetGlobalColor(s_mainColorId)), rec, "water", "mainColor");
        Send(m_water, m_secondaryColorLoc, Rgba(Rendering.Shader.GetGlobalColor(s_secondaryColorId)), rec, "water", "secondaryColor");
        var o = Rendering.Shader.GetGlobalVector(s_originId);
        Send(m_water, m_originLoc, GlFrame.Point(new Vector3(o.X, o.Y, o.Z)), rec, "water", "coloriseOrigin");
        // The water shader compares this with dot(d, d), so it is a squared distance: 25 colours
        // everything within 5 units of the origin point.
        Send(m_water, m_distanceLoc, Rendering.Shader.GetGlobalFloat(s_distanceId), rec, "water", "coloriseDistance");
        Send(m_water, m_timeLoc, Time.time, rec, "water", "time");
    }

    /// <summary>
    /// Walks depth first, the object before its children. Returning early for an inactive or dead
    /// object hides its whole branch, and the walk order becomes the drawing order of see-through
    /// renderers.
    /// </summary>
    void Visit(GameObject go)
    {
        if (!go.activeSelf || !go.IsAlive) return;
        int n = go.componentCount;
        for (int i = 0; i < n; i++)
        {
            switch (go.GetComponentAt(i))
            {
                case Renderer r when r.enabled:
                    Gather(r);
                    break;
                // A segment needs two points; DrawLine also divides by the count less one, so a
                // single point must not reach it.
                case LineRenderer l when l.enabled && l.positionCount > 1:
                    m_lines.Add(l);
                    break;
                case ParticleEffect p when p.particleCount > 0:
                    m_particles.Add(p);
                    break;
                case TextMesh t when t.enabled && t.text.Length > 0:
                    m_labels.Add(t);
                    break;
            }
        }
        var tr = go.transform;
        for (int i = 0; i < tr.childCount; i++) Visit(tr.GetChild(i).gameObject);
    }

    /// <summary>
    /// From 0.999 up, ToRl rounds alpha to 255, so what counts as opaque here is also sent as fully
    /// opaque.
    /// </summary>
    static bool IsOpaque(Rendering.Material m) => m.color.a >= 0.999f;

    // later materials draw as a slightly larger shell: an outline when opaque (its back faces), a tint when see-through
    void Gather(Renderer r)
    {
        var mats = r.materials;
        if (mats.Count == 0) return;
        var model = r.transform.localToWorldMatrix;
        var gl = GlFrame.Model(model);
        // The sphere must cover the largest thing drawn, so the shell factor joins in as soon as
        // there is a second material: a radius of 1 at scale 2 is tested as 2.12. Failing the test
        // drops the body and its shells together.
        float radius = MeshBounds.Radius(r.mesh) * MeshBounds.Scale(gl) * (mats.Count > 1 ? ShellScale : 1f);
        if (!m_frustum.Intersects(new Vector3(gl.M41, gl.M42, gl.M43), radius)) return;
        // A see-through body keeps its shells with it, opaque ones included; DrawTranslucent draws
        // them in material order.
        if (!IsOpaque(mats[0])) { m_translucent.Add(new Translucent(r, -1)); return; }
        var parts = m_meshes[(int)r.mesh];
        GatherParts(parts, model, mats[0], shell: false);
        for (int m = 1; m < mats.Count; m++)
        {
            // With the scale on the left it acts in the mesh's own space, around its origin,
            // before the model matrix places it.
            if (IsOpaque(mats[m])) GatherParts(parts, Matrix4x4.CreateScale(ShellScale) * model, mats[m], shell: true);
            else m_translucent.Add(new Translucent(r, m));
        }
    }

    /// <summary>
    /// Takes one of three ways: water is put off until later, parts are drawn at once if there is
    /// no instanced shader, and otherwise they join a batch. Water that fell back to the lit shader
    /// goes the ordinary way.
    /// </summary>
    void GatherParts(MeshPart[] parts, in Matrix4x4 model, Rendering.Material material, bool shell)
    {
        if (material.shaderName == WaterShader && m_water.Id != m_lit.Id)
        {
            // water keeps its own shader and is drawn after the rest: wherever the arena and the figures cover it,
            // the depth test turns its pixels away before its costly shading
            if ((leaveOut & FrameParts.Water) == 0) m_waterDraws.Add(new WaterDraw(parts, model, material, shell));
            return;
        }
        if (!m_hasInstanced)
        {
            // 0 culls front faces, so the body covers all but the rim of the enlarged back. It
            // must go back to 1, or later draws would show their insides.
            if (shell) { Rl.Rlgl.SetCullFace(0); recorder?.Begin("cull").Int(0); }
            DrawParts(parts, model, material, shell);
            if (shell) { Rl.Rlgl.SetCullFace(1); recorder?.Begin("cull").Int(1); }
            return;
        }
        bool unlit = shell || material.shaderName == UnlitShader;
        // Going through bytes gives the same colour as the one-by-one path: 0.5 becomes 128, then
        // 128 / 255, about 0.502.
        var c = ToRl(material.color);
        var color = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        for (int i = 0; i < parts.Length; i++)
        {
            // One instance per part, so a capsule adds three, two of them to the same batch
            // because its ends share a mesh.
            var gl = GlFrame.Model(parts[i].local * model);
            m_batches.Add(BatchKey.Of(parts[i].index, unlit, shell), InstanceData.Pack(gl, color));
        }
    }

    /// <summary>
    /// Draws in key order rather than walk order, which is fine for opaque surfaces because the
    /// depth test sorts out what covers what.
    /// </summary>
    void DrawBatches()
    {
        var rec = recorder;
        for (int key = 0; key < m_batches.KeyCount; key++)
        {
            int n = m_batches.CountOf(key);
            if (n == 0) continue;
            int mesh = BatchKey.Mesh(key);
            float unlit = BatchKey.Unlit(key) ? 1f : 0f;
            // The uniform keeps its value in the shader between draws and frames, so it is sent on
            // a change alone.
            if (unlit != m_instancedUnlitNow && m_instancedUnlitLoc >= 0)
            {
                m_instancedUnlitNow = unlit;
                Send(m_instanced, m_instancedUnlitLoc, unlit, rec, "inst", "unlit");
            }
            bool back = BatchKey.BackFaces(key);
            if (back) { Rl.Rlgl.SetCullFace(0); rec?.Begin("cull").Int(0); }
            var items = m_batches.ItemsOf(key);
            DrawMeshInstanced(m_ownedMeshes[mesh], m_instancedMaterial, items, n);
            if (rec is not null) RecordInstances(rec, mesh, "inst", items, n);
            if (back) { Rl.Rlgl.SetCullFace(1); rec?.Begin("cull").Int(1); }
        }
    }

    void DrawWater()
    {
        for (int i = 0; i < m_waterDraws.Count; i++)
        {
            var d = m_waterDraws[i];
            if (d.shell) { Rl.Rlgl.SetCullFace(0); recorder?.Begin("cull").Int(0); }
            DrawParts(d.parts, d.model, d.material, d.shell);
            if (d.shell) { Rl.Rlgl.SetCullFace(1); recorder?.Begin("cull").Int(1); }
        }
    }

    /// <summary>
    /// Writes the matrices as they were sent, with the colour still packed inside.
    /// </summary>
    static void RecordInstances(DrawRecorder rec, int mesh, string shader, Matrix4x4[] items, int n)
    {
        rec.Begin("instanced").Int(mesh).Word(shader).Int(n);
        for (int i = 0; i < n; i++) rec.Matrix(items[i]);
    }

    void DrawTranslucent(in Translucent t)
    {
        var r = t.renderer;
        var mats = r.materials;
        var parts = m_meshes[(int)r.mesh];
        var model = r.transform.localToWorldMatrix;
        // An opaque renderer's see-through shell: the body and any opaque shells were handled by
        // Gather, so this one material is all that is left.
        if (t.shell > 0) { DrawParts(parts, Matrix4x4.CreateScale(ShellScale) * model, mats[t.shell], shell: true); return; }
        DrawParts(parts, model, mats[0], shell: false);
        for (int m = 1; m < mats.Count; m++)
        {
            bool opaque = IsOpaque(mats[m]);
            // An opaque shell shows its back faces as an outline; a see-through one keeps the
            // normal culling and tints the front.
            if (opaque) { Rl.Rlgl.SetCullFace(0); recorder?.Begin("cull").Int(0); }
            DrawParts(parts, Matrix4x4.CreateScale(ShellScale) * model, mats[m], shell: true);
            if (opaque) { Rl.Rlgl.SetCullFace(1); recorder?.Begin("cull").Int(1); }
        }
    }

    /// <summary>
    /// The one-by-one path, used for water, see-through surfaces and opaque parts without
    /// instancing. Colour and unlit flag are shared state and must be set before DrawMesh.
    /// </summary>
    void DrawParts(MeshPart[] parts, in Matrix4x4 model, Rendering.Material material, bool shell)
    {
        bool water = material.shaderName == WaterShader && m_water.Id != m_lit.Id;
        var color = ToRl(material.color);
        if (water)
        {
            m_waterMaterial.Maps[(int)Rl.MaterialMapIndex.Albedo].Color = color;
        }
        else
        {
            SetUnlit(shell || material.shaderName == UnlitShader ? 1f : 0f);
            m_litMaterial.Maps[(int)Rl.MaterialMapIndex.Albedo].Color = color;
        }
        for (int i = 0; i < parts.Length; i++)
        {
            var world = parts[i].local * model;
            var m = GlFrame.ToRaylib(GlFrame.Model(world));
            DrawMesh(parts[i].mesh, water ? m_waterMaterial : m_litMaterial, m);
            recorder?.Begin("mesh").Int(parts[i].index).Word(water ? "water" : "lit").Rgba(color).Matrix(m);
        }
    }

    void SetUnlit(float v)
    {
        if (v == m_unlitNow || m_unlitLoc < 0) return;
        m_unlitNow = v;
        Send(m_lit, m_unlitLoc, v, recorder, "lit", "unlit");
    }

    /// <summary>
    /// Draws each segment as a flat ribbon of two triangles turned to the viewer, since a line in
    /// space has no width of its own.
    /// </summary>
    void DrawLine(LineRenderer line)
    {
        var mat = line.material;
        var color = ToRl(mat.HasProperty("_Color0") ? mat.GetColor("_Color0") : mat.color);
        int n = line.positionCount;
        for (int i = 0; i + 1 < n; i++)
        {
            var a = GlFrame.Point(line.GetWorldPosition(i));
            var b = GlFrame.Point(line.GetWorldPosition(i + 1));
            // Width runs evenly by point number, not by length, and half goes to either side. With
            // three points from 0.2 to 0.1, the middle one is 0.15 wide, so 0.075 each way.
            float wa = Lerp(line.startWidth, line.endWidth, i / (float)(n - 1)) * 0.5f;
            float wb = Lerp(line.startWidth, line.endWidth, (i + 1) / (float)(n - 1)) * 0.5f;
            var dir = b - a;
            var side = Vector3.Cross(dir, m_viewGl - a);
            // The cross product vanishes when the two points coincide or the segment aims straight
            // at the viewer; there is no sideways direction to normalise, so this segment is left
            // out.
            if (side.LengthSquared() < 1e-10f) continue;
            side = Vector3.Normalize(side);
            DrawTriangle3D(a - side * wa, a + side * wa, b + side * wb, color);
            DrawTriangle3D(a - side * wa, b + side * wb, b - side * wb, color);
            recorder?.Begin("tri").Vec(a - side * wa).Vec(a + side * wa).Vec(b + side * wb).Rgba(color);
            recorder?.Begin("tri").Vec(a - side * wa).Vec(b + side * wb).Vec(b - side * wb).Rgba(color);
        }
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    void GatherParticles(ParticleEffect effect)
    {
        int boards = effect.shape == MeshKind.Sphere ? DiscBoards : SquareBoards;
        var ps = effect.particles;
        for (int i = 0; i < ps.Length; i++)
        {
            ref readonly var p = ref ps[i];
            // A particle without a lifetime counts as used up: its size works out as 0 and it is
            // skipped below.
            float life = p.lifetime > 0f ? p.age / p.lifetime : 1f;
            // shrink away over the last third of life instead of fading: no sorting needed
            float size = p.size * (life > 0.66f ? System.Math.Max(0f, (1f - life) / 0.34f) : 1f);
            if (size <= 0.001f) continue;
            var centre = GlFrame.Point(p.position);
            // A square's corner lies about 0.71 of its size from the centre, so 0.75 covers it at
            // any spin.
            if (!m_frustum.Intersects(centre, size * 0.75f)) continue;
            // A disc looks the same at any angle, so squares alone turn; adding the index keeps
            // particles of equal age from turning in step.
            float spin = boards == SquareBoards ? p.age * 4f + i : 0f;
            var c = ToRl(p.color);
            var board = InstanceData.Billboard(centre, m_rightGl, m_upGl, m_towardViewerGl, size, spin);
            m_boards.Add(boards, InstanceData.Pack(board, new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f)));
        }
    }

    void DrawBoards()
    {
        var rec = recorder;
        var quad = m_ownedMeshes[PrimitiveMeshes.Plane];
        for (int kind = 0; kind < m_boards.KeyCount; kind++)
        {
            int n = m_boards.CountOf(kind);
            if (n == 0) continue;
            var items = m_boards.ItemsOf(kind);
            // Without the particle shader the packed instances are taken apart again and drawn
            // singly with the lit material, both kinds as plain quads.
            if (!m_hasBoard)
            {
                SetUnlit(0f);
                for (int i = 0; i < n; i++)
                {
                    var m = InstanceData.Unpack(items[i], out var color);
                    m_litMaterial.Maps[(int)Rl.MaterialMapIndex.Albedo].Color = new Rl.Color(color.X, color.Y, color.Z, color.W);
                    DrawMesh(quad, m_litMaterial, m);
                }
                continue;
            }
            if (m_discLoc >= 0) Send(m_board, m_discLoc, kind == DiscBoards ? 1f : 0f, rec, "board", "disc");
            DrawMeshInstanced(quad, m_boardMaterial, items, n);
            if (rec is not null) RecordInstances(rec, PrimitiveMeshes.Plane, "board", items, n);
        }
    }

    /// <summary>The labels collected by the last 3D pass, far ones first, sized by their distance.</summary>
    public void DrawLabels(Camera? camera, TextPainter text, int screenHeight)
    {
        // Works on what the last Draw3D gathered, so pass the same camera, or depths and screen
        // positions will not match that picture.
        if (m_labels.Count == 0) return;
        var view = ViewOf(camera, out _, out _);
        float fov = camera?.fieldOfView ?? 60f;
        // Pixels covered by one unit at depth 1; dividing by 360 halves the angle as it turns it
        // into radians. At 1080 high and 60 degrees it is about 935, so a character size of 1 at
        // depth 10 gives about 94 pixels.
        float focal = screenHeight / (2f * MathF.Tan(fov * MathF.PI / 360f));
        m_labelDepths.Clear();
        var ahead = Vector3.Normalize(view.Target - view.Position);
        for (int i = 0; i < m_labels.Count; i++)
            m_labelDepths.Add(Vector3.Dot(GlFrame.Point(m_labels[i].transform.position) - view.Position, ahead));
        // insertion sort: label lists are short and this allocates nothing
        for (int i = 1; i < m_labels.Count; i++)
        {
            var l = m_labels[i]; float d = m_labelDepths[i]; int j = i - 1;
            // The strict comparison leaves labels of equal depth in walk order, so they do not
            // swap from frame to frame.
            while (j >= 0 && m_labelDepths[j] < d) { m_labels[j + 1] = m_labels[j]; m_labelDepths[j + 1] = m_labelDepths[j]; j--; }
            m_labels[j + 1] = l; m_labelDepths[j + 1] = d;
        }
        text.BeginOutlined();
        for (int i = 0; i < m_labels.Count; i++)
        {
            float depth = m_labelDepths[i];
            // At or behind the viewer the division below would blow up or turn negative, and the
            // projected point would mean nothing.
            if (depth <= 0.05f) continue;
            var label = m_labels[i];
            var screen = GetWorldToScreen(GlFrame.Point(label.transform.position), view);
            float size = System.Math.Clamp(label.characterSize * focal / depth, 4f, 400f);
            text.DrawOutlined(label.text, screen, size, ToRl(label.color), ToRl(label.outlineColor));
        }
        text.EndOutlined();
    }

    /// <summary>
    /// Adding 0.5 rounds to the nearest step instead of down; the clamp keeps values beyond 0 to 1
    /// from wrapping in the byte, so 1.5 gives 255 and -0.2 gives 0.
    /// </summary>
    public static Rl.Color ToRl(EngineColor c) => new(
        (byte)System.Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255),
        (byte)System.Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)System.Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255),
        (byte)System.Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    static Vector3 Rgb(EngineColor c) => new(c.r, c.g, c.b);
    static Vector4 Rgba(EngineColor c) => new(c.r, c.g, c.b, c.a);

    /// <summary>
    /// Call while the window is still open, as the handles belong to its context. A second call
    /// returns at once.
    /// </summary>
    public void Unload()
    {
        if (!m_loaded) return;
        m_loaded = false;
        foreach (var m in m_ownedMeshes) UnloadMesh(m);
        m_ownedMeshes = Array.Empty<Rl.Mesh>();
        // A shared shader must be released once, so the Ids are compared before either is
        // unloaded.
        if (m_water.Id != m_lit.Id) UnloadShader(m_water);
        UnloadShader(m_lit);
        if (m_hasInstanced) UnloadShader(m_instanced);
        if (m_hasBoard) UnloadShader(m_board);
        m_hasInstanced = m_hasBoard = false;
    }
}
