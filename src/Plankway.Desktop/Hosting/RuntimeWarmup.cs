using System.Runtime.CompilerServices;

namespace Plankway.Desktop.Hosting;

/// <summary>
/// What the runtime would otherwise make for itself in the middle of a race, on a thread of its own or on
/// the frame thread, done before the window's first frame instead:
/// <list type="bullet">
/// <item>The table of type checks it has answered (is this type that one, does it have that interface),
///   asked by casts in running code and by the compiler while it compiles hot code again, optimised, in
///   the background. The table starts small and is made larger as it fills, up to 4,096 answers; the
///   last step is a 96 kB array made on whichever thread asks just then, in a window some twenty frames
///   into the first race, now and then several hundred frames in, on the frame thread. A few thousand
///   different checks bring it to its largest, and it never gets smaller again.</item>
/// <item>The thread pool's own lock makes a callback (64 B) the first time two of its threads want it at
///   once, which happens when idle workers retire, some twenty seconds after the last work: in a race.
///   The lock's type is set up here, callback and all.</item>
/// </list>
/// </summary>
internal static class RuntimeWarmup
{
    private static readonly Type[] Targets =
        [typeof(IDisposable), typeof(System.Collections.IEnumerable), typeof(IComparable), typeof(ICloneable)];

    // Types of the core library whose set-up allocates and otherwise happens when a race may be running.
    private static readonly string[] SetUpAhead = ["System.Threading.LowLevelLock"];

    private static readonly Lazy<Task<int>> Warming = new(() => Task.Run(Run));

    /// <summary>Starts the warm-up on the thread pool, once a process.</summary>
    public static void Begin() => _ = Warming.Value;

    /// <summary>Waits for the warm-up begun before; it takes some tens of milliseconds.</summary>
    public static void Wait() => Warming.Value.Wait();

    /// <summary>Does the warm-up on the calling thread: the number of type checks asked.</summary>
    /// <remarks>It only moves work earlier: a runtime that refuses any of it loses nothing but that, and the window opens all the same.</remarks>
    internal static int Run()
    {
        try
        {
            return WarmUp();
        }
        catch (Exception e) when (e is TypeInitializationException or TypeLoadException or NotSupportedException or System.Security.SecurityException)
        {
            return 0;
        }
    }

    private static int WarmUp()
    {
        var core = typeof(object).Assembly;
        foreach (var name in SetUpAhead)
        {
            // A runtime that has no such type has nothing to set up.
            if (core.GetType(name) is { } type)
            {
                RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            }
        }
        Type[] types;
        try
        {
            types = core.GetTypes();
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
