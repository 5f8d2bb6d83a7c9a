using System.Collections;
using CubeTug.Engine.Core;

namespace CubeTug.Engine.Routines;

/// <summary>A handle on a running routine.</summary>
public sealed class Coroutine
{
    internal Behaviour owner = null!;
    internal readonly Stack<IEnumerator> stack = new();
    internal WaitKind wait;
    internal double waitUntil;
    internal int yieldFrame;
    internal Coroutine? waitFor;
    internal Func<bool>? waitPredicate;

    public bool isRunning { get; internal set; }

    internal enum WaitKind { NextFrame, GameTime, UnscaledTime, Routine, Predicate }
}
