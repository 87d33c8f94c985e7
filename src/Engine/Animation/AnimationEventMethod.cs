using System.Collections.Concurrent;
using System.Reflection;

namespace BerryBrute.Engine.Animation;

/// <summary>
/// How one behaviour class receives one animation event: a compiled call to its method of that
/// name, found once per (class, name) and cached. A method with one int, float or string parameter
/// wins over one without (in that order when several exist); the most derived class's method wins
/// over its bases'. Methods must return nothing; engine base classes are not searched.
/// </summary>
internal sealed class AnimationEventMethod
{
    // Shared by every world and the threads that drive them.
    static readonly ConcurrentDictionary<(Type, string), AnimationEventMethod?> cache = new();

    Action<Behaviour>? none;
    Action<Behaviour, int>? withInt;
    Action<Behaviour, float>? withFloat;
    Action<Behaviour, string?>? withString;

    /// <summary>The receiver of <paramref name="methodName"/> on <paramref name="type"/>; none when
    /// the class has no such method. O(1) after the first look-up.</summary>
    public static AnimationEventMethod? For(Type type, string methodName)
    {
        if (cache.TryGetValue((type, methodName), out var found)) return found;
        found = Find(type, methodName);
        cache[(type, methodName)] = found;
        return found;
    }

    public void Invoke(Behaviour receiver, AnimationEvent e)
    {
        if (withInt is not null) withInt(receiver, e.IntParameter);
        else if (withFloat is not null) withFloat(receiver, e.FloatParameter);
        else if (withString is not null) withString(receiver, e.StringParameter);
        else none!(receiver);
    }

    static AnimationEventMethod? Find(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            MethodInfo? m0 = null, mi = null, mf = null, ms = null;
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) m0 = m;
                else if (ps.Length == 1 && !ps[0].ParameterType.IsByRef)
                {
                    var pt = ps[0].ParameterType;
                    if (pt == typeof(int)) mi = m;
                    else if (pt == typeof(float)) mf = m;
                    else if (pt == typeof(string)) ms = m;
                }
            }
            var chosen = mi ?? mf ?? ms ?? m0;
            if (chosen is null) continue;
            var result = new AnimationEventMethod();
            var maker = typeof(AnimationEventMethod).GetMethod(
                chosen == mi ? nameof(MakeInt) : chosen == mf ? nameof(MakeFloat) : chosen == ms ? nameof(MakeString) : nameof(MakeNone),
                BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(type);
            maker.Invoke(null, [result, chosen]);
            return result;
        }
        return null;
    }

    // Typed open-instance delegates, wrapped once so that calls need no reflection or boxing.
    static void MakeNone<T>(AnimationEventMethod r, MethodInfo m) where T : Behaviour
    {
        var d = m.CreateDelegate<Action<T>>();
        r.none = b => d((T)b);
    }

    static void MakeInt<T>(AnimationEventMethod r, MethodInfo m) where T : Behaviour
    {
        var d = m.CreateDelegate<Action<T, int>>();
        r.withInt = (b, v) => d((T)b, v);
    }

    static void MakeFloat<T>(AnimationEventMethod r, MethodInfo m) where T : Behaviour
    {
        var d = m.CreateDelegate<Action<T, float>>();
        r.withFloat = (b, v) => d((T)b, v);
    }

    static void MakeString<T>(AnimationEventMethod r, MethodInfo m) where T : Behaviour
    {
        var d = m.CreateDelegate<Action<T, string?>>();
        r.withString = (b, v) => d((T)b, v);
    }
}
