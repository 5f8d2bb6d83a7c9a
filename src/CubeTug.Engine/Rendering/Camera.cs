/*
 * Converts between world points and screen pixels for a perspective view, working everything out
 * on each read from the transform, the lens fields and the Screen size. WorldToScreenPoint takes a
 * point through worldToCameraMatrix and projectionMatrix, then divides by W; ScreenPointToRay goes
 * the other way without a matrix, using the same half-angle tangent and aspect, so the two must
 * change together. The static main getter caches the camera it finds in s_main until that camera
 * is disabled or destroyed.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;
using CubeTug.Engine.Platform;

namespace CubeTug.Engine.Rendering;

/// <summary>A perspective camera; the one tagged "MainCamera" is <see cref="main"/>.</summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";
    static Camera? s_main;
    // the search runs again whenever the main camera goes away, so its list is kept
    static readonly List<Camera> s_search = new();

    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 500f;
    public Color backgroundColor = new(0.55f, 0.78f, 0.95f);
    public DepthTextureMode depthTextureMode;

    public static Camera? main
    {
        get
        {
            if (s_main is not null && s_main.isActiveAndEnabled) return s_main;
            s_main = null;
            World.Current.FindAll(s_search);
            for (int i = 0; i < s_search.Count; i++)
                if (s_search[i].CompareTag(MainCameraTag) && s_search[i].isActiveAndEnabled) { s_main = s_search[i]; break; }
            s_search.Clear();
            return s_main;
        }
    }

    public float aspect => Screen.height == 0 ? 1f : Screen.width / (float)Screen.height;

    /// <summary>View-space projection (left-handed, z forward) into normalised device coordinates.</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            // Cotangent of half the vertical angle: 60 degrees gives 1 / tan(30°), about 1.732.
            float f = 1f / MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
            float n = nearClipPlane, fa = farClipPlane;
            // Laid out for row vectors: the 1 in the third row copies view depth into W, and depth
            // maps to 0 at the near plane and 1 at the far plane.
            return new Matrix4x4(
                f / aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, fa / (fa - n), 1,
                0, 0, -n * fa / (fa - n), 0);
        }
    }

    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            // Rotation comes before translation because row vectors apply the left matrix first;
            // scale is left out, so it cannot distort the view.
            var m = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            return Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>Screen pixels (top-left origin) and depth along the view of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(v, 1f), projectionMatrix);
        // W equals view depth, so a point level with the camera would divide by about zero; it is
        // put far off screen instead. Points behind still get pixel coordinates, so callers must
        // check that Z is positive.
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(-1e6f, -1e6f, v.Z);
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        return new Vector3((x + 1f) * 0.5f * Screen.width, (1f - y) * 0.5f * Screen.height, v.Z);
    }

    /// <summary>World-space ray through a screen pixel.</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screen)
    {
        float x = screen.X / Screen.width * 2f - 1f;
        float y = 1f - screen.Y / Screen.height * 2f;
        float t = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        var dirView = new Vector3(x * t * aspect, y * t, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(dirView, transform.rotation));
        return (transform.position, dir);
    }

    protected internal override void OnDestroy()
    {
        if (s_main == this) s_main = null;
    }
}

[Flags]
public enum DepthTextureMode { None = 0, Depth = 1, DepthNormals = 2 }
