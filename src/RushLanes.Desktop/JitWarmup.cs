using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace RushLanes.Desktop;

/// <summary>
/// Readies the game's code on idle cores while the window opens, so the first frame finds it ready instead of
/// waiting method by method. The build compiles the game ahead of time (see Directory.Build.targets): here each
/// method's compiled code is bound and the types it names are loaded; a build without that code gets its
/// methods compiled here instead. Nothing runs: methods are only prepared, and one that cannot be is left to be
/// prepared when it is first called, as usual.
/// </summary>
internal static class JitWarmup
{
    const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>One worker per assembly.</summary>
    public static void Start(params Assembly[] assemblies)
    {
        foreach (var assembly in assemblies) Task.Run(() => Compile(assembly));
    }

    /// <summary>
    /// Only the methods marked to be compiled optimised at their first call (the physics step and the sums it runs
    /// on), which have no ahead-of-time code, on a thread of their own while the game is built, so the first frames
    /// do not wait for them.
    /// </summary>
    public static void StartOptimisedOnly(params Assembly[] assemblies) => Task.Factory.StartNew(() =>
    {
        foreach (var assembly in assemblies) Compile(assembly, optimisedOnly: true);
    }, TaskCreationOptions.LongRunning);

    static void Compile(Assembly assembly) => Compile(assembly, optimisedOnly: false);

    static void Compile(Assembly assembly, bool optimisedOnly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.OfType<Type>().ToArray(); }
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(Declared))
                if (!optimisedOnly || (method.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) != 0) Prepare(method);
            if (optimisedOnly) continue;
            foreach (var ctor in type.GetConstructors(Declared)) Prepare(ctor);
        }
    }

    static void Prepare(MethodBase method)
    {
        // Abstract and generic methods have no one body; native entry points and callbacks from native code
        // are bound when first used.
        if (method.IsAbstract || method.ContainsGenericParameters) return;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0 || method.IsDefined(typeof(UnmanagedCallersOnlyAttribute), false)) return;
        try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException or BadImageFormatException or MissingMethodException)
        {
            // Left to the usual compile on first call.
        }
    }
}
