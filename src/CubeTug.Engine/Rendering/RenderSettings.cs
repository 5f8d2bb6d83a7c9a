/*
 * Holds the scene's look as static state shared by the whole process, so values set for one scene
 * last until they are overwritten or Reset is called.
 */
using System.Numerics;
using CubeTug.Engine.Math;

namespace CubeTug.Engine.Rendering;

/// <summary>Scene-wide look: fog, ambient light and the sun.</summary>
public static class RenderSettings
{
    public static bool fog = true;
    public static Color fogColor = new(0.62f, 0.8f, 0.93f);
    public static float fogStartDistance = 30f;
    public static float fogEndDistance = 120f;
    public static Color ambientLight = new(0.45f, 0.47f, 0.52f);
    public static Color sunColor = new(1f, 0.97f, 0.92f);
    /// <summary>Direction the sunlight travels, in the world frame.</summary>
    public static Vector3 sunDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.5f));

    /// <summary>
    /// Repeats the literals of the field initialisers, so a changed default must be edited in both
    /// places.
    /// </summary>
    public static void Reset()
    {
        fog = true;
        fogColor = new(0.62f, 0.8f, 0.93f);
        fogStartDistance = 30f;
        fogEndDistance = 120f;
        ambientLight = new(0.45f, 0.47f, 0.52f);
    }
}
