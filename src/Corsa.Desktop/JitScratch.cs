namespace Corsa.Desktop;

/// <summary>
/// The runtime keeps the compiler's working memory of recent compilations (up to 16 MB of the C heap) for the next
/// ones, and hands back what has lain unused for two seconds each time its finalizer thread wakes. That thread
/// wakes after a collection, and a game whose frames allocate nothing never collects: what the compiler used while
/// the game started and its busy methods were recompiled (some 4 MB) stayed for good. While the compiler is at
/// work, the window wakes the finalizer every few seconds (a worker waits for it: nothing to finalize, so a few
/// microseconds), and once the compiler has been idle for two wakes in a row, the free pages go back to the system.
/// </summary>
internal static class JitScratch
{
    /// <summary>Between wakes: more than the two seconds the runtime wants memory to lie unused.</summary>
    const int PeriodMs = 3000;

    static Timer? timer;
    static long compiledAtLastWake = -1;
    static int idleWakes;

    /// <summary>Starts waking the finalizer (once per process; never in the native build, which has no compiler).</summary>
    public static void Start()
    {
        if (timer != null || !System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported) return;
        timer = new Timer(static _ => Wake(), null, PeriodMs, PeriodMs);
    }

    static void Wake()
    {
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        if (compiled != compiledAtLastWake) idleWakes = 0;
        compiledAtLastWake = compiled;
        // Two wakes after the compiler went idle, everything it kept has lain unused long enough to be handed back.
        if (idleWakes > 2) return;
        GC.WaitForPendingFinalizers();
        if (++idleWakes == 2) NativeHeap.Trim();
    }
}
