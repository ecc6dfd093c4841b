using System.Reflection;
using System.Runtime.CompilerServices;

namespace TarvelHero.Platform;

/// <summary>
/// Compiles the methods of a set of assemblies on a background thread, once per process, so the code a later step
/// runs for the first time (a level's load and its first frames) does not wait for the compiler on the main thread.
/// Started at an idle moment such as a menu; the main thread keeps running meanwhile.
/// </summary>
public static class CodeWarmer
{
    private static int _started;
    private static volatile bool _done;

    /// <summary>All the methods have been compiled (or tried).</summary>
    public static bool Done => _done;

    /// <summary>Methods compiled so far.</summary>
    public static int Compiled { get; private set; }

    /// <summary>Starts compiling the assemblies the runtime's options name, if any.</summary>
    public static void StartFor(Runtime rt)
    {
        if (rt.Options.WarmAssemblies is { Length: > 0 } prefixes) Start(prefixes);
    }

    /// <summary>Starts compiling every loaded assembly whose name starts with one of <paramref name="prefixes"/>;
    /// only the first call in a process does anything.</summary>
    public static void Start(params string[] prefixes)
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        PhysicsSystem.ExpectRehearsal();
        var thread = new Thread(() => Warm(prefixes)) { IsBackground = true, Name = "code warmer", Priority = ThreadPriority.BelowNormal };
        thread.Start();
        // Beside it: the physics step's generic code, which no method-by-method compile reaches.
        new Thread(PhysicsSystem.Rehearse) { IsBackground = true, Name = "physics rehearsal", Priority = ThreadPriority.BelowNormal }.Start();
    }

    private static void Warm(string[] prefixes)
    {
        const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        try
        {
            foreach (var asm in Assemblies(prefixes))
            {
                foreach (var type in TypesOf(asm))
                {
                    // Open generic types and methods have no code until they are given arguments.
                    if (type.ContainsGenericParameters || type.IsInterface) continue;
                    foreach (var m in type.GetMethods(all)) Prepare(m);
                    foreach (var c in type.GetConstructors(all)) Prepare(c);
                }
            }
        }
        finally
        {
            _done = true;
        }
    }

    private static void Prepare(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters) return;
        var impl = m.MethodImplementationFlags;
        if ((impl & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return;
        try
        {
            RuntimeHelpers.PrepareMethod(m.MethodHandle);
            Compiled++;
        }
        catch (Exception)
        {
            // A method the runtime cannot compile ahead (a native import it cannot bind yet, say) compiles at its first call as before.
        }
    }

    // The loaded ones and those they reference: the physics library, say, loads only with the first level.
    private static List<Assembly> Assemblies(string[] prefixes)
    {
        var found = new List<Assembly>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            if (!asm.IsDynamic && Wanted(asm.GetName().Name, prefixes) && names.Add(asm.GetName().Name!)) found.Add(asm);
        for (int i = 0; i < found.Count; i++)
            foreach (var r in found[i].GetReferencedAssemblies())
            {
                if (!Wanted(r.Name, prefixes) || !names.Add(r.Name!)) continue;
                try { found.Add(Assembly.Load(r)); }
                catch (Exception) { } // not there: nothing to compile
            }
        return found;
    }

    private static bool Wanted(string? name, string[] prefixes)
    {
        if (name is null) return false;
        foreach (var p in prefixes) if (name.StartsWith(p, StringComparison.Ordinal)) return true;
        return false;
    }

    private static Type[] TypesOf(Assembly asm)
    {
        try { return asm.GetTypes(); }
        catch (ReflectionTypeLoadException e)
        {
            var found = new List<Type>(e.Types.Length);
            foreach (var t in e.Types) if (t is not null) found.Add(t);
            return found.ToArray();
        }
    }
}
