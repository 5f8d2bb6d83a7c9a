using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using CubeTug.Engine.Audio;
using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Input;
using CubeTug.Engine.Platform;
using CubeTug.Engine.Rendering;
using CubeTug.Engine.Timing;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace CubeTug.Engine.Raylib;

/// <summary>
/// The window: drawing, mouse and keys, focus, sound and screenshots through raylib.
/// Call <see cref="Initialize"/> before building the <see cref="GameHost"/>, which picks up <see cref="Audio"/>.
/// Frame: the 3D scene (through <see cref="PostEffects"/> when any is enabled), then the 3D labels, then the UI
/// (textures by name: <see cref="RegisterTexture"/>, else PNGs under content/textures or content/sprites).
/// </summary>
public sealed unsafe class RaylibPlatform : IPlatform
{
    readonly int m_requestedWidth, m_requestedHeight;
    readonly bool m_fullscreen;
    readonly string m_title;
    readonly SceneRenderer m_scene = new();
    readonly TextPainter m_text = new();
    readonly PostProcessor m_post = new();
    readonly UiPainter m_ui = new();
    readonly TextureLibrary m_textures = new();
    RaylibAudioDevice? m_audioDevice;
    IAudioDevice m_audio = new SilentAudioDevice();
    bool m_open;
    bool m_focused;
    bool? m_focusChange;
    bool m_borderless;
    DrawRecorder? m_recordNext;
    WindowBounds m_windowed;
    readonly System.Diagnostics.Stopwatch m_heldClock = new();
    long m_heldStarted = -1;
    bool m_wasMinimised, m_deltaStale;
    float m_lastDelta = 1f / 60f;
    readonly FramePacing m_pacing = new();
    FramePacer m_pacer => m_pacing.Pacer;
    RenderScaleGovernor m_governor => m_pacing.Governor;
    RenderQuality m_quality;
    int m_sizeSeen;
    readonly FrameTimeHistogram m_work = new(), m_gaps = new();
    long m_frameStart, m_previousFrameStart = -1, m_lastShown = -1, m_slot = -1, m_lastSwapTicks;
    int m_shown;

    public RaylibPlatform(int width = 540, int height = 960, bool fullscreen = false, string title = "Cube Tug")
    {
        m_requestedWidth = width;
        m_requestedHeight = height;
        m_fullscreen = fullscreen;
        m_title = title;
    }

    /// <summary>A PNG set as the window's icon when it opens (a missing or unreadable file leaves the system's icon).</summary>
    public string? IconPath { get; set; }

    /// <summary>Where to put the window's top-left corner when it opens; ignored when no monitor shows that point.</summary>
    public (int x, int y)? StartPosition { get; set; }

    /// <summary>
    /// While true, frames are stepped but neither drawn nor shown, and not held to the frame rate: the start-up
    /// frames before there is anything to show. At most <see cref="MaxHeldMilliseconds"/> after the first, frames are drawn anyway.
    /// </summary>
    public bool HoldFrames { get; set; }

    public const int MaxHeldMilliseconds = 3000;

    /// <summary>The ordinary window's last place and size (kept through full-screen spells and minimising), for the next start.</summary>
    public WindowBounds LastWindowedBounds => m_windowed;

    /// <summary>Full-screen passes over the 3D scene, run in list order; the UI is drawn after them, untouched.</summary>
    public List<PostEffect> PostEffects => m_post.effects;

    /// <summary>Finds a post effect by name, or null.</summary>
    public PostEffect? FindPostEffect(string name) => m_post.Find(name);

    /// <summary>Opens the window 4x multisampled, as the game's window once was (for comparisons); only when no window was opened ahead.</summary>
    public bool Multisampled { get; init; }

    /// <summary>Parts of the frame not drawn (none by default): a measurement leaves one out to see its share.</summary>
    public FrameParts LeaveOut { get; set; }

    /// <summary>When true frames are shown as soon as they are drawn, whatever the frame rate asked for.</summary>
    public bool Uncapped { get; set; }

    /// <summary>Frames are counted in the two figures below only after this many shown frames (start-up, first compiles).</summary>
    public const int UncountedFrames = 60;

    /// <summary>Microseconds from the start of a frame to the end of its buffer swap, without the wait for the frame cap.</summary>
    public FrameTimeHistogram FrameWork => m_work;

