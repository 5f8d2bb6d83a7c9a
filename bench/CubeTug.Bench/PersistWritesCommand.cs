using System.Diagnostics;
using CubeTug.Engine.Storage;
using CubeTug.Game.Persistence;
using CubeTug.Game.Services;

namespace CubeTug.Bench;

/// <summary>
/// "persist-writes [N]": bytes allocated and time taken by each write the game makes between two
/// matches (the progress record, the settings store, an analytics event), N of each into a scratch
/// folder after a warm-up, on the real file system.
/// </summary>
public static class PersistWritesCommand
{
    public static int Run(string[] args)
    {
        int n = args.Length > 1 && int.TryParse(args[1], out int c) && c > 0 ? c : 2000;
        string data = Program.ScratchFolder("persist");
        PersistentStorage.Configure(data);
        var record = new SavedDatas { sessionCount = 3, softCurrency = 12345, level = 7 };
        var prefs = new PlayerPrefDatas();
        var analytics = new LocalAnalytics(data);
        var gameDatas = new GameDatas();
        gameDatas.savedDatas.level = 7;

        Measure("progress record (SavedDatas.SaveDatas)", n, () => { record.xp++; SavedDatas.SaveDatas(record); });
        Measure("settings store (PlayerPrefDatas.SaveDatas)", n, () => prefs.SaveDatas());
        Measure("both, as after a win (GameDatas.SaveDatas)", n, () => { gameDatas.level++; gameDatas.SaveDatas(); });
        Measure("analytics progression event", n, () => analytics.ProgressionEvent(ProgressionStatus.Complete, "7", "", -1));
        Measure("analytics design event", n, () => analytics.DesignEvent("PlayButton", "clicked"));
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        return 0;
    }

    static void Measure(string what, int n, Action write)
    {
        for (int i = 0; i < 50; i++) write();
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) write();
        double micros = watch.Elapsed.TotalMilliseconds * 1000.0 / n;
        double bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - a0) / n;
        Console.WriteLine($"{what}: {bytes:F0} B and {micros:F0} us a write ({n} writes)");
    }
}
