using CubeTug.Engine.Storage;
using CubeTug.Game.App;
using CubeTug.Game.Persistence;
using CubeTug.Game.Tests.App;
using CubeTug.Game.Tests.Persistence;

namespace CubeTug.Game.Tests.Faults;

/// <summary>Writes that fail while the whole game runs: nothing is lost, nothing escapes, the next save gets through.</summary>
public sealed class SaveFaultTests : IDisposable
{
    readonly TestDataFolder m_folder = new();

    public void Dispose()
    {
        AtomicFile.FaultInjector = null;
        m_folder.Dispose();
    }

    ulong SavedSoftCurrency() => SaveFileCodec.Decode(File.ReadAllBytes(m_folder.SavePath)).softCurrency;

    static void FailEveryWrite(string message) => AtomicFile.FaultInjector = _ => throw new IOException(message);

    [Theory]
    [InlineData("No space left on device")]
    [InlineData("Input/output error")]
    public void A_failed_deferred_save_keeps_the_old_file_and_dirty_and_a_later_one_gets_through(string failure)
    {
        using (var game = new GameTestHost(m_folder))
        {
            game.RunToMainScene();
            var datas = ApplicationManager.datas;
            datas.softCurrency = 111;
            ApplicationManager.SaveGameDatas();
            game.Run(90);
            Assert.Equal(111ul, SavedSoftCurrency());

            FailEveryWrite(failure);
            datas.softCurrency = 222;
            ApplicationManager.SaveGameDatas();
            game.Run(200);   // the deferred save and a retry, both failing

            Assert.Equal(111ul, SavedSoftCurrency());
            Assert.True(datas.dirty);
            Assert.Equal(0, game.errorsLogged);
            Assert.Contains(m_folder.Warnings, w => w.Contains(failure));
            Assert.False(File.Exists(m_folder.SavePath + AtomicFile.TempSuffix));

            AtomicFile.FaultInjector = null;
            game.Run(90);   // the retry gets through on its own

            Assert.Equal(222ul, SavedSoftCurrency());
            Assert.False(datas.dirty);
        }
    }

    [Fact]
    public void Pause_and_quit_with_a_full_disk_lose_only_what_was_never_written()
    {
        using (var game = new GameTestHost(m_folder))
        {
            game.RunToMainScene();
            ApplicationManager.datas.softCurrency = 333;
            game.platform.SetFocus(false);
            game.Run(2);
            Assert.Equal(333ul, SavedSoftCurrency());

            FailEveryWrite("No space left on device");
            ApplicationManager.datas.softCurrency = 444;
            game.platform.SetFocus(true);
            game.Run(2);
            game.platform.SetFocus(false);
            game.Run(2);
            Assert.Equal(0, game.errorsLogged);
            game.host.Shutdown();   // the quit path saves, and fails again
            Assert.Equal(0, game.errorsLogged);
        }
        Assert.Equal(333ul, SavedSoftCurrency());

        AtomicFile.FaultInjector = null;
        using (var game = new GameTestHost(m_folder))
        {
            game.RunToMainScene();
            Assert.Equal(333ul, ApplicationManager.datas.softCurrency);
            Assert.Equal(0, game.errorsLogged);
        }
    }

    [Fact]
    public void A_preference_store_that_does_not_parse_starts_the_game_on_default_settings_with_the_progress_kept()
    {
        File.WriteAllBytes(m_folder.SavePath, SaveFileCodec.Encode(new SavedDatas { levelProgression = 7, softCurrency = 55, sessionCount = 3 }));
        File.WriteAllText(m_folder.PrefsPath, "{\"a\": [1, 2,, }");

        using var game = new GameTestHost(m_folder);
        game.RunToMainScene();

        var datas = ApplicationManager.datas;
        Assert.Equal(7, datas.levelProgression);
        Assert.Equal(55ul, datas.softCurrency);
        Assert.True(datas.isSoundActive);
        Assert.Equal(1f, datas.musicVolume);
        Assert.Equal(7, SaveFileCodec.Decode(File.ReadAllBytes(m_folder.SavePath)).levelProgression);
        Assert.Equal(0, game.errorsLogged);
    }
}
