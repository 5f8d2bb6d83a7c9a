/*
 * Checks how the water pool lays out its tiles and follows a level in steps of one tile length,
 * 200 units. The constructor builds a pool with three child tiles and a separate level transform
 * but does not call Follow, so each test decides when following starts. The tests then move the
 * level, run frames and compare the pool's position exactly, which works because the pool moves in
 * whole steps.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Platform;
using CubeTug.Game.Presentation;

namespace CubeTug.Game.Tests.Presentation;

public sealed class WaterPoolTests : IDisposable
{
    readonly GameHost m_host;
    readonly WaterPool m_pool;
    readonly GameObject[] m_tiles = new GameObject[3];
    readonly Transform m_level;

    public WaterPoolTests()
    {
        World.Reset();
        m_host = new GameHost(new HeadlessPlatform());
        using (World.Current.Construct())
        {
            var poolObject = new GameObject("WaterPool");
            m_pool = poolObject.AddComponent<WaterPool>();
            for (int i = 0; i < m_tiles.Length; i++)
            {
                // Tiles are children of the pool, so moving the pool carries them along while
                // their local places stay as laid out.
                m_tiles[i] = new GameObject("Tile" + i, poolObject.transform);
                // the scene's own places, which a loaded level replaces
                m_tiles[i].transform.localPosition = new Vector3(7f, 0f, -3f * i);
            }
            m_pool.m_waterElements = m_tiles;
            m_level = new GameObject("Level").transform;
        }
    }

    public void Dispose() => m_host.Shutdown();

    void Frames(int n) { for (int i = 0; i < n; i++) m_host.RunFrame(); }

    [Fact]
    public void Loading_a_level_lays_the_tiles_one_length_apart_and_starts_following()
    {
        Assert.False(m_pool.m_setup);
        m_pool.Follow(m_level);

        Assert.True(m_pool.m_setup);
        Assert.Same(m_level, m_pool.m_currentPlayerTransform);
        Assert.Equal(new Vector3(0f, 0f, 0f), m_tiles[0].transform.localPosition);
        Assert.Equal(new Vector3(0f, 0f, 200f), m_tiles[1].transform.localPosition);
        Assert.Equal(new Vector3(0f, 0f, 400f), m_tiles[2].transform.localPosition);
    }

    /// <summary>
    /// The band reaches 100 units to either side of the pool. A level at 250 moves the pool to 200,
    /// which leaves an offset of 50, inside the band, so the five further frames change nothing.
    /// </summary>
    [Theory]
    [InlineData(250f, 0f, 200f, 0f)]
    [InlineData(-250f, 0f, -200f, 0f)]
    [InlineData(0f, 120f, 0f, 200f)]
    [InlineData(100f, -100f, 0f, 0f)]   // on the band's edge: not beyond it
    public void A_level_outside_the_central_band_moves_the_pool_one_length_and_then_it_stays(float x, float z, float poolX, float poolZ)
    {
        m_level.position = new Vector3(x, 0f, z);
        m_pool.Follow(m_level);
        Frames(1);
        Assert.Equal(new Vector3(poolX, 0f, poolZ), m_pool.transform.position);
        Frames(5);
        Assert.Equal(new Vector3(poolX, 0f, poolZ), m_pool.transform.position);
    }

    /// <summary>
    /// On x the pool goes 200, 400, 600 and stops 50 short of 650. On z it goes -200, -400 and is
    /// then within 50 of -450, so that axis rests a frame earlier.
    /// </summary>
    [Fact]
    public void A_far_level_is_reached_one_step_per_axis_and_frame()
    {
        m_level.position = new Vector3(650f, 0f, -450f);
        m_pool.Follow(m_level);
        Frames(1);
        Assert.Equal(new Vector3(200f, 0f, -200f), m_pool.transform.position);
        Frames(1);
        Assert.Equal(new Vector3(400f, 0f, -400f), m_pool.transform.position);
        Frames(5);
        Assert.Equal(new Vector3(600f, 0f, -400f), m_pool.transform.position);
    }

    [Fact]
    public void After_the_level_end_the_pool_stays_put_until_a_retry()
    {
        m_pool.Follow(m_level);
        m_pool.OnLevelEnd(true);
        m_level.position = new Vector3(300f, 0f, 0f);
        Frames(3);
        Assert.Equal(Vector3.Zero, m_pool.transform.position);

        m_pool.OnRetry();
        Frames(1);
        // One step to 200 leaves the level exactly 100 away, on the edge of the band.
        Assert.Equal(new Vector3(200f, 0f, 0f), m_pool.transform.position);
    }

    /// <summary>
    /// Follow is not called here, so even a level 900 units away must move nothing.
    /// </summary>
    [Fact]
    public void Before_any_level_the_tiles_keep_the_scene_s_places()
    {
        m_level.position = new Vector3(900f, 0f, 900f);
        Frames(3);
        Assert.Equal(Vector3.Zero, m_pool.transform.position);
        Assert.Equal(new Vector3(7f, 0f, -3f), m_tiles[1].transform.localPosition);
    }
}
