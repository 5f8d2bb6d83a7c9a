using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Game.Flow;

namespace CubeTug.Game.Presentation;

/// <summary>
/// A strip of large water tiles kept under the current level: when a level is loaded the tiles are
/// laid out, and the whole pool then steps by one tile length whenever the level leaves the central
/// half-tile band, at most one step per axis and frame.
/// </summary>
public sealed class WaterPool : Behaviour
{
    // set in the scene
    internal GameObject[] m_waterElements = System.Array.Empty<GameObject>();
    internal float m_elementsLength = 200f;
    internal bool m_setup;
    internal Transform? m_currentPlayerTransform;

    readonly Action m_onLevelLoaded;
    readonly Action<bool> m_onLevelEnd;

    public WaterPool()
    {
        m_onLevelLoaded = OnLevelLoaded;
        m_onLevelEnd = OnLevelEnd;
    }

    protected override void Awake()
    {
        GameManager.OnLevelLoaded += m_onLevelLoaded;
        GameManager.OnLevelEnd += m_onLevelEnd;
    }

    protected override void OnDestroy()
    {
        GameManager.OnLevelLoaded -= m_onLevelLoaded;
        GameManager.OnLevelEnd -= m_onLevelEnd;
    }

    public void OnLevelLoaded()
    {
        var manager = GameManager.Instance;
        // the level's own transform; without a level component, the object made from its template
        var level = manager?.currentLevel?.transform ?? manager?.levelObject?.transform;
        Follow(level);
    }

    /// <summary>Lays the tiles out from the pool's origin and follows <paramref name="level"/>.</summary>
    internal void Follow(Transform? level)
    {
        m_currentPlayerTransform = level;
        m_setup = true;
        for (int i = 0; i < m_waterElements.Length; i++)
            if (m_waterElements[i] is { } tile && tile.IsAlive) tile.transform.localPosition = new Vector3(0f, 0f, m_elementsLength * i);
    }

    public void OnLevelEnd(bool won) => m_setup = false;

    public void OnRetry() => m_setup = true;

    protected override void Update()
    {
        if (!m_setup || m_currentPlayerTransform is null || !m_currentPlayerTransform.gameObject.IsAlive) return;
        float half = m_elementsLength * 0.5f;
        var p = m_currentPlayerTransform.position;
        var c = transform.position;
        if (p.X < c.X - half) transform.position = c - transform.right * m_elementsLength;
        else if (p.X > c.X + half) transform.position = c + transform.right * m_elementsLength;

        c = transform.position;
        if (p.Z < c.Z - half) transform.position = c - transform.forward * m_elementsLength;
        else if (p.Z > c.Z + half) transform.position = c + transform.forward * m_elementsLength;
    }
}
