using System.Collections;
using CubeTug.Engine.Core;
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Input;
using EngineInput = CubeTug.Engine.Input.Input;
using CubeTug.Engine.UI;
using CubeTug.Game.App;

namespace CubeTug.Game.UI.Framework;

/// <summary>
/// The UI of one scene: its panels (one current, a root, a history for the back key), its popups
/// (one active, the others opened meanwhile wait in order), its top bars and the busy overlay.
/// Screens are registered and found by class. Escape is the back key.
/// </summary>
public abstract class AUIManager : Behaviour
{
    /// <summary>A stack in a growable list whose end is the top; popping or peeking an empty one gives the default value.</summary>
    public sealed class Stack<T> : IEnumerable<T>
    {
        readonly List<T> m_items;

        public Stack() { m_items = new List<T>(); }

        /// <summary>Pushes the items in sequence order, so the last one is on top.</summary>
        public Stack(IEnumerable<T> items) { m_items = new List<T>(items); }

        public int Count => m_items.Count;

        /// <summary>Counted from the bottom.</summary>
        public T this[int index] => m_items[index];

        public void Push(T item) => m_items.Add(item);

        public T? Pop()
        {
            int last = m_items.Count - 1;
            if (last < 0) return default;
            var item = m_items[last];
            m_items.RemoveAt(last);
            return item;
        }

        public T? Peek() => m_items.Count == 0 ? default : m_items[^1];

        /// <summary>Removes the first occurrence counted from the bottom.</summary>
        public void Remove(T item) => m_items.Remove(item);

        public void Clear() => m_items.Clear();

        public List<T>.Enumerator GetEnumerator() => m_items.GetEnumerator();
        IEnumerator<T> IEnumerable<T>.GetEnumerator() => m_items.GetEnumerator();
        IEnumerator IEnumerable.GetEnumerator() => m_items.GetEnumerator();
    }

    // authored with the scene
    internal List<AUIPanel?> m_panels = new();
    internal List<AUIPopup?> m_popups = new();
    internal List<AUITopCanvas?> m_topCanvases = new();
    internal ProcessingPopup? m_processingPopup;

    // first in, first out; a list so that a popup shown out of turn can leave it
    readonly List<AUIPopup> m_succesivePopups = new();

    ASceneManager? m_sceneManager;
    Dictionary<Type, AUIPanel> panels = new();
    Stack<Type> previousPanels = new();
    Dictionary<Type, AUIPopup> popups = new();
    Dictionary<Type, AUITopCanvas> topCanvases = new();
    AUIPopup? m_activePopup;
    // set while a popup shown out of turn replaces the active one, whose closing then releases no waiting popup
    bool m_replacingActive;
    World? m_world;
    bool m_listening;

    readonly Action<AUIPopup> m_setActivePopup;
    readonly Action<AUIPopup> m_onPopupClosed;

    protected AUIManager()
    {
        m_setActivePopup = SetActivePopup;
        m_onPopupClosed = OnPopupClosed;
    }

    public ASceneManager? sceneManager => m_sceneManager;
    public AUIPanel? currentPanel { get; private set; }
    public AUIPanel? rootPanel { get; private set; }
    public Canvas? canvas { get; private set; }
    protected AUIPopup? activePopup => m_activePopup;

    /// <summary>The panel history, bottom first (for tests and diagnostics).</summary>
    public int historyCount => previousPanels.Count;
    public Type? HistoryAt(int index) => previousPanels[index];

    /// <summary>The popups waiting for their turn, first in line first.</summary>
    public IReadOnlyList<AUIPopup> waitingPopups => m_succesivePopups;

    public AUIPopup? currentPopup => m_activePopup;
    public ProcessingPopup? processingPopup => m_processingPopup;
    public bool isProcessingPopupOpen => m_processingPopup is not null && m_processingPopup.gameObject.activeSelf;

    public void SetSceneManager(ASceneManager manager) => m_sceneManager = manager;

    // ---- lifecycle ----

    protected override void Awake()
    {
        m_world = World.Current;
        SetupPanels();
        SetupPopups();
        SetupTopCanvases();
        canvas = gameObject.GetComponent<Canvas>();
    }

    protected override void Start() { }

    protected override void OnEnable() => m_listening = true;

    // a manager being torn down with its scene must not reopen panels as its popups go
    protected override void OnDisable() => m_listening = false;

    protected override void Update()
    {
        if (EngineInput.GetKeyDown(KeyCode.Escape)) Back(false);
    }

    protected override void OnDestroy()
    {
        AUIPopup.onPopupOpened -= m_setActivePopup;
        AUIPopup.onPopupClosed -= m_onPopupClosed;
    }

    string ManagerName => base.GetType().Name;

