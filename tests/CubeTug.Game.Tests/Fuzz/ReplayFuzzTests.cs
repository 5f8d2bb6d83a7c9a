/*
 * Feeds damaged replay files to the decoder and to the command line, all but the hand-made ones
 * derived from one kept recording. ReadsOrIsRefused sorts each decode into read or cleanly
 * refused, and lets any other exception fail the test. Damage to the stored bytes tests the file's
 * own checks; damage to the decoded frames, encoded again, gets past the hash and reaches
 * playback. Fixed random seeds make the same damage come back on each run.
 */
using CubeTug.Engine.Replay;
using CubeTug.Game.Tests.Cli;
using CubeTug.Game.Tests.Replay;

namespace CubeTug.Game.Tests.Fuzz;

/// <summary>
/// Damaged replays: cut short, bytes changed in the file, frames changed under a hash that still matches, files
/// far too large. Each is refused with one line and exit 2, or (where the damage left a readable replay) played to its
/// end; nothing else escapes and nothing hangs.
/// </summary>
public sealed class ReplayFuzzTests
{
    /// <summary>
    /// Reads the file on each use, so a test may change the array it gets without touching
    /// another's.
    /// </summary>
    static byte[] Kept => File.ReadAllBytes(Path.Combine(KeptReplayTests.Folder, "pointer.ctreplay"));

    /// <summary>
    /// True when the bytes decode, false when they are refused with ReplayDamagedException, whose
    /// message must be a single line.
    /// </summary>
    static bool ReadsOrIsRefused(byte[] bytes)
    {
        try
        {
            ReplayFile.Decode(bytes);
            return true;
        }
        catch (ReplayDamagedException e)
        {
            Assert.DoesNotContain('\n', e.Message);
            return false;
        }
    }

    [Fact]
    public void Every_cut_short_file_is_refused()
    {
        var good = Kept;
        // The step grows with the length: each length up to 50 is tried, then every second one,
        // and around 1000 bytes every 21st, which keeps the start dense and the run short.
        for (int length = 0; length < good.Length; length += 1 + length / 50)
            Assert.False(ReadsOrIsRefused(good[..length]), $"cut to {length} of {good.Length} bytes");
    }

    [Fact]
    public void Changed_bytes_in_the_frames_are_always_refused_and_in_the_header_refused_or_read()
    {
        var random = new Random(23);
        var good = Kept;
        // The header's length is stored as four bytes at offset 9 and the header begins at 13, so
        // a 200-byte header puts the frames at 213.
        int framesStart = 13 + BitConverter.ToInt32(good, 9);
        int headerRead = 0;
        for (int i = 0; i < 3000; i++)
        {
            var bytes = (byte[])good.Clone();
            // half the files changed in the header, half in the deflated frames
            bool inHeader = i % 2 == 0;
            int changes = 1 + random.Next(4);
            for (int c = 0; c < changes; c++)
            {
                int at = inHeader ? random.Next(framesStart) : framesStart + random.Next(bytes.Length - framesStart);
                // XOR with 1 to 255, never 0, so each hit alters the byte it lands on.
                bytes[at] ^= (byte)(1 + random.Next(255));
            }
            bool read = ReadsOrIsRefused(bytes);
            Assert.False(read && !inHeader, $"file {i}: changed frames were read");
            if (read) headerRead++;
        }
        // a header still reads when only a number in it changed (a seed, a size): those play and differ
        Assert.True(headerRead < 300, $"{headerRead} of 1500 changed headers read");
    }

    [Fact]
    public void Changed_frames_under_a_matching_hash_are_refused_or_play_to_their_end()
    {
        var random = new Random(2027);
        var good = ReplayFile.Decode(Kept);
        var playable = new List<byte[]>();
        for (int i = 0; i < 2000; i++)
        {
            var body = (byte[])good.Body.Clone();
            int changes = 1 + random.Next(3);
            for (int c = 0; c < changes; c++) body[random.Next(body.Length)] = (byte)random.Next(256);
            // Encoding the changed body again gives it a hash that matches, so the hash cannot be
            // what refuses it.
            var bytes = ReplayFile.Encode(good.Header, body);
            // The decode comes first in the condition, so all 2000 files are tried even after four
            // have been kept for playing.
            if (ReadsOrIsRefused(bytes) && playable.Count < 4) playable.Add(bytes);
        }
        // many a changed byte is a different but well-formed frame (a pointer moved elsewhere): those play
        Assert.NotEmpty(playable);
        using var folder = new CliTestFolder();
        foreach (var bytes in playable)
        {
            string file = folder.File("changed.ctreplay");
            File.WriteAllBytes(file, bytes);
            var error = new StringWriter();
            int code = Program.Run(new[] { "--replay", file, "--headless" }, new StringWriter(), error);
            // The changed frames may lead to another outcome than the recorded one, so
            // ReplayDiffers is as good an end as Ok.
            Assert.True(code is ExitCodes.Ok or ExitCodes.ReplayDiffers, error.ToString());
        }
    }

    [Theory]
    [InlineData("empty", "it is not a replay file")]
    [InlineData("garbage", "it is not a replay file")]
    [InlineData("enormous", "over the 16 MB limit for a replay")]
    [InlineData("promises more than it holds", "it is cut short")]
    [InlineData("other format", "it has replay format 9; this build plays format 1")]
    [InlineData("a folder", "it is a folder")]
    [InlineData("a pipe", "it is a pipe or a device, not a file")]
    public void A_file_that_cannot_be_a_replay_is_refused_with_one_line_and_exit_2(string kind, string says)
    {
        using var folder = new CliTestFolder();
        string file = folder.File("bad.ctreplay");
        switch (kind)
        {
            case "empty": File.WriteAllBytes(file, Array.Empty<byte>()); break;
            case "garbage": File.WriteAllBytes(file, "this is a text file, not a replay\n"u8.ToArray()); break;
            case "enormous":
                // Starts with a good replay and is stretched to one byte over the limit, so it is
                // the size that gets it refused.
                using (var s = File.Create(file)) { s.Write(Kept); s.SetLength(ReplayFile.MaxFileBytes + 1); }
                break;
            case "promises more than it holds":
                var good = ReplayFile.Decode(Kept);
                // Drops the last 40 bytes of a well-formed file, leaving the header intact.
                File.WriteAllBytes(file, ReplayFile.Encode(good.Header, good.Body)[..^40]);
                break;
            case "a folder": Directory.CreateDirectory(file); break;
            case "a pipe":
                if (!OperatingSystem.IsLinux()) return;
                // Waits for mkfifo to finish so the pipe exists before the program opens the path.
                // On systems other than Linux the case ends above without checking anything.
                System.Diagnostics.Process.Start("mkfifo", file).WaitForExit();
                break;
            case "other format":
                var bytes = Kept;
                // Byte 8 holds the format number, which the expected message repeats.
                bytes[8] = 9;
                File.WriteAllBytes(file, bytes);
                break;
        }
        var error = new StringWriter();

        int code = Program.Run(new[] { "--replay", file, "--headless" }, new StringWriter(), error);

        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains(says, error.ToString());
        Assert.Single(error.ToString().Trim().Split('\n'));
    }
}
