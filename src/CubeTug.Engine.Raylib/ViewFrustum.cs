using System.Numerics;

namespace CubeTug.Engine.Raylib;

/// <summary>
/// The six planes of a symmetric perspective view, each facing inward, for keeping whatever lies wholly
/// outside the view from being drawn. A sphere that touches the view counts as inside.
/// </summary>
internal struct ViewFrustum
{
    Vector4 m_left, m_right, m_bottom, m_top, m_near, m_far;

    /// <summary>Sets the view: camera position, looking direction and up (any frame, as long as the spheres share it).</summary>
    public void Set(Vector3 position, Vector3 forward, Vector3 up, float fovYDegrees, float aspect, float near, float far)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Normalize(Vector3.Cross(f, up));
        var u = Vector3.Cross(r, f);
        float tanY = MathF.Tan(fovYDegrees * MathF.PI / 360f);
        float tanX = tanY * aspect;
        // a side plane holds the camera, the up (or right) axis and the edge direction f ± r·tan
        m_left = Through(position, Vector3.Normalize(f * tanX + r));
        m_right = Through(position, Vector3.Normalize(f * tanX - r));
        m_bottom = Through(position, Vector3.Normalize(f * tanY + u));
        m_top = Through(position, Vector3.Normalize(f * tanY - u));
        m_near = Through(position + f * near, f);
        m_far = Through(position + f * far, -f);
    }

    static Vector4 Through(Vector3 point, Vector3 inward) => new(inward, -Vector3.Dot(inward, point));

    static float Distance(in Vector4 plane, Vector3 p) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W;

    /// <summary>False only when the sphere lies wholly outside one of the planes.</summary>
    public readonly bool Intersects(Vector3 centre, float radius)
    {
        float r = -radius;
        return Distance(m_left, centre) >= r && Distance(m_right, centre) >= r
            && Distance(m_bottom, centre) >= r && Distance(m_top, centre) >= r
            && Distance(m_near, centre) >= r && Distance(m_far, centre) >= r;
    }
}
