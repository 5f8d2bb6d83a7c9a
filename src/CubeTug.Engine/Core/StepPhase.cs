using System.Reflection;

namespace CubeTug.Engine.Core;

/// <summary>The per-frame phases a behaviour can take part in, and which of them a type overrides.</summary>
[Flags]
internal enum StepPhase { None = 0, Update = 1, Fixed = 2, Late = 4 }

internal static class StepPhases
{
    static readonly Dictionary<Type, StepPhase> s_byType = new();

    /// <summary>The phases whose step <paramref name="t"/> overrides; worked out once a type.</summary>
    internal static StepPhase Of(Type t)
    {
        lock (s_byType)
        {
            if (s_byType.TryGetValue(t, out var s)) return s;
            s = StepPhase.None;
            if (Overrides(t, nameof(Behaviour.Update))) s |= StepPhase.Update;
            if (Overrides(t, nameof(Behaviour.FixedUpdate))) s |= StepPhase.Fixed;
            if (Overrides(t, nameof(Behaviour.LateUpdate))) s |= StepPhase.Late;
            s_byType[t] = s;
            return s;
        }
    }

    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
