namespace CubeTug.Engine.Tweens;

/// <summary>A tween target that can die; tweens of a dead target are killed without completing.</summary>
public interface ITweenLifetime
{
    bool IsAlive { get; }
}
