namespace CubeTug.Engine.Tweens;

// placeholder until the tween engine lands
public static class TweenRunner
{
    public static void Update(float scaledDelta, float unscaledDelta) { }
    public static void Clear() { }
}
