namespace CubeTug.Game.Match;

/// <summary>Where a figure is in its life: see <see cref="Character"/>.</summary>
public enum CubeManState
{
    /// <summary>In the waiting line, in the cannon, in flight, or growing its limbs.</summary>
    Waiting = 0,
    /// <summary>Limbs out, running toward the pusher bar.</summary>
    Running = 1,
    /// <summary>One of the two figures of a merge.</summary>
    Merging = 2,
    /// <summary>In a column, attached to the pusher bar.</summary>
    Pushing = 3,
    /// <summary>Out of play: falling into the water, or a winner dancing after the match.</summary>
    Dying = 4,
}
