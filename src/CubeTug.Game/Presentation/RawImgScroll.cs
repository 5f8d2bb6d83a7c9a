using CubeTug.Engine.Core;
using CubeTug.Engine.Timing;
using CubeTug.Engine.UI;

namespace CubeTug.Game.Presentation;

/// <summary>Scrolls a raw image's texture by real time, so it keeps moving while the game is paused.</summary>
public sealed class RawImgScroll : Behaviour
{
    public RawImage? _img;
    /// <summary>Texture offsets per second of real time.</summary>
    public float scroolSpeedX = 2f;
    public float scroolSpeedY = 2f;

    protected override void Update()
    {
        if (_img is null) return;
        float t = Time.realtimeSinceStartup;
        var r = _img.uvRect;
        _img.uvRect = new Rect(t * scroolSpeedX, t * scroolSpeedY, r.width, r.height);
    }
}
