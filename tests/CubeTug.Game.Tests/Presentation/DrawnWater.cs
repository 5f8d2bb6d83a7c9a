using System.Numerics;
using CubeTug.Engine.Math;
using CubeTug.Engine.Rendering;
using CubeTug.Game.Presentation;

namespace CubeTug.Game.Tests.Presentation;

/// <summary>
/// The water's colour at a point before light and fog, worked out from the material and the shader's
/// globals the way the water shader combines them: "MainColor" over the material's colour by its alpha,
/// and inside the sweep "SecondaryColor" over that.
/// </summary>
static class DrawnWater
{
    public static Color At(Material material, Vector3 point)
    {
        var main = Shader.GetGlobalColor(WaterManager.MainColor);
        var rest = Over(material.color, main);
        var o = Shader.GetGlobalVector(WaterManager.ColouriseOrigin);
        var d = point - new Vector3(o.X, o.Y, o.Z);
        if (d.LengthSquared() < Shader.GetGlobalFloat(WaterManager.ColouriseDistance))
            rest = Over(rest, Shader.GetGlobalColor(WaterManager.SecondaryColor));
        return rest;
    }

    static Color Over(Color under, Color top)
    {
        float a = System.Math.Clamp(top.a, 0f, 1f);
        return new Color(under.r + (top.r - under.r) * a, under.g + (top.g - under.g) * a, under.b + (top.b - under.b) * a, 1f);
    }

    public static void AssertNear(Color expected, Color actual, string what)
    {
        bool near = MathF.Abs(expected.r - actual.r) < 0.01f && MathF.Abs(expected.g - actual.g) < 0.01f && MathF.Abs(expected.b - actual.b) < 0.01f;
        Assert.True(near, $"{what}: expected ({expected.r:F3}, {expected.g:F3}, {expected.b:F3}), drawn ({actual.r:F3}, {actual.g:F3}, {actual.b:F3})");
    }
}
