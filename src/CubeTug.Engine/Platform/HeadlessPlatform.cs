using CubeTug.Engine.Audio;
using CubeTug.Engine.Core;
using CubeTug.Engine.Input;

namespace CubeTug.Engine.Platform;

/// <summary>No window and no sound: fixed 1/60 s frames as fast as possible; pointer, keys and gamepad come from scripts.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    readonly List<Action<InputState>> m_pending = new();
    bool? m_focusChange;

    public HeadlessPlatform(int width = 540, int height = 960)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public bool IsHeadless => true;
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public SilentAudioDevice SilentAudio { get; } = new();
    public IAudioDevice Audio => SilentAudio;
    public bool CloseRequested { get; set; }
    public float FrameSeconds { get; set; } = 1f / 60f;
    public int RenderCount { get; private set; }

    public void Initialize() { }

    public float BeginFrame(InputState input)
    {
        input.BeginFrame();
        for (int i = 0; i < m_pending.Count; i++) m_pending[i](input);
        m_pending.Clear();
        return FrameSeconds;
    }

    /// <summary>Queues a change to the input for the next frame.</summary>
    public void Queue(Action<InputState> change) => m_pending.Add(change);

    public void PointerDown(float x, float y) => Queue(s => s.PointerDown(new(x, y)));
    public void PointerMove(float x, float y) => Queue(s => s.pointerPosition = new(x, y));
    public void PointerUp(float x, float y) => Queue(s => s.PointerUp(new(x, y)));
    public void KeyDown(KeyCode k) => Queue(s => s.Press(k));
    public void KeyUp(KeyCode k) => Queue(s => s.Release(k));

    /// <summary>Plugs a gamepad in (true) or pulls it out (false) on the next frame.</summary>
    public void GamepadConnect(bool connected) => Queue(s => s.SetGamepadConnected(connected));
    public void GamepadDown(GamepadButton b) => Queue(s => s.GamepadPress(b));
    public void GamepadUp(GamepadButton b) => Queue(s => s.GamepadRelease(b));
    /// <summary>Holds the left stick at (x, y), y up, each −1..1, from the next frame.</summary>
    public void GamepadStick(float x, float y) => Queue(s => s.leftStick = new(x, y));

    /// <summary>Reports a focus change on the next frame (false: lost, true: regained).</summary>
    public void SetFocus(bool focused) => m_focusChange = focused;

    public bool? TakeFocusChange()
    {
        var f = m_focusChange;
        m_focusChange = null;
        return f;
    }

    /// <summary>Stands for a minimised window (tests): the host skips its frames until it is false again.</summary>
    public bool Minimised { get; set; }
    public bool IsMinimised => Minimised;
    public int IdleCount { get; private set; }
    public void Idle() => IdleCount++;

    public void Render(World world) => RenderCount++;
    public bool TakeScreenshot(string path) => false;
    public void SetTargetFrameRate(int framesPerSecond) { }
    public void SetVSync(int count) { }
    public void Shutdown() { }
}
