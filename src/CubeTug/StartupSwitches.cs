namespace CubeTug;

/// <summary>
/// Which of the start's mechanisms run, so that each one's gain can be measured alone: the environment variable
/// <c>CUBETUG_STARTUP_OFF</c> lists those switched off, separated by commas (a measuring aid, not a player's option).
/// </summary>
internal sealed class StartupSwitches
{
    public const string Variable = "CUBETUG_STARTUP_OFF";

    /// <summary>The names the variable takes, one a mechanism.</summary>
    public static readonly string[] Names = { WindowName, ProfileName, WorkersName };

    public const string WindowName = "window", ProfileName = "profile", WorkersName = "workers";

    /// <summary>The window opened ahead, hidden, on the main thread while the start runs on a start-up thread.</summary>
    public bool WindowAhead { get; private init; } = true;

    /// <summary>The compiled methods recorded in the data folder and compiled ahead from that record on the next start.</summary>
    public bool Profile { get; private init; } = true;

    /// <summary>The content files read, the fonts rasterised and the tune synthesised on workers.</summary>
    public bool Workers { get; private init; } = true;

    /// <summary>Everything on.</summary>
    public static readonly StartupSwitches AllOn = new();

    /// <summary>The process's switches, read once; a name it does not know is said on <paramref name="error"/> and ignored.</summary>
    public static StartupSwitches FromEnvironment(TextWriter error) => s_process ??= Parse(Environment.GetEnvironmentVariable(Variable), error);

    static StartupSwitches? s_process;

    public static StartupSwitches Parse(string? off, TextWriter error)
    {
        if (string.IsNullOrWhiteSpace(off)) return AllOn;
        bool window = true, profile = true, workers = true;
        foreach (var part in off.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            switch (part.ToLowerInvariant())
            {
                case WindowName: window = false; break;
                case ProfileName: profile = false; break;
                case WorkersName: workers = false; break;
                default: error.WriteLine($"cubetug: {Variable} names no start-up mechanism \"{part}\" (known: {string.Join(", ", Names)}); ignored"); break;
            }
        }
        return new StartupSwitches { WindowAhead = window, Profile = profile, Workers = workers };
    }
}
