using System.Collections;
using Corsa.Engine.Timing;

namespace Corsa.Game.Powerups;

/// <summary>
/// A power's routine written out by hand: its first part at once, a wait of game seconds, its last part. A pickup keeps
/// one across its reuse (made when a copy is stocked), so that taking the pickup allocates nothing; a busy one (the
/// pickup copied while its power runs) is never shared, a new one is made instead.
/// </summary>
abstract class TimedPower : IEnumerator, IReusableRoutine
{
    int step;
    object? waiting;
    public bool busy;

    /// <summary>Ready to run from its first part.</summary>
    protected void Begin()
    {
        step = 0;
        waiting = null;
        busy = true;
    }

    /// <summary>The first part, run when the routine starts; returns the wait.</summary>
    protected abstract WaitForSeconds First();

    /// <summary>The last part, run once the wait is over.</summary>
    protected abstract void Last();

    /// <summary>Let go of (finished, stopped or its pickup gone): forgets what the run held.</summary>
    protected abstract void Forget();

    public object? Current => waiting;

    public bool MoveNext()
    {
        switch (step)
        {
            case 0:
                step = 1;
                waiting = First();
                return true;
            case 1:
                step = 2;
                waiting = null;
                Last();
                return false;
            default:
                return false;
        }
    }

    public void Ended()
    {
        Forget();
        waiting = null;
        busy = false;
    }

    public void Reset() => step = 0;

    /// <summary>The wait of <paramref name="seconds"/>, kept in <paramref name="wait"/> and made again only for another length.</summary>
    public static WaitForSeconds Wait(ref WaitForSeconds? wait, float seconds)
    {
        if (wait is null || wait.seconds != seconds) wait = new WaitForSeconds(seconds);
        return wait;
    }
}
