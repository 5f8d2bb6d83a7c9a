namespace CubeTug;

/// <summary>The process exit codes.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    public const int Failure = 1;
    public const int BadArguments = 2;
    public const int BadContent = 3;
    /// <summary>The game ran and quit, but its last save (the quit save) did not reach the disk.</summary>
    public const int SaveFailed = 4;
    /// <summary>The display went away during the run (the X server ended): the quit path ran and saved, then the game ended.</summary>
    public const int DisplayLost = 5;
    /// <summary>A replay played, and its match state came out other than its recording's.</summary>
    public const int ReplayDiffers = 6;
}
