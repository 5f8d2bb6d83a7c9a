namespace CubeTug.Engine.Raylib;

/// <summary>Where the ordinary (not full-screen, not minimised) window sat: its top-left corner on the desktop and its drawing size, in pixels.</summary>
public readonly record struct WindowBounds(int x, int y, int width, int height);