    /// <summary>Microseconds between the ends of two successive buffer swaps: how evenly the player sees frames.</summary>
    public FrameTimeHistogram PresentGaps => m_gaps;

    /// <summary>How many cap intervals a shown frame gets now (1 while frames make the cap).</summary>
    public int PaceMultiple => m_pacer.Multiple;

    /// <summary>One line on how the window draws: its multisampling and, when the scene is drawn smaller, its scale.</summary>
    public string Describe() => $"window multisampling {(Multisampled ? "4x" : "none")}, quality {DisplaySettings.quality}, scene scale {m_post.renderScale:F2}{(m_post.smoothEdges ? ", edges smoothed" : "")}";

    public bool IsHeadless => false;
    public int ScreenWidth => m_open ? GetScreenWidth() : m_requestedWidth;
    public int ScreenHeight => m_open ? GetScreenHeight() : m_requestedHeight;
    public IAudioDevice Audio => m_audio;
    // The window library holds a close request only until its next event poll: one poll without a look in
    // between (a held or skipped frame) would lose it, so every poll here keeps it until the window closes.
    public bool CloseRequested => m_open && (m_closeSeen || WindowShouldClose());

    bool m_closeSeen;

    void KeepCloseRequest() => m_closeSeen |= WindowShouldClose();

    /// <summary>The TTF file the text uses ("raylib default" when none was found).</summary>
    public string FontName => m_text.FontName;

    /// <summary>Starts rasterising the fonts on workers (or, not on workers, rasterises them now); <see cref="Prepare"/> and <see cref="Initialize"/> do it if not done.</summary>
    public void BeginPrepare(bool onWorkers = true) => m_text.BeginLoad(onWorkers);

    /// <summary>
    /// What needs no window, on any thread, while it opens: the sound device (so the host built next has it) and
    /// the fonts' glyph metrics (so the UI lays its text out as it will be drawn). <see cref="Initialize"/> does it if not done.
    /// </summary>
    public void Prepare()
    {
        if (m_prepared) return;
        m_prepared = true;
        m_text.BeginLoad();
        // the sound device may be the window library's first call (no window opened ahead)
        WindowAhead.RouteLog();
        AlsaDiagnostics.Silence();
        InitAudioDevice();
        if (IsAudioDeviceReady()) m_audio = m_audioDevice = new RaylibAudioDevice();
        else Log.Info(NoAudioLine);
        if (m_text.Adopt()) UI.Text.TextMeasure = m_text.MeasureForLayout;
    }

    /// <summary>All the console says of a machine without a sound device.</summary>
    public const string NoAudioLine = "no audio device: playing without sound";

    bool m_prepared;
    int? m_vSyncAsked;

    public void Initialize()
    {
        if (m_open) return;
        BeginPrepare();
        if (WindowAhead.Take())
        {
            // opened hidden at its default size before the run knew its own: fitted here, before it shows
            if (m_requestedWidth != WindowAhead.Width || m_requestedHeight != WindowAhead.Height)
            {
                SetWindowSize(m_requestedWidth, m_requestedHeight);
                CentreOn(GetCurrentMonitor(), m_requestedWidth, m_requestedHeight);
            }
            if (m_title != WindowAhead.Title) SetWindowTitle(m_title);
        }
        else
        {
            WindowAhead.RouteLog();
            if (WindowAhead.Failed || !WindowAhead.OpenHidden(m_requestedWidth, m_requestedHeight, m_title, Multisampled))
                throw new InvalidOperationException("No window could be opened: is a display available? (--headless runs without one)");
        }
        m_open = true;
        int monitor = GetCurrentMonitor();
        var (fitWidth, fitHeight) = FitToScreen(m_requestedWidth, m_requestedHeight, GetMonitorWidth(monitor), GetMonitorHeight(monitor));
        if (fitWidth != m_requestedWidth || fitHeight != m_requestedHeight)
        {
            Log.Info($"The window asked for ({m_requestedWidth}x{m_requestedHeight}) is larger than the screen; it opens at {fitWidth}x{fitHeight}.");
            SetWindowSize(fitWidth, fitHeight);
            CentreOn(monitor, fitWidth, fitHeight);
        }
        SetExitKey(Rl.KeyboardKey.Null);
        ApplyIcon();
        ApplyStartPosition();
        AwaitResize(GetScreenWidth(), GetScreenHeight());
        ClearWindowState(Rl.ConfigFlags.HiddenWindow);
        TrackWindow();
        if (m_fullscreen) DisplaySettings.fullscreen = true;
        // full screen (asked for, or kept by the settings the boot read) before the first frame is drawn
        if (DisplaySettings.fullscreen != m_borderless)
        {
            ToggleBorderlessWindowed();
            m_borderless = !m_borderless;
            AwaitResize(GetMonitorWidth(GetCurrentMonitor()), GetMonitorHeight(GetCurrentMonitor()));
        }
        SetTargetFrameRate(Application.targetFrameRate);
        if (m_vSyncAsked is int vSync) SetVSync(vSync);

        Prepare();
        m_text.Load();
        m_scene.Load();
        UI.Text.TextMeasure = m_text.MeasureForLayout;
        m_focused = IsWindowFocused();
    }

