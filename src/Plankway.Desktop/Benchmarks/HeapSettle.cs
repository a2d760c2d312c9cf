namespace Plankway.Desktop.Benchmarks;

/// <summary>Settles the heap before a measured stretch, so that garbage left from before it is not collected in it.</summary>
internal static class HeapSettle
{
    /// <summary>
    /// Collects, runs the finalisers, and collects what they let go. Each full collection also leaves work
    /// for the finaliser's thread (the shared array pools trim themselves there, and allocate as they do):
    /// waited for too, or it runs, and allocates, in the first frames measured.
    /// </summary>
    public static void Now()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }
}
