/*
 * Walks an object tree depth first and appends text lines to one list that the recursive calls
 * share. Walk writes an object's own values, passes each component to Fields, then descends into
 * the children, so line order follows component and child order. Fields reflects over one object
 * and calls itself for nested structs and materials.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using CubeTug.Engine.Math;
using CubeTug.Engine.Rendering;

namespace CubeTug.Engine.Core;

/// <summary>
/// What a reused tree must share with a new one, as lines: every object's placement, flag and tag,
/// and every field of its components but those marked <see cref="KeptOnReuseAttribute"/>; plain
/// values, structs, materials and lists are read, other references (links to objects) are not.
/// For tests and tools: it reflects, so never in a frame.
/// </summary>
public static class ReuseSnapshot
{
    /// <summary>
    /// Each line starts with the root's name, so trees whose roots are named differently share no
    /// line.
    /// </summary>
    public static List<string> Of(GameObject root)
    {
        var lines = new List<string>();
        Walk(root.transform, root.name, lines);
        return lines;
    }

    static void Walk(Transform t, string path, List<string> lines)
    {
        var go = t.gameObject;
        lines.Add($"{path}.localPosition = {t.localPosition}");
        lines.Add($"{path}.localRotation = {t.localRotation}");
        lines.Add($"{path}.localScale = {t.localScale}");
        lines.Add($"{path}.activeSelf = {go.activeSelf}");
        lines.Add($"{path}.tag = {go.tag}");
        lines.Add($"{path}: {go.componentCount} components");
        for (int i = 0; i < go.componentCount; i++)
        {
            var c = go.GetComponentAt(i);
            Fields(c, path + "/" + c.GetType().Name, lines, depth: 0);
        }
        lines.Add($"{path}: {t.childCount} children");
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), path + "/" + t.GetChild(i).name, lines);
    }

    static bool IsPlain(object v) => v.GetType().IsPrimitive || v.GetType().IsEnum || v is string || v is Vector2 || v is Vector3 || v is Quaternion || v is Color;

    /// <summary>
    /// Depth counts nesting below the component: a struct in a struct field is still read (depth
    /// 1), one nested deeper is left out without a line.
    /// </summary>
    static void Fields(object o, string path, List<string> lines, int depth)
    {
        // Climbs the base types because reflection on a derived type does not return private
        // fields its bases declare; DeclaredOnly stops the others from repeating.
        for (var type = o.GetType(); type is not null && type != typeof(object); type = type.BaseType)
        {
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(KeptOnReuseAttribute))) continue;
                var v = f.GetValue(o);
                string p = path + "." + f.Name;
                // Must precede IsPlain, which calls GetType on the value.
                if (v is null) { lines.Add(p + " = null"); continue; }
                // Arrays of several dimensions are excluded below because their IList indexer
                // throws.
                if (IsPlain(v)) lines.Add($"{p} = {v}");
                else if (v.GetType().IsValueType) { if (depth < 2) Fields(v, p, lines, depth + 1); }
                else if (v is Material) Fields(v, p, lines, depth + 1);
                else if (v is IList list && v is not Array { Rank: > 1 })
                {
                    lines.Add($"{p}: {list.Count} items");
                    // Items that are links or nested lists add no line, but still count: three
                    // linked objects give only "3 items".
                    for (int i = 0; i < list.Count; i++)
                    {
                        var item = list[i];
                        if (item is null) lines.Add($"{p}[{i}] = null");
                        else if (IsPlain(item)) lines.Add($"{p}[{i}] = {item}");
                        else if (item is Material) Fields(item, $"{p}[{i}]", lines, depth + 1);
                        else if (item.GetType().IsValueType && depth < 2) Fields(item, $"{p}[{i}]", lines, depth + 1);
                    }
                }
            }
        }
    }
}