    // A window resized before its first frame: its drawing size (the viewport and projection) follows only
    // once its events are read, and its GL surface only after a swap. Both happen here, so that the first
    // frame is drawn whole at the new size.
    static void AwaitResize(int width, int height)
    {
        if (GetRenderWidth() == width && GetRenderHeight() == height) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (GetRenderWidth() != width || GetRenderHeight() != height)
        {
            PollInputEvents();
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds > MaxResizeWaitMilliseconds) break;
            if (GetRenderWidth() != width || GetRenderHeight() != height) Thread.Sleep(1);
        }
        SwapScreenBuffer();
    }

    const int MaxResizeWaitMilliseconds = 200;

    static void CentreOn(int monitor, int width, int height)
    {
        var m = GetMonitorPosition(monitor);
        SetWindowPosition((int)m.X + (GetMonitorWidth(monitor) - width) / 2, (int)m.Y + (GetMonitorHeight(monitor) - height) / 2);
    }

    /// <summary>The largest size of the asked-for shape that fits a screen (unknown when 0); a size that fits is kept.</summary>
    public static (int width, int height) FitToScreen(int width, int height, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || (width <= screenWidth && height <= screenHeight)) return (width, height);
        double scale = System.Math.Min((double)screenWidth / width, (double)screenHeight / height);
        return (System.Math.Clamp((int)(width * scale), 1, screenWidth), System.Math.Clamp((int)(height * scale), 1, screenHeight));
    }

    public float BeginFrame(InputState input)
    {
        input.BeginFrame();
        // frames stepped before the window is open (the start's blank frames) keep their voices going
        if (!m_open) { m_audioDevice?.Update(); return 1f / 60f; }
        m_frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
        if (DisplaySettings.fullscreen != m_borderless) { ToggleBorderlessWindowed(); m_borderless = !m_borderless; }
        var pos = GetMousePosition();
        bool down = IsMouseButtonDown(Rl.MouseButton.Left);
        if (down && !input.pointerHeld) input.PointerDown(pos);
        else if (!down && input.pointerHeld) input.PointerUp(pos);
        else input.pointerPosition = pos;
        input.scrollDelta = GetMouseWheelMove();

        var keys = KeyMap.Pairs;
        for (int i = 0; i < keys.Length; i++)
        {
            if (IsKeyDown(keys[i].key)) input.Press(keys[i].code);
            else input.Release(keys[i].code);
        }
        CatchQuickTaps(input);

        PollGamepad(input);

        bool focused = IsWindowFocused();
        if (focused != m_focused)
        {
            m_focused = focused;
            m_focusChange = focused;
        }
        m_audioDevice?.Update();
        TrackWindow();
        return FrameDelta();
    }

    // A key pressed and let go between two frames is not down when the frame looks: the window's
    // queue of presses still has it, so it is down for this frame and up the next.
    static void CatchQuickTaps(InputState input)
    {
        for (int key = GetKeyPressed(); key != 0; key = GetKeyPressed())
        {
            var code = KeyMap.ToEngineKey((Rl.KeyboardKey)key);
            if (code != KeyCode.None) input.Press(code);
        }
    }

    const int MaxGamepads = 4;
    int m_gamepad = -1;

    // Asked every frame, so a pad plugged in or pulled out during play is picked up at once.
    void PollGamepad(InputState input)
    {
        int pad = -1;
        for (int i = 0; i < MaxGamepads; i++)
            if (IsGamepadAvailable(i)) { pad = i; break; }
        if (pad != m_gamepad)
        {
            if (m_gamepad >= 0) input.SetGamepadConnected(false);
            m_gamepad = pad;
            if (pad >= 0) Log.Info("Gamepad connected: " + GetGamepadName_(pad));
            else Log.Info("Gamepad disconnected.");
        }
        if (pad < 0) return;
        input.SetGamepadConnected(true);
        var buttons = KeyMap.PadPairs;
        for (int i = 0; i < buttons.Length; i++)
        {
            if (IsGamepadButtonDown(pad, buttons[i].button)) input.GamepadPress(buttons[i].code);
            else input.GamepadRelease(buttons[i].code);
        }
        // the window's pad reports y down; ours is y up
        input.leftStick = new System.Numerics.Vector2(GetGamepadAxisMovement(pad, Rl.GamepadAxis.LeftX), -GetGamepadAxisMovement(pad, Rl.GamepadAxis.LeftY));
    }

    public bool IsMinimised => m_open && IsWindowMinimized();

    /// <summary>A minimised window reads its events a few times a second and otherwise sleeps.</summary>
    public void Idle()
    {
        if (!m_open) return;
        PollInputEvents();
        KeepCloseRequest();
        Thread.Sleep(MinimisedPollMilliseconds);
        m_wasMinimised = true;
    }

    const int MinimisedPollMilliseconds = 50;

    // raylib times a frame from one shown frame to the next. Held frames read a clock of their own, and the
    // second frame after a minimised spell, which would carry the whole spell, gets the last ordinary frame's time.
    float FrameDelta()
    {
        if (m_heldStarted >= 0)
        {
            float held = (float)m_heldClock.Elapsed.TotalSeconds;
            m_heldClock.Restart();
            if (!HoldFrames) m_heldStarted = -1;
            m_lastDelta = held;
            return held;
        }
        // from one frame's start to the next: the frame's work, the wait for its slot and the swap
        float dt = m_previousFrameStart < 0 ? 1f / 60f : (float)System.Diagnostics.Stopwatch.GetElapsedTime(m_previousFrameStart, m_frameStart).TotalSeconds;
        m_previousFrameStart = m_frameStart;
        if (m_deltaStale) { m_deltaStale = false; return m_lastDelta; }
        if (m_wasMinimised && !IsWindowMinimized()) { m_wasMinimised = false; m_deltaStale = true; }
        m_lastDelta = dt;
        return dt;
    }

    bool Held()
    {
        if (!HoldFrames) return false;
        if (m_heldStarted < 0) { m_heldStarted = System.Diagnostics.Stopwatch.GetTimestamp(); m_heldClock.Restart(); }
        if (System.Diagnostics.Stopwatch.GetElapsedTime(m_heldStarted).TotalMilliseconds <= MaxHeldMilliseconds) return true;
        HoldFrames = false;
        return false;
    }

    void TrackWindow()
    {
        if (m_borderless || IsWindowMinimized() || IsWindowFullscreen()) return;
        var p = GetWindowPosition();
        m_windowed = new WindowBounds((int)p.X, (int)p.Y, GetScreenWidth(), GetScreenHeight());
    }

    void ApplyIcon()
    {
        if (IconPath is null || !File.Exists(IconPath)) return;
        var image = LoadImage(IconPath);
        if (image.Width <= 0) return;
        ImageFormat(ref image, Rl.PixelFormat.UncompressedR8G8B8A8);
        SetWindowIcon(image);
        UnloadImage(image);
    }

    void ApplyStartPosition()
    {
        if (StartPosition is not (int x, int y)) return;
        // a place on a monitor that is gone (unplugged, another layout) would open the window out of sight
        for (int i = 0; i < GetMonitorCount(); i++)
        {
            var m = GetMonitorPosition(i);
            int mx = (int)m.X, my = (int)m.Y, mw = GetMonitorWidth(i), mh = GetMonitorHeight(i);
            if (x >= mx && y >= my && x < mx + mw - TitleGrip && y < my + mh - TitleGrip)
            {
                // the whole window on that monitor: a place kept on a wider screen would leave part of it off the edge
                var (fx, fy) = MonitorFit.Inside(x, y, GetScreenWidth(), GetScreenHeight(), new WindowBounds(mx, my, mw, mh));
                SetWindowPosition(fx, fy);
                return;
            }
        }
    }

    // enough of the window's corner on a monitor for a player to grab it
    const int TitleGrip = 48;

    public bool? TakeFocusChange()
    {
        var f = m_focusChange;
        m_focusChange = null;
        return f;
    }

    public void Render(World world)
    {
        if (!m_open) return;
        if (Held())
        {
            PollInputEvents();
            KeepCloseRequest();
            return;
        }
        var rec = m_recordNext;
        if (rec is not null) StartRecording(rec);
        DrawFrame(world);
        Present();
        KeepCloseRequest();
        if (rec is not null) StopRecording(rec);
    }

    // Instead of raylib's EndDrawing, whose frame cap waits after the swap: the wait comes before it, so that
    // swaps land on even slots (a whole number of cap intervals apart when frames cannot make the cap), and the
    // frame's own work can be told from the waiting.
    void Present()
    {
        Rl.Rlgl.DrawRenderBatchActive();
        long drawn = System.Diagnostics.Stopwatch.GetTimestamp();
        double work = (drawn - m_frameStart + m_lastSwapTicks) / (double)System.Diagnostics.Stopwatch.Frequency;
        m_pacing.FallbackBudget = m_capInterval;
        // the menu's first frame was stepped before the window opened: it has no start of its own here, and a
        // work of "since the clock began" would widen the slot for the first seconds of play
        if (m_frameStart != 0)
            m_pacing.Record(work, Uncapped ? 0 : m_capInterval, m_quality != RenderQuality.High && PinnedRenderScale is null);
        long interval = (long)(m_pacer.Interval * System.Diagnostics.Stopwatch.Frequency);
        if (interval > 0)
        {
            m_slot = m_slot < 0 ? drawn : m_slot + interval;
            // a frame late for its slot is shown at once and the slots start again from it
            if (m_slot < drawn) m_slot = drawn;
            else WaitUntil(m_slot);
        }
        long swapStart = System.Diagnostics.Stopwatch.GetTimestamp();
        SwapScreenBuffer();
        long shown = System.Diagnostics.Stopwatch.GetTimestamp();
        m_lastSwapTicks = shown - swapStart;
        if (m_shown >= UncountedFrames)
        {
            m_work.Add((drawn - m_frameStart + m_lastSwapTicks) * 1e6 / System.Diagnostics.Stopwatch.Frequency);
            m_gaps.Add((shown - m_lastShown) * 1e6 / System.Diagnostics.Stopwatch.Frequency);
        }
        m_lastShown = shown;
        m_shown++;
        PollInputEvents();
    }

    double m_capInterval = 1.0 / 60.0;

    // sleeps most of the way and spins the last stretch: a sleep can wake a millisecond late
    static void WaitUntil(long timestamp)
    {
        long spinTicks = System.Diagnostics.Stopwatch.Frequency / 1000;
        while (true)
        {
            long left = timestamp - System.Diagnostics.Stopwatch.GetTimestamp();
            if (left <= 0) return;
            if (left > 2 * spinTicks) Thread.Sleep((int)((left - spinTicks) * 1000 / System.Diagnostics.Stopwatch.Frequency));
            else Thread.SpinWait(64);
        }
    }

    /// <summary>
    /// Writes down every draw of the next drawn frame (see <see cref="DrawRecorder"/>), so that a program
    /// calling raylib directly can issue exactly the same draws.
    /// </summary>
    public void RecordNextFrame(DrawRecorder recorder) => m_recordNext = recorder;

    void StartRecording(DrawRecorder rec)
    {
        rec.Begin("screen").Int(GetScreenWidth()).Int(GetScreenHeight());
        m_text.Describe(rec);
        m_scene.recorder = m_text.recorder = m_ui.recorder = m_post.recorder = rec;
    }

    void StopRecording(DrawRecorder rec)
    {
        m_scene.recorder = m_text.recorder = m_ui.recorder = m_post.recorder = null;
        m_recordNext = null;
        rec.Finish();
    }

    void DrawFrame(World world)
    {
        BeginDrawing();
        int w = GetScreenWidth(), h = GetScreenHeight();
        var camera = Camera.main;
        var background = SceneRenderer.ToRl(camera?.backgroundColor ?? RenderSettings.fogColor);
        var leaveOut = LeaveOut;
        ChooseQuality(w, h, leaveOut);
        bool post = (leaveOut & FrameParts.PostEffects) == 0 && m_post.AnyEnabled(camera);
        if (post) m_post.BeginScene(w, h);
        ClearBackground(background);
        m_scene.recorder?.Begin("clear").Rgba(background);
        m_scene.leaveOut = leaveOut;
        m_scene.Draw3D(world, camera);
        if (post) m_post.EndScene(w, h, Time.unscaledTime);
        if ((leaveOut & FrameParts.Labels) == 0) m_scene.DrawLabels(camera, m_text, h);
        if ((leaveOut & FrameParts.Ui) == 0) m_ui.Draw(world, m_text, m_textures);
    }

    // the governor starts again at full scale whenever the setting or the window's size changes
    void ChooseQuality(int w, int h, FrameParts leaveOut)
    {
        var quality = DisplaySettings.quality;
        int size = w * 65536 + h;
        if (quality != m_quality || size != m_sizeSeen) { m_governor.Reset(); m_quality = quality; m_sizeSeen = size; }
        bool smooth = quality == RenderQuality.High || quality == RenderQuality.Auto && (PinnedRenderScale is not null || m_governor.SmoothEdges);
        m_post.smoothEdges = smooth && (leaveOut & FrameParts.EdgeSmoothing) == 0;
        m_post.renderScale = quality == RenderQuality.High ? 1f : PinnedRenderScale ?? m_governor.Scale;
    }

    /// <summary>When set, the scene's scale under auto and low, instead of the governor's choice (for comparing pictures).</summary>
    public float? PinnedRenderScale { get; set; }

    /// <summary>The 3D scene's drawing scale this frame (1 at the window's full size).</summary>
    public float RenderScale => m_post.renderScale;

    /// <summary>Names a texture for UI images from RGBA pixels (4 bytes a pixel, rows top to bottom).</summary>
    public void RegisterTexture(string name, byte[] rgba, int width, int height)
    {
        if (!m_open) throw new InvalidOperationException("Textures can be made once the window is open.");
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) throw new ArgumentException("The pixels do not fill the size.", nameof(rgba));
        fixed (byte* data = rgba)
        {
            var image = new Rl.Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
            var texture = LoadTextureFromImage(image);
            SetTextureFilter(texture, Rl.TextureFilter.Bilinear);
            SetTextureWrap(texture, Rl.TextureWrap.Repeat);
            m_textures.Register(name, texture);
        }
    }

    /// <summary>Draws the current world again and writes it as a PNG (absolute path); false when it could not.</summary>
    public bool TakeScreenshot(string path)
    {
        if (!m_open) return false;
        string full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // drawn into the back buffer and read before any swap, so the image is exactly this frame
        var rec = m_recordNext;
        if (rec is not null) StartRecording(rec);
        DrawFrame(World.Current);
        if (rec is not null) StopRecording(rec);
        Rl.Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        bool ok = ExportImage(image, full);
        UnloadImage(image);
        if (!ok) Log.Warning($"Could not write the screenshot '{full}'.");
        return ok;
    }

    public void SetTargetFrameRate(int framesPerSecond)
    {
        if (!m_open) return;
        // the platform keeps the cap itself (see Present)
        SetTargetFPS(0);
        int fps = framesPerSecond > 0 ? framesPerSecond : System.Math.Max(60, GetMonitorRefreshRate(GetCurrentMonitor()));
        m_capInterval = 1.0 / fps;
    }

    public void SetVSync(int count)
    {
        // asked for while the window opens (the boot asks for it): applied once it is open
        if (!m_open) { m_vSyncAsked = count; return; }
        if (count > 0) SetWindowState(Rl.ConfigFlags.VSyncHint);
        else ClearWindowState(Rl.ConfigFlags.VSyncHint);
    }

    public void Shutdown()
    {
        if (!m_open) return;
        m_open = false;
        // with the display gone every call that reaches it is fatal: the window and its GL objects go with the process
        bool display = !DisplayLoss.lost;
        if (display)
        {
            m_post.Unload();
            m_scene.Unload();
            m_text.Unload();
            m_textures.Unload();
        }
        UI.Text.TextMeasure = UI.Text.RoughMeasure;
        if (m_audioDevice is not null)
        {
            m_audioDevice.Unload();
            m_audioDevice = null;
        }
        m_audio = new SilentAudioDevice();
        AudioSource.Device = m_audio;
        if (IsAudioDeviceReady()) CloseAudioDevice();
        if (display) CloseWindow();
    }
}
