using System.Runtime.CompilerServices;

namespace RushLanes.Engine;

/// <summary>
/// Class-wide values live for one launch of the game. A class that keeps any says, beside its fields, how to put
/// them back, by registering a reset from its static constructor:
/// <code>
/// static GameObject? instance;
/// static Foo() => FreshLaunch.Register(ResetForLaunch);
/// static void ResetForLaunch() => instance = null;
/// </code>
/// The reset runs at once (so the values a class starts with are the ones it is reset to) and again at every fresh
/// launch, <see cref="Runtime.Reset"/>, in the order the classes were first used. A class never used in this
/// process has never been registered and needs no reset: its static constructor runs before any of its fields can
/// be touched. A reset sets only its own class's values: it must not install services or build objects (the host
/// does that after the launch).
/// </summary>
public static class FreshLaunch
{
    static readonly object gate = new();
    static readonly List<Action> resets = new();
    static readonly HashSet<Type> owners = new();

    /// <summary>Runs the reset now and at every fresh launch. Call it from the static constructor of the class whose fields it resets.</summary>
    public static void Register(Action reset)
    {
        var owner = OwnerOf(reset);
        lock (gate)
        {
            resets.Add(reset);
            owners.Add(owner);
        }
        reset();
    }

    /// <summary>True when the class (with its static constructor run) has registered a reset.</summary>
    public static bool Covers(Type type)
    {
        RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        lock (gate) return owners.Contains(type);
    }

    /// <summary>Puts every registered class's values back, in registration order.</summary>
    internal static void Run()
    {
        Action[] all;
        lock (gate) all = resets.ToArray();
        for (int i = 0; i < all.Length; i++) all[i]();
    }

    // A lambda's method lives in a class the compiler makes inside the one that wrote it.
    static Type OwnerOf(Action reset)
    {
        var type = reset.Method.DeclaringType ?? throw new ArgumentException("A reset must belong to a class.", nameof(reset));
        while (type.IsDefined(typeof(CompilerGeneratedAttribute), false) && type.DeclaringType != null) type = type.DeclaringType;
        return type;
    }
}