    void SetupPanels()
    {
        panels = new Dictionary<Type, AUIPanel>();
        previousPanels = new Stack<Type>();
        for (int i = 0; i < m_panels.Count; i++)
        {
            var panel = m_panels[i];
            if (panel is null) continue;
            if (!panels.TryAdd(panel.GetType(), panel)) { Duplicate("panel", panel.GetType()); continue; }
            panel.SetUIManager(this);
            panel.gameObject.SetActive(false);
        }
    }

    void SetupPopups()
    {
        popups = new Dictionary<Type, AUIPopup>();
        for (int i = 0; i < m_popups.Count; i++)
        {
            var popup = m_popups[i];
            if (popup is null) continue;
            if (!popups.TryAdd(popup.GetType(), popup)) { Duplicate("popup", popup.GetType()); continue; }
            popup.SetUIManager(this);
            popup.gameObject.SetActive(false);
        }
        AUIPopup.onPopupOpened += m_setActivePopup;
        AUIPopup.onPopupClosed += m_onPopupClosed;
    }

    void SetupTopCanvases()
    {
        topCanvases = new Dictionary<Type, AUITopCanvas>();
        for (int i = 0; i < m_topCanvases.Count; i++)
        {
            var bar = m_topCanvases[i];
            if (bar is null) continue;
            if (!topCanvases.TryAdd(bar.GetType(), bar)) { Duplicate("topCanvas", bar.GetType()); continue; }
            bar.SetUIManager(this);
        }
    }

    // one screen per class: a second one would make lookups ambiguous, so it stays unregistered
    void Duplicate(string kind, Type key) =>
        Log.Error(ManagerName + " - Already have " + kind + " [" + key.Name + "]; the second one is not registered.");

    const string NoPanel = " - Do not have panel [";
    const string NoPopup = " - Do not have popup [";
    const string NoTopCanvas = " - Do not have topCanvas [";

    void Missing(string prefix, Type key) => Log.Error(ManagerName + prefix + key.Name + "].");

    // ---- back key ----

    /// <summary>What the back key and the panels' back buttons do: the busy overlay first, then the popup, then the panels.</summary>
    public void Back(bool force)
    {
        if (m_processingPopup is not null && m_processingPopup.gameObject.activeSelf)
        {
            CloseProcessingPopup();
            return;
        }
        if (m_activePopup is not null)
        {
            CloseActivePopup(false);
            return;
        }
        if (OnBackOverPanel()) return;
        var panel = currentPanel;
        if (panel is null) return;
        if (!panel.OnBackAction() && !force) return;
        if (previousPanels.Count > 0) OnBackPreviousPanel();
        else OnLeaveRootPanel();
    }

    protected virtual void OnLeaveRootPanel() => m_sceneManager?.OnQuit();

    /// <summary>A screen over the panels that the manager does not track as a popup may take the back key; true when one did.</summary>
    protected virtual bool OnBackOverPanel() => false;

    protected virtual void OnBackPreviousPanel() => ReOpenPreviousPanel();

    // ---- panels ----

    public T? OpenPanel<T>(bool pushHistory = true, bool additive = false) where T : AUIPanel => (T?)OpenPanel(typeof(T), pushHistory, additive);

    public AUIPanel? OpenPanel(AUIPanel panel, bool pushHistory = true, bool additive = false) => OpenPanel(panel.GetType(), pushHistory, additive);

    public AUIPanel? OpenPanel(Type key, bool pushHistory = true, bool additive = false)
    {
        if (!panels.TryGetValue(key, out var panel)) { Missing(NoPanel, key); return null; }
        var current = currentPanel;
        if (current is not null)
        {
            if (pushHistory && !additive) current.gameObject.SetActive(false);
            if (pushHistory) previousPanels.Push(current.GetType());
        }
        else rootPanel = panel;
        panel.gameObject.SetActive(true);
        currentPanel = panel;
        return panel;
    }

    public T? OpenPanelAllTime<T>() where T : AUIPanel => (T?)OpenPanelAllTime(typeof(T));

    public AUIPanel? OpenPanelAllTime(Type key)
    {
        if (!panels.TryGetValue(key, out var panel)) { Missing(NoPanel, key); return null; }
        panel.gameObject.SetActive(true);
        return panel;
    }

    public void ClosePanel<T>() where T : AUIPanel => ClosePanel(typeof(T));

    public void ClosePanel(Type key)
    {
        if (!panels.TryGetValue(key, out var panel)) { Missing(NoPanel, key); return; }
        if (previousPanels.Count == 0 && currentPanel is not null && panel == currentPanel)
        {
            Log.Warning(ManagerName + " - You attempting to close manually the root panel");
            return;
        }
        if (panel.gameObject.activeSelf) panel.gameObject.SetActive(false);
        previousPanels.Remove(key);
    }

    public T? GetPanel<T>() where T : AUIPanel => (T?)GetPanel(typeof(T));

    public AUIPanel? GetPanel(Type key)
    {
        if (panels.TryGetValue(key, out var panel)) return panel;
        Missing(NoPanel, key);
        return null;
    }

