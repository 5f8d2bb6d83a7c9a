using System.Collections;
using CubeTug.Engine.Physics;
using CubeTug.Engine.Routines;

namespace CubeTug.Engine.Core;

/// <summary>
/// A component with steps. Order: Awake → OnEnable → Start (once, before the first Update, only
/// while enabled) → FixedUpdate / Update / LateUpdate each frame → OnDisable → OnDestroy.
/// Only types that override a step are put on that step's list.
/// </summary>
public abstract class Behaviour : Component
{
    bool m_enabled = true;
    internal bool m_enabledRegistered;
    internal bool m_started;
    internal bool m_startPending;
    // on the world's step lists (kept while disabled, left when destroyed), at these places or -1
    internal bool m_listed;
    [KeptOnReuse] internal int m_updateSlot = -1, m_fixedSlot = -1, m_lateSlot = -1;
    // the routines this behaviour runs, linked through their states
    internal RoutineState? m_firstRoutine;

    public bool enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value) return;
            m_enabled = value;
            World.Current.OnBehaviourEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => m_enabled && gameObject.activeInHierarchy && !m_destroyed;

    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Runs the routine's body at once up to its first yield; it then resumes each frame after the per-frame steps.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Current.Routines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is { } handle) World.Current.Routines.Stop(handle);
    }

    public void StopAllCoroutines() => World.Current.Routines.StopAll(this);
}
