/*
 * Pins the timing of a figure's hop by comparing a run of the real game, row by row, with a stored
 * table of text lines. The test starts the same JumpingMovement coroutine for two figures of the
 * player's line, one moving up a place and one going to the cannon seat, then steps the world one
 * frame at a time. Row turns a figure's position, height scale and body roll into a line in the
 * table's format. The frame at which the cannon may shoot again is added as the last line, so
 * movement and cooldown are checked by one comparison.
 */
using System.Globalization;
using System.Numerics;
using CubeTug.Game.Match;

namespace CubeTug.Game.Tests.Match;

/// <summary>
/// The waiting line's hop, frame by frame: crouch, the arc along the jump curve, the landing and,
/// for the player's figure in the cannon, the cooldown before the next shot. The table was taken
/// from the hop as first written, so a reworked hop keeps every frame of it.
/// </summary>
public sealed class HopTimingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test boots its own world and
    /// Dispose tears it down.
    /// </summary>
    readonly MatchWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    // frame: x, y, z, scale y, body roll (z degrees); the figure three places back, then the one hopping into the cannon
    static readonly string[] s_lineHop =
    {
        "0: 3.500 0.650 -26.500 1.000 0.0",
        "0: -1.000 0.650 -26.500 1.000 0.0",
        "1: 3.500 0.677 -26.500 0.973 0.0",
        "1: -1.000 0.677 -26.500 0.973 0.0",
        "2: 3.500 0.702 -26.500 0.948 0.0",
        "2: -1.000 0.702 -26.500 0.948 0.0",
        "3: 3.500 0.726 -26.500 0.924 0.0",
        "3: -1.000 0.726 -26.500 0.924 0.0",
        "4: 3.500 0.749 -26.500 0.901 0.0",
        "4: -1.000 0.749 -26.500 0.901 0.0",
        "8: 3.500 0.823 -26.500 0.827 0.0",
        "8: -1.000 0.823 -26.500 0.827 0.0",
        "12: 3.500 0.872 -26.500 0.778 0.0",
        "12: -1.000 0.872 -26.500 0.778 0.0",
        "16: 3.500 0.897 -26.500 0.753 0.0",
        "16: -1.000 0.897 -26.500 0.753 0.0",
        "20: 3.375 0.956 -26.500 0.826 30.0",
        "20: -1.125 1.935 -26.367 0.826 30.0",
        "24: 3.125 1.400 -26.500 0.937 90.0",
        "24: -1.375 3.837 -26.100 0.937 90.0",
        "28: 2.875 1.622 -26.500 0.993 150.0",
        "28: -1.625 4.851 -25.833 0.993 150.0",
        "32: 2.625 1.622 -26.500 1.000 210.0",
        "32: -1.875 4.976 -25.567 1.000 210.0",
        "36: 2.375 1.400 -26.500 1.000 270.0",
        "36: -2.125 4.213 -25.300 1.000 270.0",
        "40: 2.125 0.956 -26.500 1.000 330.0",
        "40: -2.375 2.560 -25.033 1.000 330.0",
        "44: 2.000 0.650 -26.500 1.000 0.0",
        "44: -2.500 1.400 -24.900 1.000 0.0",
        "48: 2.000 0.650 -26.500 1.000 0.0",
        "48: -2.500 1.400 -24.900 1.000 0.0",
        "52: 2.000 0.650 -26.500 1.000 0.0",
        "52: -2.500 1.400 -24.900 1.000 0.0",
        "56: 2.000 0.650 -26.500 1.000 0.0",
        "56: -2.500 1.400 -24.900 1.000 0.0",
        "60: 2.000 0.650 -26.500 1.000 0.0",
        "60: -2.500 1.400 -24.900 1.000 0.0",
        "64: 2.000 0.650 -26.500 1.000 0.0",
        "64: -2.500 1.400 -24.900 1.000 0.0",
        "68: 2.000 0.650 -26.500 1.000 0.0",
        "68: -2.500 1.400 -24.900 1.000 0.0",
        "72: 2.000 0.650 -26.500 1.000 0.0",
        "72: -2.500 1.400 -24.900 1.000 0.0",
        "76: 2.000 0.650 -26.500 1.000 0.0",
        "76: -2.500 1.400 -24.900 1.000 0.0",
        "80: 2.000 0.650 -26.500 1.000 0.0",
        "80: -2.500 1.400 -24.900 1.000 0.0",
        "84: 2.000 0.650 -26.500 1.000 0.0",
        "84: -2.500 1.400 -24.900 1.000 0.0",
        "88: 2.000 0.650 -26.500 1.000 0.0",
        "88: -2.500 1.400 -24.900 1.000 0.0",
        "92: 2.000 0.650 -26.500 1.000 0.0",
        "92: -2.500 1.400 -24.900 1.000 0.0",
        "96: 2.000 0.650 -26.500 1.000 0.0",
        "96: -2.500 1.400 -24.900 1.000 0.0",
        "100: 2.000 0.650 -26.500 1.000 0.0",
        "100: -2.500 1.400 -24.900 1.000 0.0",
        "104: 2.000 0.650 -26.500 1.000 0.0",
        "104: -2.500 1.400 -24.900 1.000 0.0",
        "108: 2.000 0.650 -26.500 1.000 0.0",
        "108: -2.500 1.400 -24.900 1.000 0.0",
        "112: 2.000 0.650 -26.500 1.000 0.0",
        "112: -2.500 1.400 -24.900 1.000 0.0",
        "116: 2.000 0.650 -26.500 1.000 0.0",
        "116: -2.500 1.400 -24.900 1.000 0.0",
        "shot allowed at frame 102",
    };

    /// <summary>
    /// The table's phases can be worked out from its x and roll columns. The back figure moves
    /// 0.0625 in x per frame from 3.5 to 2.0, which takes 24 frames, and frame 20 already shows two
    /// of them, so the arc runs from frame 18 to 42. The roll gains 15 degrees per frame, one full
    /// turn over the same 24 frames. The shot is allowed at frame 102, 60 frames after the landing.
    /// </summary>
    [Fact]
    public void A_hop_along_the_line_and_into_the_cannon_keeps_its_frames()
    {
        var level = m_world.level;
        var line = level.listWaitingPlayerCubeMan;
        var back = line[3];
        var ahead = line[2].transform.position;
        var seat = level.m_playerCanon.posCubeManCanon.position;
        var front = line[0];
        // Cleared first, so that a later true can only come from the hop into the cannon.
        level.canShotWithCanon = false;
        // The target takes x and z from the place ahead but keeps the figure's own y, so it lands
        // at the height it left.
        level.StartCoroutine(back.JumpingMovement(new Vector3(ahead.X, back.transform.position.Y, ahead.Z)));
        level.StartCoroutine(front.JumpingMovement(seat));
        var rows = new List<string>();
        int shotAllowedAt = -1;
        for (int frame = 0; frame < 120; frame++)
        {
            // The first four frames are kept one by one because the crouch starts there; after
            // them every fourth frame is enough. Rows are taken before Run, so frame 0 is the pose
            // before any step.
            if (frame % 4 == 0 || frame < 4)
            {
                rows.Add(Row(frame, back));
                rows.Add(Row(frame, front));
            }
            // Looked at in every frame, not just the sampled ones, and only the first hit is kept.
            // If the flag never rises, the last row reads -1 and the comparison fails.
            if (shotAllowedAt < 0 && level.canShotWithCanon) shotAllowedAt = frame;
            m_world.game.Run(1);
        }
        rows.Add("shot allowed at frame " + shotAllowedAt);
        Assert.Equal(s_lineHop, rows);
    }

    static string Row(int frame, Character f)
    {
        var p = f.transform.position;
        // The invariant culture keeps the decimal point on machines with other locales. Three
        // decimals for lengths and one for degrees set how far a reworked hop may drift unnoticed.
        return string.Format(CultureInfo.InvariantCulture, "{0}: {1:F3} {2:F3} {3:F3} {4:F3} {5:F1}", frame, p.X, p.Y, p.Z, f.transform.localScale.Y, f.m_cubeBody.eulerAngles.Z);
    }
}
