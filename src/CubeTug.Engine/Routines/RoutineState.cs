using System.Collections;
using CubeTug.Engine.Core;

namespace CubeTug.Engine.Routines;

/// <summary>What a running routine is at and waits for; reused by the next routine once it ends.</summary>
internal sealed class RoutineState
{
    internal Behaviour owner = null!;
    // the routine body that runs now; the ones it yielded from wait below it (most routines never nest)
    internal IEnumerator? top;
    internal Stack<IEnumerator>? outer;
    internal WaitKind wait;
    internal double waitUntil;
    internal int yieldFrame;
    internal Coroutine waitFor;
    internal Func<bool>? waitPredicate;
    internal bool isRunning;
    // the owner's other routines: stopping an object's routines walks only its own
    internal RoutineState? ownerPrev, ownerNext;
    /// <summary>Bumped on each reuse, so the handles of earlier routines no longer match.</summary>
    internal int generation;

    internal void Reset(Behaviour owner, IEnumerator body)
    {
        generation++;
        this.owner = owner;
        top = body;
        outer?.Clear();
        isRunning = true;
        waitFor = default;
        waitPredicate = null;
    }

    internal void Push(IEnumerator nested)
    {
        (outer ??= new Stack<IEnumerator>()).Push(top!);
        top = nested;
    }

    internal void Pop() => top = outer is { Count: > 0 } ? outer.Pop() : null;

    internal void Release()
    {
        isRunning = false;
        owner = null!;
        top = null;
        outer?.Clear();
        waitFor = default;
        waitPredicate = null;
    }

    internal enum WaitKind { NextFrame, GameTime, UnscaledTime, Routine, Predicate }
}
