using System.Diagnostics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Platform;
using CubeTug.Engine.UI;
using CubeTug.Game.App;
using CubeTug.Game.Flow;
using CubeTug.Game.UI.Screens;

namespace CubeTug;

/// <summary>
/// Marks the first frame on which a player sees the menu: the main panel is in the drawn UI with nothing
/// covering the whole window above it, and the level's arena stands in the scene. The start-up time runs
/// from the process's start to the end of that frame's drawing, the moment the bare raylib program also
/// reports for its first frame.
/// </summary>
internal sealed class StartupMarker
{
    readonly List<UIDrawItem> m_items = new();
    bool m_candidate;

    /// <summary>True from the step of the frame that will show the menu on.</summary>
    public bool menuDue => m_candidate || firstMenuFrame != 0;

    /// <summary>The frame number (1 is the first frame), or 0 while the menu has not been drawn.</summary>
    public int firstMenuFrame { get; private set; }

    /// <summary>Milliseconds from the process's start to the end of drawing <see cref="firstMenuFrame"/>.</summary>
    public double startupMilliseconds { get; private set; }

    public static StartupMarker Attach(GameHost host)
    {
        var marker = new StartupMarker();
        host.FrameStepped += frame => marker.Stepped(host, frame);
        host.FrameRendered += frame => marker.Rendered(frame);
        return marker;
    }

    void Stepped(GameHost host, int frame)
    {
        if (firstMenuFrame != 0 || m_candidate) return;
        m_candidate = MenuShown(host.World, m_items);
    }

    void Rendered(int frame)
    {
        if (firstMenuFrame != 0 || !m_candidate) return;
        firstMenuFrame = frame;
        startupMilliseconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    }

    /// <summary>True when what is about to be drawn shows the main panel, uncovered, over the level's arena.</summary>
    internal static bool MenuShown(World world, List<UIDrawItem> items)
    {
        if (ApplicationManager.currentSceneManager?.UIManager is not MainSceneUIManager { currentPanel: MainPanel panel }) return false;
        if (GameManager.Instance is not { isLoading: false, currentLevel: { } level } || !level.gameObject.activeInHierarchy) return false;
        UIRenderer.Collect(world, items);
        var root = panel.transform;
        bool drawn = false;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (Under(item.source.transform, root)) { drawn |= item.color.a > 0f; continue; }
            // a cover over the whole window (the fade between scenes) hides what lies under it
            if (drawn && item.color.a >= 0.99f && item.rect.xMin <= 0f && item.rect.yMin <= 0f
                && item.rect.xMax >= Screen.width && item.rect.yMax >= Screen.height) drawn = false;
        }
        items.Clear();
        return drawn;
    }

    static bool Under(Transform t, Transform root)
    {
        for (var x = t; x is not null; x = x.parent) if (x == root) return true;
        return false;
    }
}
