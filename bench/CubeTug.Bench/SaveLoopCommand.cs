using CubeTug.Engine.Storage;
using CubeTug.Game.Persistence;

namespace CubeTug.Bench;

/// <summary>Saves the progress record over and over into DIR until killed, printing "saved N" after each: the child process of the kill test.</summary>
public static class SaveLoopCommand
{
    public static int Run(string[] args)
    {
        if (args.Length < 2) { Console.Error.WriteLine("usage: save-loop DIR"); return 2; }
        PersistentStorage.Configure(args[1]);
        Directory.CreateDirectory(PersistentStorage.persistentDataPath);
        var record = new SavedDatas();
        for (uint n = 1; ; n++)
        {
            record.sessionCount = n;
            record.softCurrency = n * 1000UL;
            // a longer record now and then, so that the kill also meets files of another size
            record.xp = n % 7 == 0 ? ulong.MaxValue - n : n;
            SavedDatas.SaveDatas(record);
            // each save told, so that the kill test picks its moment by saves done, not by a clock
            Console.Out.WriteLine("saved " + n);
            Console.Out.Flush();
        }
    }
}
