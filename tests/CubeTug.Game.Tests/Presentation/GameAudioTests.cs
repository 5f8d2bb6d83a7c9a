/*
 * Checks the generated sounds and how GameAudio plays them, with no sound device.
 * HeadlessPlatform's SilentAudio records the last clip and the number of plays, and the tests read
 * those after stepping a frame or calling the static GameAudio.Play. SoundBank is static and keeps
 * its clips from test to test, so the test that measures preparation first makes it forget its
 * effects.
 */
using CubeTug.Engine.Audio;
using CubeTug.Engine.Core;
using CubeTug.Engine.Platform;
using CubeTug.Game.Presentation;

namespace CubeTug.Game.Tests.Presentation;

public sealed class GameAudioTests : IDisposable
{
    readonly HeadlessPlatform m_platform = new();
    readonly GameHost m_host;

    public GameAudioTests()
    {
        World.Reset();
        m_host = new GameHost(m_platform);
    }

    public void Dispose() => m_host.Shutdown();

    [Fact]
    public void Every_sound_is_made_once_is_audible_and_never_clips()
    {
        foreach (var id in Enum.GetValues<SoundId>())
        {
            var clip = SoundBank.Get(id);
            Assert.Same(clip, SoundBank.Get(id));
            Assert.Equal(id.ToString(), clip.name);
            Assert.InRange(clip.length, 0.02f, 1.5f);
            int peak = 0;
            // Widened to int first: a sample of -32768 then gives 32768 and fails the range below,
            // where Math.Abs on a short would throw. The lower bound of 8000 is about a quarter of
            // full scale.
            foreach (var s in clip.samples) peak = System.Math.Max(peak, System.Math.Abs((int)s));
            Assert.InRange(peak, 8000, short.MaxValue);
        }
        var music = SoundBank.music;
        Assert.InRange(music.length, 4f, 15f);
        // the loop starts and ends quietly, so the seam does not click
        Assert.InRange(System.Math.Abs((int)music.samples[^1]), 0, 1500);
    }

    [Fact]
    public void The_tune_plays_in_the_music_group_and_effects_in_the_sfx_group_without_a_device()
    {
        GameAudio audio;
        using (World.Current.Construct()) audio = new GameObject("Audio").AddComponent<GameAudio>();
        // Read before the first frame, because that frame starts the tune. The tune and the merge
        // then make the two plays expected below.
        int before = m_platform.SilentAudio.PlayCount;
        m_host.RunFrame();
        Assert.Equal(SoundBank.MusicName, m_platform.SilentAudio.LastClip);
        Assert.Equal("Music", audio.musicSource.outputGroup);
        Assert.True(audio.musicSource.loop);

        GameAudio.Play(SoundId.Merge);
        Assert.Equal("Merge", m_platform.SilentAudio.LastClip);
        Assert.Equal(before + 2, m_platform.SilentAudio.PlayCount);
        var sources = new List<AudioSource>();
        audio.gameObject.GetComponents(sources);
        // The object holds several sources, so the effect is searched for by clip and group rather
        // than taken from a fixed position.
        Assert.Contains(sources, s => s.clip?.name == "Merge" && s.outputGroup == "Sfx");
    }

    [Fact]
    public void The_first_win_of_a_run_finds_its_sound_made_beside_the_game_not_in_its_own_frame()
    {
        SoundBank.ForgetEffectsForTests();
        using (World.Current.Construct()) new GameObject("Audio").AddComponent<GameAudio>();
        m_host.RunFrame();
        // waited for, not joined: joining a task that has not started yet runs it on this thread
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!SoundBank.effectsPrepared && waited.Elapsed.TotalSeconds < 60) Thread.Sleep(1);
        Assert.True(SoundBank.effectsPrepared);

        // This counter covers the calling thread alone, so samples made on another thread do not
        // show. Had Play made the win sound itself, its 52 KB would be far over the 4096 allowed.
        long before = GC.GetAllocatedBytesForCurrentThread();
        GameAudio.Play(SoundId.Win);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // the win's samples alone are 52 KB; what is left is its source and clip
        Assert.InRange(bytes, 0, 4096);
        Assert.Equal("Win", m_platform.SilentAudio.LastClip);
    }

    /// <summary>
    /// No GameAudio is added to the world here, so the static Play has to return without reaching
    /// the platform or throwing.
    /// </summary>
    [Fact]
    public void Without_an_instance_playing_an_effect_does_nothing()
    {
        int before = m_platform.SilentAudio.PlayCount;
        GameAudio.Play(SoundId.Shot);
        Assert.Equal(before, m_platform.SilentAudio.PlayCount);
    }
}