    public void SetCurrentPanelAsRoot()
    {
        previousPanels.Clear();
        rootPanel = currentPanel;
    }

    void ReOpenPreviousPanel()
    {
        if (currentPanel is not null) ClosePanel(currentPanel.GetType());
        var key = previousPanels.Pop();
        if (key is null || !panels.TryGetValue(key, out var panel)) return;
        if (!panel.gameObject.activeSelf) panel.gameObject.SetActive(true);
        currentPanel = panel;
    }

    // ---- popups ----

    public T? OpenPopup<T>() where T : AUIPopup => (T?)OpenPopup(typeof(T));

    public AUIPopup? OpenPopup(AUIPopup popup) => OpenPopup(popup.GetType());

    public AUIPopup? OpenPopup(Type key)
    {
        if (!popups.TryGetValue(key, out var popup)) { Missing(NoPopup, key); return null; }
        bool waiting = m_succesivePopups.Contains(popup);
        if (m_activePopup is not null && m_activePopup != popup && !waiting)
        {
            m_succesivePopups.Add(popup);
            return popup;
        }
        // shown out of turn: it must not come back when its turn arrives
        if (waiting) m_succesivePopups.Remove(popup);
        if (!popup.gameObject.activeSelf) popup.gameObject.SetActive(true);
        return popup;
    }

    public void ClosePopup<T>() where T : AUIPopup => ClosePopup(typeof(T));

    public void ClosePopup(Type key)
    {
        if (!popups.TryGetValue(key, out var popup)) { Missing(NoPopup, key); return; }
        if (popup.gameObject.activeSelf) popup.Close();
        // closing may already have released the next waiting popup: that one stays active
        if (m_activePopup == popup) m_activePopup = null;
    }

    public T? GetPopup<T>() where T : AUIPopup => (T?)GetPopup(typeof(T));

    public AUIPopup? GetPopup(Type key)
    {
        if (popups.TryGetValue(key, out var popup)) return popup;
        Missing(NoPopup, key);
        return null;
    }

    public void CloseActivePopup(bool forceClose)
    {
        var popup = m_activePopup;
        if (popup is null || (!forceClose && !popup.IsClosable())) return;
        popup.Close();
        if (m_activePopup == popup) m_activePopup = null;
    }

    void SetActivePopup(AUIPopup popup)
    {
        if (!Listening || !m_popups.Contains(popup) || popup == m_activePopup) return;
        var previous = m_activePopup;
        m_activePopup = popup;
        if (previous is null) return;
        m_replacingActive = true;
        try { previous.Close(); }
        finally { m_replacingActive = false; }
    }

    void OnPopupClosed(AUIPopup popup)
    {
        // another manager's popup going must not let this one's next popup in over its active one
        if (!Listening || !m_popups.Contains(popup)) return;
        if (m_activePopup == popup) m_activePopup = null;
        popup.gameObject.SetActive(false);
        var panel = currentPanel;
        if (panel is not null && !panel.gameObject.activeSelf) panel.gameObject.SetActive(true);
        if (m_replacingActive || m_succesivePopups.Count == 0) return;
        var next = m_succesivePopups[0];
        m_succesivePopups.RemoveAt(0);
        next.gameObject.SetActive(true);
    }

    bool Listening => m_listening && m_world == World.Current && IsAlive;

    // ---- busy overlay ----

    public void OpenProcessingPopup(string message)
    {
        if (m_processingPopup is null) return;
        m_processingPopup.gameObject.SetActive(true);
        m_processingPopup.message = message;
    }

    public void CloseProcessingPopup() => m_processingPopup?.gameObject.SetActive(false);

    // ---- top bars ----

    public T? ShowTopCanvas<T>() where T : AUITopCanvas => (T?)ShowTopCanvas(typeof(T));

    public AUITopCanvas? ShowTopCanvas(AUITopCanvas bar) => ShowTopCanvas(bar.GetType());

    public AUITopCanvas? ShowTopCanvas(Type key)
    {
        if (!topCanvases.TryGetValue(key, out var bar)) { Missing(NoTopCanvas, key); return null; }
        bar.Visible = true;
        return bar;
    }

    public void HideTopCanvas<T>() where T : AUITopCanvas => HideTopCanvas(typeof(T));

    public void HideTopCanvas(Type key)
    {
        if (!topCanvases.TryGetValue(key, out var bar)) { Missing(NoTopCanvas, key); return; }
        bar.Visible = false;
    }

    public T? GetTopCanvas<T>() where T : AUITopCanvas => (T?)GetTopCanvas(typeof(T));

    public AUITopCanvas? GetTopCanvas(Type key)
    {
        if (topCanvases.TryGetValue(key, out var bar)) return bar;
        Missing(NoTopCanvas, key);
        return null;
    }
}
