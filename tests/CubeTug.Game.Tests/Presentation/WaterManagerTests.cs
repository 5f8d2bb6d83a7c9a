/*
 * Steps the water manager through frames of a headless game host and reads back the global shader
 * values, the fog colour and, by way of DrawnWater, the colour a material shows at a point. The
 * constructor resets the static world, render settings and callbacks before it builds one manager
 * with known colours, and Dispose shuts the host down and clears static state again. The timed
 * tests start a sweep, a fade or a move, step frames with RunSeconds and check values shortly
 * before or after a moment that matters.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Input;
using CubeTug.Engine.Math;
using CubeTug.Engine.Platform;
using CubeTug.Engine.Rendering;
using CubeTug.Game.Presentation;

namespace CubeTug.Game.Tests.Presentation;

public sealed class WaterManagerTests : IDisposable
{
    /// <summary>
    /// The four colours differ from one another, so a check for one of them can't be met by a value
    /// left over from another.
    /// </summary>
    static readonly Color Main = new(0.2f, 0.6f, 0.9f);
    static readonly Color Secondary = new(0.1f, 0.3f, 0.5f);
    static readonly Color Fog = new(0.8f, 0.5f, 0.5f);     // hue 0
    static readonly Color Sweep = new(0.2f, 0.9f, 0.2f);   // hue 1/3

    readonly HeadlessPlatform m_platform = new();
    readonly GameHost m_host;
    readonly WaterManager m_water;
    int m_coloured;
    readonly Action m_onColoured;

    public WaterManagerTests()
    {
        World.Reset();
        RenderSettings.Reset();
        RenderSettings.fogColor = Fog;
        RenderSettings.fogEndDistance = 120f;
        WaterManager.ClearCallbacks();
        m_onColoured = () => m_coloured++;
        WaterManager.onWaterColoured += m_onColoured;
        m_host = new GameHost(m_platform);
        // The colours are set before the construction scope closes. The Space test reads Main from
        // the shader without enabling the manager itself, so they must be in place when the
        // manager first enables.
        using (World.Current.Construct())
        {
            m_water = new GameObject("Water").AddComponent<WaterManager>();
            m_water.m_mainColor = Main;
            m_water.m_secondaryColor = Secondary;
        }
    }

    public void Dispose()
    {
        m_host.Shutdown();
        // The event is static: a handler left on it would keep this instance alive and go on
        // counting in later tests.
        WaterManager.ClearCallbacks();
        RenderSettings.Reset();
    }

    void RunSeconds(float s)
    {
        // Counts on 60 frames a second. Rounding rather than truncating keeps a product such as
        // 0.95 * 60 at 57 frames even if the float falls just short of it.
        int n = (int)MathF.Round(s * 60f);
        for (int i = 0; i < n; i++) m_host.RunFrame();
    }

    static void AssertClose(Color expected, Color actual)
    {
        Assert.Equal(expected.r, actual.r, 4);
        Assert.Equal(expected.g, actual.g, 4);
        Assert.Equal(expected.b, actual.b, 4);
        Assert.Equal(expected.a, actual.a, 4);
    }

    /// <summary>
    /// Hue runs from 0 to 1, so pure red is 0 and green 1/3.
    /// </summary>
    static float Hue(Color c)
    {
        Color.RGBToHSV(c, out float h, out _, out _);
        return h;
    }

    [Fact]
    public void Enabling_writes_the_base_colours_and_a_zero_distance_and_keeps_the_fog()
    {
        // A non-zero distance goes in first, so the zero read below can only come from enabling.
        // It is written through the manager's property id and read back by the shader's name,
        // which is spelt differently.
        Shader.SetGlobalFloat(WaterManager.ColouriseDistance, 5f);
        m_water.enabled = false;
        m_water.enabled = true;
        Assert.Equal(Main, Shader.GetGlobalColor("MainColor"));
        Assert.Equal(Secondary, Shader.GetGlobalColor("SecondaryColor"));
        Assert.Equal(0f, Shader.GetGlobalFloat("ColoriseDistance"));
        Assert.Equal(Fog, m_water.m_startFogColor);
        Assert.Equal(Shader.PropertyToID("ColoriseOrigin"), WaterManager.ColouriseOrigin);
    }

    [Fact]
    public void A_two_second_sweep_turns_the_fog_hue_in_its_second_half_and_colours_the_water_at_the_end()
    {
        m_water.ColouriseWaterRough(Sweep, new Vector3(1f, 2f, 3f), 2f);
        Assert.Equal(new Vector4(1f, 2f, 3f, 0f), Shader.GetGlobalVector("ColoriseOrigin"));
        // While the sweep runs, its colour sits in the secondary slot; the main colour changes
        // only at the end.
        Assert.Equal(Sweep, Shader.GetGlobalColor("SecondaryColor"));

        // 57 frames, just short of the half at 60, so the fog must be untouched.
        RunSeconds(0.95f);
        Assert.Equal(Fog, RenderSettings.fogColor);
        float distance = Shader.GetGlobalFloat("ColoriseDistance");
        // The shader value is the squared distance: full reach is 150 * 150 = 22500 and the bound
        // here 4500. At 0.95 s of 2 s the easing has covered 0.475 cubed, about 0.107.
        Assert.InRange(distance, 1f, 150f * 150f * 0.2f);   // in-cubic: little of the way at half time

        // Now at 1.45 s: the hue must have left 0 and not yet reached 1/3, while the main colour
        // and the event still wait for the end.
        RunSeconds(0.5f);
        float midHue = Hue(RenderSettings.fogColor);
        Assert.InRange(midHue, 0.01f, 1f / 3f - 0.01f);
        Assert.Equal(Main, Shader.GetGlobalColor("MainColor"));
        Assert.Equal(0, m_coloured);

        RunSeconds(0.6f);
        Assert.Equal(1f / 3f, Hue(RenderSettings.fogColor), 3);
        // Only the hue turns. Fog's saturation of 0.375 and value of 0.8 stay, so the fog ends
        // near (0.5, 0.8, 0.5) and not on the sweep colour itself.
        Color.RGBToHSV(RenderSettings.fogColor, out _, out float s, out float v);
        Color.RGBToHSV(Fog, out _, out float s0, out float v0);
        Assert.Equal(s0, s, 3);
        Assert.Equal(v0, v, 3);
        Assert.Equal(150f * 150f, Shader.GetGlobalFloat("ColoriseDistance"), 1);
        Assert.Equal(Sweep, Shader.GetGlobalColor("MainColor"));
        Assert.Equal(1, m_coloured);

        RunSeconds(1f);
        Assert.Equal(1, m_coloured);
    }

    [Fact]
    public void Overlapping_sweeps_each_end_on_their_own_colour()
    {
        var red = new Color(0.9f, 0.1f, 0.1f);
        var green = new Color(0.1f, 0.9f, 0.1f);
        var water = new Material("Water", "Water", Main);
        var origin = new Vector3(0f, 0f, 0f);
        // reach is 150 units; at 1 s into the 4 s in-cubic sweep it is about 2 units
        var outside = new Vector3(149f, 0f, 0f);

        // Red runs from 0 to 2 s and green from 1 to 5 s, so green starts before red has ended and
        // must not take over red's result outside its own radius.
        m_water.ColouriseWaterRough(red, origin, 2f);
        RunSeconds(1f);
        m_water.ColouriseWaterRough(green, origin, 4f);
        RunSeconds(1.1f);
        DrawnWater.AssertNear(red, DrawnWater.At(water, outside), "at 2.1 s, outside the green sweep");
        DrawnWater.AssertNear(green, DrawnWater.At(water, origin), "at 2.1 s, inside the green sweep");

        // At 4.9 s green is 3.9 s into its 4 s: 0.975 cubed is about 0.927, or 139 units, still
        // short of the point at 149.
        RunSeconds(2.8f);
        DrawnWater.AssertNear(red, DrawnWater.At(water, outside), "at 4.9 s");
        RunSeconds(0.2f);
        DrawnWater.AssertNear(green, DrawnWater.At(water, outside), "at 5.1 s");
        Assert.Equal(2, m_coloured);
    }

    [Fact]
    public void Resetting_an_unset_water_fades_from_the_water_s_own_colour_to_the_boss_colour()
    {
        var boss = new Color(0.5f, 0.1f, 0.3f);
        m_water.m_bossWaterColor = boss;
        var own = new Color(0.1f, 0.7f, 0.8f);
        var water = new Material("Water", "Water", own);
        // A clear main colour stands for water not yet coloured; the material then shows its own
        // colour, and the fade has to start from that.
        Shader.SetGlobalColor(WaterManager.MainColor, Color.Clear);
        m_water.ResetWaterColor(Vector3.Zero, 2f);
        DrawnWater.AssertNear(own, DrawnWater.At(water, Vector3.Zero), "at the start");
        RunSeconds(1f);
        // in-out-sine is halfway at half time: halfway between the two, not darker than both
        var half = new Color((own.r + boss.r) / 2f, (own.g + boss.g) / 2f, (own.b + boss.b) / 2f);
        // For these two colours the halfway point is (0.3, 0.4, 0.55).
        DrawnWater.AssertNear(half, DrawnWater.At(water, Vector3.Zero), "at 1 s");
        RunSeconds(1.1f);
        DrawnWater.AssertNear(boss, DrawnWater.At(water, Vector3.Zero), "at the end");
    }

    [Fact]
    public void Reset_fades_the_water_to_the_boss_colour_and_the_fog_back_over_two_seconds()
    {
        m_water.m_bossWaterColor = new Color(0.5f, 0.1f, 0.3f);
        // The manager took Fog as its start colour when it was enabled, so changing the fog now
        // gives the reset something to fade back from.
        RenderSettings.fogColor = Sweep;
        Shader.SetGlobalFloat(WaterManager.ColouriseDistance, 40f);
        // The 10 passed here does not stretch the fade: fog and water are both checked as finished
        // after 2.1 s.
        m_water.ResetWaterColor(Vector3.Zero, 10f);
        Assert.Equal(0f, Shader.GetGlobalFloat("ColoriseDistance"));
        RunSeconds(1f);
        Assert.NotEqual(Fog, RenderSettings.fogColor);
        RunSeconds(1.1f);
        AssertClose(Fog, RenderSettings.fogColor);
        AssertClose(new Color(0.5f, 0.1f, 0.3f), Shader.GetGlobalColor("MainColor"));
    }

    [Fact]
    public void Space_swaps_the_base_colours_for_the_next_enable_and_twice_restores_them()
    {
        // The key is released for a frame of its own, so that the second press further down counts
        // as a new one.
        m_platform.KeyDown(KeyCode.Space);
        m_host.RunFrame();
        m_platform.KeyUp(KeyCode.Space);
        m_host.RunFrame();
        Assert.Equal(Secondary, m_water.m_mainColor);
        Assert.Equal(Main, m_water.m_secondaryColor);
        // the water still shows the old colours until the manager is enabled again
        Assert.Equal(Main, Shader.GetGlobalColor("MainColor"));

        m_platform.KeyDown(KeyCode.Space);
        m_host.RunFrame();
        m_platform.KeyUp(KeyCode.Space);
        m_host.RunFrame();
        Assert.Equal(Main, m_water.m_mainColor);
        Assert.Equal(Secondary, m_water.m_secondaryColor);
    }

    [Fact]
    public void Lowering_the_water_ends_two_units_under_the_point()
    {
        m_water.transform.position = new Vector3(4f, 0f, 5f);
        m_water.MoveWaterVertically(new Vector3(0f, -3f, 0f), 1f);
        RunSeconds(1.1f);
        // The height is the point's -3 less 2. The x and z are the water's own 4 and 5, not the
        // point's zeros.
        Assert.Equal(new Vector3(4f, -5f, 5f), m_water.transform.position);
    }
}
