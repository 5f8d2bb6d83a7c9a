using System.Collections;
using CubeTug.Engine.Core;

namespace CubeTug.Engine.Routines;

/// <summary>A handle on a running routine.</summary>
public sealed class Coroutine
{
    internal Behaviour owner = null!;
    // the routine body that runs now; the ones it yielded from wait below it (most routines never nest)
    internal IEnumerator? top;
    internal Stack<IEnumerator>? outer;
    internal WaitKind wait;
    internal double waitUntil;
    internal int yieldFrame;
    internal Coroutine? waitFor;
    internal Func<bool>? waitPredicate;

    public bool isRunning { get; internal set; }

    internal void Reset(IEnumerator body)
    {
        top = body;
        outer?.Clear();
    }

    internal void Push(IEnumerator nested)
    {
        (outer ??= new Stack<IEnumerator>()).Push(top!);
        top = nested;
    }

    internal void Pop() => top = outer is { Count: > 0 } ? outer.Pop() : null;

    internal void Release()
    {
        top = null;
        outer?.Clear();
        waitFor = null;
        waitPredicate = null;
    }

    internal enum WaitKind { NextFrame, GameTime, UnscaledTime, Routine, Predicate }
}
