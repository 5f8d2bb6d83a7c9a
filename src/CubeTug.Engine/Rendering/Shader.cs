/*
 * Keeps three process-wide registries: known shaders by name, integer ids for property names, and
 * global parameter values keyed by those ids. The string overloads of the global setters and
 * getters turn the name into an id through PropertyToID and call the id versions. Material uses
 * PropertyName to go back from id to name.
 */
using System.Numerics;
using CubeTug.Engine.Math;

namespace CubeTug.Engine.Rendering;

/// <summary>A shader by name, plus the global parameters every material's shader can read.</summary>
public sealed class Shader
{
    static readonly Dictionary<string, int> s_ids = new(StringComparer.Ordinal);
    static readonly List<string> s_names = new();
    /// <summary>
    /// One table per value type, so the same id can hold a colour, a float and a vector at once
    /// without clashing.
    /// </summary>
    static readonly Dictionary<int, Color> s_globalColors = new();
    static readonly Dictionary<int, float> s_globalFloats = new();
    static readonly Dictionary<int, Vector4> s_globalVectors = new();
    static readonly Dictionary<string, Shader> s_known = new(StringComparer.Ordinal);

    public string name { get; }
    Shader(string name) { this.name = name; }

    /// <summary>Registers a shader name the platform can draw with.</summary>
    public static Shader Register(string name)
    {
        // Registering a name again returns the first instance, so references already held stay
        // valid.
        if (!s_known.TryGetValue(name, out var s)) s_known[name] = s = new Shader(name);
        return s;
    }

    /// <summary>The registered shader of that name, or null.</summary>
    public static Shader? Find(string name) => s_known.TryGetValue(name, out var s) ? s : null;

    public static int PropertyToID(string name)
    {
        lock (s_ids)
        {
            if (s_ids.TryGetValue(name, out int id)) return id;
            // The id is the name's index in s_names: the first name gets 0, the next 1. Names must
            // never be removed or reordered, or ids held by callers would point at other names.
            id = s_names.Count;
            s_names.Add(name);
            s_ids[name] = id;
            return id;
        }
    }

    public static string PropertyName(int id) => id >= 0 && id < s_names.Count ? s_names[id] : "";

    public static void SetGlobalColor(int id, Color c) => s_globalColors[id] = c;
    public static void SetGlobalColor(string name, Color c) => SetGlobalColor(PropertyToID(name), c);
    public static void SetGlobalFloat(int id, float v) => s_globalFloats[id] = v;
    public static void SetGlobalFloat(string name, float v) => SetGlobalFloat(PropertyToID(name), v);
    public static void SetGlobalVector(int id, Vector4 v) => s_globalVectors[id] = v;
    public static void SetGlobalVector(string name, Vector4 v) => SetGlobalVector(PropertyToID(name), v);

    public static Color GetGlobalColor(int id) => s_globalColors.TryGetValue(id, out var c) ? c : Color.Clear;
    /// <summary>
    /// Reading by name also assigns an id to a name not seen before.
    /// </summary>
    public static Color GetGlobalColor(string name) => GetGlobalColor(PropertyToID(name));
    public static float GetGlobalFloat(int id) => s_globalFloats.TryGetValue(id, out var v) ? v : 0f;
    public static float GetGlobalFloat(string name) => GetGlobalFloat(PropertyToID(name));
    public static Vector4 GetGlobalVector(int id) => s_globalVectors.TryGetValue(id, out var v) ? v : Vector4.Zero;
    public static Vector4 GetGlobalVector(string name) => GetGlobalVector(PropertyToID(name));

    /// <summary>
    /// Drops the values only; ids and registered shaders stay, so ids cached by callers still work
    /// afterwards.
    /// </summary>
    internal static void ResetGlobals()
    {
        s_globalColors.Clear();
        s_globalFloats.Clear();
        s_globalVectors.Clear();
    }
}
