namespace Plankway.Desktop.Hosting;

/// <summary>
/// The runtime keeps a table of the type checks it has answered (is this type that one, does it have
/// that interface), asked by casts in running code and by the compiler while it compiles hot code again,
/// optimised, in the background. The table starts small and is made larger as it fills, up to 4,096
/// answers; the last step is a 96 kB array made on whichever thread asks just then. In a window that was
/// some twenty frames into the first race, now and then several hundred frames in, on the frame thread.
/// A few thousand different checks asked before the window's first frame bring the table to its largest
/// while nothing is drawn, and it never gets smaller again.
/// </summary>
internal static class TypeCheckWarmup
{
    private static readonly Type[] Targets =
        [typeof(IDisposable), typeof(System.Collections.IEnumerable), typeof(IComparable), typeof(ICloneable)];

    private static readonly Lazy<Task<int>> Warming = new(() => Task.Run(Run));

    /// <summary>Starts the warm-up on the thread pool, once a process.</summary>
    public static void Begin() => _ = Warming.Value;

    /// <summary>Waits for the warm-up begun before; it takes some tens of milliseconds.</summary>
    public static void Wait() => Warming.Value.Wait();

    /// <summary>Asks each type of the core library whether it is each of a few interfaces: the number asked.</summary>
    internal static int Run()
    {
        Type[] types;
        try
        {
            types = typeof(object).Assembly.GetTypes();
        }
        catch (System.Reflection.ReflectionTypeLoadException e)
        {
            // The types that did load are as good for this.
            types = Array.FindAll(e.Types, type => type is not null)!;
        }
        var asked = 0;
        foreach (var type in types)
        {
            // An open generic type is no type a value has: the runtime answers those without the table.
            if (type.ContainsGenericParameters)
            {
                continue;
            }
            foreach (var target in Targets)
            {
                type.IsAssignableTo(target);
                asked++;
            }
        }
        return asked;
    }
}
