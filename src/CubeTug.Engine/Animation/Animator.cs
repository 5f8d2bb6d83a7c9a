using CubeTug.Engine.Core;
using CubeTug.Engine.Timing;

namespace CubeTug.Engine.Animation;

/// <summary>
/// An animation controller: named trigger, bool and float parameters, and a current clip chosen by
/// transition rules. Clips are procedural: the object's own behaviour poses itself from
/// <see cref="state"/> and <see cref="stateTime"/>.
/// </summary>
public sealed class Animator : Behaviour
{
    // one controller per figure: small tables, sized by the rules that name them
    [KeptOnReuse] AnimatorParameters<bool> m_bools;
    [KeptOnReuse] AnimatorParameters<float> m_floats;
    [KeptOnReuse] AnimatorParameters<bool> m_triggers;
    readonly List<(string parameter, string target)> m_triggerRules = new();
    readonly List<(string parameter, string whenTrue, string whenFalse)> m_boolRules = new();

    public string defaultState = "Idle";
    public string state { get; private set; } = "Idle";
    public float stateTime { get; private set; }
    public float speed = 1f;

    /// <summary>A trigger moves the clip to <paramref name="target"/>.</summary>
    public Animator OnTrigger(string parameter, string target)
    {
        m_triggerRules.Add((parameter, target));
        // room for every rule's trigger now, so setting one in play allocates nothing
        m_triggers.Reserve(m_triggerRules.Count);
        return this;
    }

    /// <summary>A bool picks between two clips while no trigger clip is playing over it.</summary>
    public Animator OnBool(string parameter, string whenTrue, string whenFalse)
    {
        m_boolRules.Add((parameter, whenTrue, whenFalse));
        // an unset bool reads false: declaring it false now keeps its first set in play from allocating
        if (m_bools.IndexOf(parameter) < 0) m_bools.Set(parameter, false);
        return this;
    }

    public void SetTrigger(string name) => m_triggers.Set(name, true);
    public void ResetTrigger(string name) => m_triggers.Remove(name);
    public void SetBool(string name, bool v) => m_bools.Set(name, v);
    public bool GetBool(string name) => m_bools.TryGet(name, out var v) && v;
    public void SetFloat(string name, float v) => m_floats.Set(name, v);
    public float GetFloat(string name) => m_floats.TryGet(name, out var v) ? v : 0f;
    public bool IsTriggerSet(string name) => m_triggers.IndexOf(name) >= 0;

    bool m_inTriggerClip;

    protected internal override void Update()
    {
        for (int i = 0; i < m_triggerRules.Count; i++)
        {
            var (p, target) = m_triggerRules[i];
            if (m_triggers.Remove(p)) { Enter(target); m_inTriggerClip = true; }
        }
        if (!m_inTriggerClip)
        {
            string wanted = defaultState;
            for (int i = 0; i < m_boolRules.Count; i++)
            {
                var (p, t, f) = m_boolRules[i];
                wanted = GetBool(p) ? t : f;
            }
            if (wanted != state) Enter(wanted);
        }
        stateTime += Time.deltaTime * speed;
    }

    void Enter(string s)
    {
        state = s;
        stateTime = 0f;
    }

    /// <summary>Back to the default clip, parameters kept.</summary>
    public void Rebind()
    {
        m_inTriggerClip = false;
        Enter(defaultState);
    }
}
