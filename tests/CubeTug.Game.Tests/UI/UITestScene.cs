/*
 * Builds the scene the UI manager tests share: a headless host, a canvas and one instance of each
 * test screen. The manager receives the screens through its panel and popup lists, which are
 * filled before the constructor runs the first frame. The small subclasses at the end count what
 * happens to them or expose a protected step, so tests can watch the manager from outside.
 */
using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Platform;
using CubeTug.Engine.UI;
using CubeTug.Game.UI.Framework;

namespace CubeTug.Game.Tests.UI;

/// <summary>A fresh world with a UI manager owning test panels and popups, and a record of the log lines.</summary>
sealed class UITestScene : IDisposable
{
    public readonly HeadlessPlatform platform = new();
    public readonly GameHost host;
    public readonly TestUIManager ui;
    public readonly PanelA panelA;
    public readonly PanelB panelB;
    public readonly NoBackPanel noBack;
    public readonly ClosableA closableA;
    public readonly ClosableB closableB;
    public readonly StuckPopup stuck;
    public readonly ConfirmPopup confirm;
    public readonly ProcessingPopup busy;
    public readonly List<string> lines = new();
    readonly Action<LogLevel, string> m_onLine;

    public UITestScene()
    {
        World.Reset();
        host = new GameHost(platform);
        // Kept in a field because Dispose must remove the very delegate added here; the static log
        // event would otherwise hold on to this scene and feed it the lines of later tests.
        m_onLine = (_, line) => lines.Add(line);
        Log.LineWritten += m_onLine;
        using (World.Current.Construct())
        {
            var root = new GameObject("Canvas");
            root.AddComponent<Canvas>();
            new GameObject("EventSystem").AddComponent<EventSystem>();
            ui = root.AddComponent<TestUIManager>();
            panelA = Screen<PanelA>(root);
            panelB = Screen<PanelB>(root);
            noBack = Screen<NoBackPanel>(root);
            closableA = Screen<ClosableA>(root);
            closableB = Screen<ClosableB>(root);
            stuck = Screen<StuckPopup>(root);
            confirm = Screen<ConfirmPopup>(root);
            busy = Screen<ProcessingPopup>(root);
            // This one is in neither list, so it is hidden here; the listed screens are left
            // active for the manager to hide.
            busy.gameObject.SetActive(false);
            // The null in each list makes every test also check that registration copes with an
            // empty slot.
            ui.m_panels.AddRange(new AUIPanel?[] { panelA, null, panelB, noBack });
            ui.m_popups.AddRange(new AUIPopup?[] { closableA, closableB, null, stuck, confirm });
            ui.m_processingPopup = busy;
        }
        host.RunFrame();
    }

    static T Screen<T>(GameObject root) where T : Behaviour, new()
    {
        var go = new GameObject(typeof(T).Name, root.transform);
        go.AddComponent<RectTransform>().Stretch();
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Steps one frame with the key down and one with it up, so the next call counts as a new
    /// press.
    /// </summary>
    public void PressEscape()
    {
        platform.KeyDown(Engine.Input.KeyCode.Escape);
        host.RunFrame();
        platform.KeyUp(Engine.Input.KeyCode.Escape);
        host.RunFrame();
    }

    public void Dispose() => Log.LineWritten -= m_onLine;
}

sealed class TestUIManager : AUIManager
{
    public int leftRoot;
    protected override void OnLeaveRootPanel() => leftRoot++;
    /// <summary>
    /// Null when no popup is active; the processing popup does not appear here.
    /// </summary>
    public AUIPopup? active => activePopup;
}

sealed class PanelA : AUIPanel { }
sealed class PanelB : AUIPanel { }
/// <summary>
/// Refuses every ordinary Back, so only a forced one leaves this panel.
/// </summary>
sealed class NoBackPanel : AUIPanel { public override bool OnBackAction() => false; }

class RecordingPopup : AClosablePopup
{
    public int closes;
    protected override void OnClose() { closes++; base.OnClose(); }
}

sealed class ClosableA : RecordingPopup { }
sealed class ClosableB : RecordingPopup { }
/// <summary>
/// Derives from AUIPopup and not AClosablePopup, and an unforced close or Back leaves it open.
/// </summary>
sealed class StuckPopup : AUIPopup { }

sealed class ConfirmPopup : AConfirmPopup
{
    /// <summary>
    /// Reaches the accept handler directly, so the scene needs no real button.
    /// </summary>
    public void Accept() => OnAcceptButtonPressed();
}
