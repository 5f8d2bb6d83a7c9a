namespace CubeTug.Engine.Replay;

/// <summary>The layout of one frame in a replay's body (docs/REPLAYS.md gives it in full).</summary>
public static class ReplayFrames
{
    // the first byte of a frame says which parts follow; a part left out is as the frame before had it
    public const byte Delta = 1, Pointer = 2, Keys = 4, Pad = 8, Window = 16, Clock = 32, Draws = 64;
    public const byte KnownParts = Delta | Pointer | Keys | Pad | Window | Clock | Draws;

    /// <summary>A hash of the match state follows every this many frames.</summary>
    public const int HashInterval = 60;

    // pointer byte
    public const byte PointerHeld = 1, PointerPressed = 2, PointerReleased = 4, PointerMoved = 8, PointerWhole = 16;
    // keys byte
    public const byte KeysHeld = 1, KeysDown = 2, KeysUp = 4;
    // pad byte
    public const byte PadConnected = 1, PadStick = 2;
    // window byte
    public const byte WindowFocusChange = 1, WindowFocused = 2, WindowMinimised = 4, WindowSize = 8, WindowScroll = 16;

    /// <summary>Limits a reader holds a frame to: no more keys, clock reads or draws than a real frame has.</summary>
    public const int MaxKeysInList = 64, MaxKeyCode = 4095, MaxClockReads = 64, MaxPadBits = 0xFFFF, MaxScreenSide = 65535;
    public const long MaxDraws = 1_000_000;

    /// <summary>True when frame <paramref name="index"/> (from 0) carries a hash.</summary>
    public static bool HasHash(long index) => (index + 1) % HashInterval == 0;

    /// <summary>The 32 bits of a state hash that a frame keeps.</summary>
    public static uint Fold(ulong hash) => (uint)(hash ^ (hash >> 32));
}
