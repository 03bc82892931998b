/*
 * Holds the state of one routine: a stack of enumerators with the root at the bottom, and the wait
 * that says what holds it up.
 */
namespace ZentryStrike.Platform.Core;

/// <summary>A running routine. Yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal enum Wait { NextFrame, GameTime, RealTime, EndOfFrame, FixedStep, Custom, Routine, Done }

    internal readonly Behaviour? owner;
    internal readonly IEnumerator root;
    internal readonly Stack<IEnumerator> stack = new(2);
    /// <summary>
    /// Starts as NextFrame, the enum's zero value, since the constructor leaves it unset.
    /// </summary>
    internal Wait wait;
    internal int yieldFrame;
    internal double wakeTime;
    internal CustomYieldInstruction? custom;
    internal Coroutine? awaited;
    internal int fixedStepYielded;
    internal bool running;

    internal Coroutine(Behaviour? owner, IEnumerator root)
    {
        this.owner = owner;
        this.root = root;
        stack.Push(root);
    }

    public bool IsFinished => wait == Wait.Done;
}
