/*
 * Holds the points, widths and material of a line; callers set positionCount first, since
 * SetPosition ignores an index at or past it.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;

namespace CubeTug.Engine.Rendering;

/// <summary>A strip through points, in world space (or local to the object).</summary>
public sealed class LineRenderer : Behaviour
{
    Vector3[] m_positions = new Vector3[16];
    int m_count;
    public float startWidth = 0.2f;
    public float endWidth = 0.2f;
    public bool useWorldSpace = true;
    public Material material = new("Line", "Line");

    public int positionCount
    {
        get => m_count;
        set
        {
            if (value < 0) value = 0;
            // At least doubles, so adding points one by one rarely reallocates: going from 16 to
            // 17 makes room for 32.
            if (value > m_positions.Length) Array.Resize(ref m_positions, System.Math.Max(value, m_positions.Length * 2));
            // Shrinking keeps the array, so growing again shows the old positions until they are
            // overwritten.
            m_count = value;
        }
    }

    public void SetPosition(int index, Vector3 p)
    {
        // As unsigned, a negative index becomes huge, so one comparison rejects both ends.
        if ((uint)index < (uint)m_count) m_positions[index] = p;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)m_count ? m_positions[index] : Vector3.Zero;

    /// <summary>World position of a point, whatever the space.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return useWorldSpace ? p : transform.TransformPoint(p);
    }

    public float widthMultiplier
    {
        get => startWidth;
        set { startWidth = value; endWidth = value; }
    }

    public Color color
    {
        get => material.color;
        set => material.color = value;
    }
}
