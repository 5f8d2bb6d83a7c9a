namespace CubeTug.Engine.Core;

/// <summary>
/// A component of a tree kept by the world's <see cref="ObjectPool"/>. Its life: built →
/// (in play → <see cref="FreeAfterUse"/> → parked → <see cref="PrepareForUse"/>)* → destroyed.
/// The pool puts back what the engine owns (placements, active and enabled flags, step order,
/// first-frame steps, tweens on the tree); each component puts back only its own state.
/// </summary>
public interface IReusable
{
    /// <summary>The tree has left play and is still active: stop what this use still plays and let go of what it held.</summary>
    void FreeAfterUse();

    /// <summary>The tree is placed and put back as built but still off: return to the state a new one has after its creation step.</summary>
    void PrepareForUse();
}
