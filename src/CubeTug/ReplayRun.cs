/*
 * Replays a recorded session and turns the result into an exit code. Run reads the file, asks
 * Refusal whether this build can play it, then unpacks the recorded start files into a temporary
 * folder and hands GameRunner a copy of the options pointing there. A ReplayPlayback, attached as
 * the host's tap, does the comparing, and Run reads its findings once the game has ended. Nothing
 * is written to disk until Refusal has passed, and the folder is deleted however the run ends.
 */
using CubeTug.Engine.Diagnostics;
using CubeTug.Engine.Replay;

namespace CubeTug;

/// <summary>
/// <c>--replay FILE</c>: checks the file whole, starts the session it recorded from the files it kept (in a
/// folder of its own, so the player's save is never touched) and plays its frames, comparing every hash.
/// </summary>
public static class ReplayRun
{
    public static int Run(GameOptions options, TextWriter output, TextWriter error)
    {
        string path = options.Replay!;
        ReplayData replay;
        try
        {
            replay = ReplayFile.Read(path);
        }
        catch (ReplayDamagedException e)
        {
            error.WriteLine($"cubetug: the replay {path} cannot be played: {e.Message}.");
            return ExitCodes.BadArguments;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"cubetug: the replay {path} cannot be read: {(e is UnauthorizedAccessException ? "permission denied" : e.Message)}");
            return ExitCodes.BadArguments;
        }
        // Must come before the files are written below: it limits their names to
        // ReplaySession.StartFiles, and those names become paths.
        if (Refusal(replay.Header) is string why)
        {
            error.WriteLine($"cubetug: the replay {path} cannot be played: {why}.");
            return ExitCodes.BadArguments;
        }

        string folder = Path.Combine(Path.GetTempPath(), "cubetug-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var (name, bytes) in replay.Header.files) File.WriteAllBytes(Path.Combine(folder, name), bytes);
            ReplayPlayback? playback = null;
            // Replay stays set in the copy, so ReplaySession does not rotate the ring for this
            // run. OnHost assigns playback, which stays null if the run ends before calling it.
            var run = options with
            {
                DataDir = folder,
                Seed = replay.Header.seed,
                GameplayVersion = replay.Header.gameplayVersion,
                Debug = replay.Header.debug,
                Width = replay.Header.width,
                Height = replay.Header.height,
                WindowSizeGiven = true,
                Autoplay = false,
                OnHost = host => host.Tap = playback = new ReplayPlayback(replay, CubeTug.Game.Flow.MatchStateHash.Compute),
            };
            int code;
            // Mismatch, Frames and HashesCompared are read after this Dispose, so they have to
            // outlive it.
            try { code = GameRunner.Run(run, output, error); }
            finally { playback?.Dispose(); }
            // Reads as (neither Ok nor SaveFailed) or no playback. A failed save only concerns the
            // temporary folder, so the comparison still counts.
            if (code != ExitCodes.Ok && code != ExitCodes.SaveFailed || playback is null) return code;
            if (playback.Mismatch is var (frame, recorded, replayed))
            {
                // The frame index counts from zero. Were the interval 60, a mismatch at index 119
                // gives 60, the last matching hash; at index 59 it gives 0, so there was none
                // before.
                long matched = frame + 1 - ReplayFrames.HashInterval;
                error.WriteLine($"cubetug: the replay differs from its recording at frame {frame + 1}: state hash {recorded:x8} recorded, {replayed:x8} replayed ({(matched > 0 ? $"the same at frame {matched}" : "the first hash")}).");
                return ExitCodes.ReplayDiffers;
            }
            // Ending early is still Ok, because each hash compared so far agreed.
            if (playback.Frames < replay.Header.frames)
            {
                output.WriteLine($"replay stopped at frame {playback.Frames} of {replay.Header.frames}; the {playback.HashesCompared} state hashes up to there matched");
                return ExitCodes.Ok;
            }
            output.WriteLine($"replay matched: {replay.Header.frames} frames, {playback.HashesCompared} state hashes{(replay.Header.cutShort ? " (the recording was cut short at its size limit)" : "")}");
            return ExitCodes.Ok;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException e) { Log.Warning($"The replay's folder {folder} could not be removed: {e.Message}"); }
        }
    }

    /// <summary>Why this build cannot play a replay it has read, or null: another version, other content, files it does not know.</summary>
    public static string? Refusal(ReplayHeader header)
    {
        string version = GameCommandLine.VersionText();
        if (header.gameVersion != version) return $"it was recorded by version {header.gameVersion}; this is version {version}";
        string content = ContentHash.Of(Startup.ContentDirectory);
        if (header.contentHash != content) return $"it was recorded over other content (content hash {header.contentHash}; this build's is {content})";
        // Only unknown names are refused; a start file absent from the header is accepted, since
        // recording skips files that do not exist.
        foreach (string name in header.files.Keys)
            if (Array.IndexOf(ReplaySession.StartFiles, name) < 0) return $"it carries a file this build does not start from ({name})";
        return null;
    }
}
