namespace CubeTug.Engine.Tweens;

/// <summary>How a looping tween starts its next cycle.</summary>
public enum LoopType
{
    /// <summary>Every cycle starts over from the start value.</summary>
    Restart,
    /// <summary>Odd cycles play backwards, so the value swings between start and end.</summary>
    Yoyo,
}
