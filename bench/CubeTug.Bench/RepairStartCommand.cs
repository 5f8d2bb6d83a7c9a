using CubeTug.Engine.Storage;
using CubeTug.Game.Persistence;

namespace CubeTug.Bench;

/// <summary>
/// Loads the stored data in DIR as a start does (repairing what is damaged there) and then waits to be
/// killed: the child process of the repair kill test. A first load in a scratch folder of the same
/// shape compiles the code, so the kill lands in the repair itself rather than in its warm-up. Each copy
/// aside and each write waits a few milliseconds first, as on a slow disk, so that random kills meet
/// every step of the repair.
/// </summary>
public static class RepairStartCommand
{
    public const int StepMilliseconds = 8;

    public static int Run(string[] args)
    {
        if (args.Length < 2) { Console.Error.WriteLine("usage: repair-start DIR"); return 2; }
        string warm = Program.ScratchFolder("repair-warm");
        File.WriteAllBytes(Path.Combine(warm, SavedDatas.FILENAME), new byte[] { 0, 1, 2 });
        File.WriteAllBytes(Path.Combine(warm, SavedDatas.FILENAME + AtomicFile.BackupSuffix), SaveFileCodec.Encode(new SavedDatas { level = 1 }));
        File.WriteAllText(Path.Combine(warm, PreferenceStore.FileName), "{");
        File.WriteAllText(Path.Combine(warm, PreferenceStore.FileName + AtomicFile.BackupSuffix), "{\"int\":{}}");
        PersistentStorage.Configure(warm);
        new GameDatas().LoadDatas();

        PersistentStorage.Configure(args[1]);
        DamagedFile.FaultInjector = _ => Thread.Sleep(StepMilliseconds);
        AtomicFile.FaultInjector = _ => Thread.Sleep(StepMilliseconds);
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        new GameDatas().LoadDatas();
        Console.Out.WriteLine("repaired");
        Console.Out.Flush();
        Directory.Delete(warm, recursive: true);
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }
}
