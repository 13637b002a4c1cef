using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Savanna.Runtime;

/// <summary>
/// What the runtime knows of one behaviour class: which hooks it overrides, and compiled calls of its
/// operations by name. Built once per class and shared by every runtime (lookups are thread-safe).
/// </summary>
internal sealed class BehaviourType
{
    private static readonly ConcurrentDictionary<Type, BehaviourType> Cache = new();
    private const BindingFlags InstanceAny = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private const DynamicallyAccessedMemberTypes Methods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    /// <summary>
    /// Expression trees compile to code under the JIT; in a program compiled ahead of time they would only
    /// be interpreted (slowly, allocating on every call), so there the calls go through a reflection
    /// invoker, which passes an operation's exception on as it is.
    /// </summary>
    private static readonly bool CompilesCode = RuntimeFeature.IsDynamicCodeCompiled;

    [DynamicallyAccessedMembers(Methods)]
    private readonly Type _type;
    private readonly bool _compiles;
    private readonly ConcurrentDictionary<string, Action<Behaviour>?> _calls = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Func<Behaviour, IEnumerator<Wait>>?> _routines = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<(string Name, Type? Value), Action<Behaviour, object?>?> _messages = new();

    public readonly bool HasFrame;
    public readonly bool HasPhysicsStep;
    public readonly bool HasLateFrame;
    public readonly bool HasGui;
    public readonly bool HasContact;

    private BehaviourType([DynamicallyAccessedMembers(Methods)] Type type, bool compiles)
    {
        _type = type;
        _compiles = compiles;
        HasFrame = Overrides(type, nameof(Behaviour.Frame));
        HasPhysicsStep = Overrides(type, nameof(Behaviour.PhysicsStep));
        HasLateFrame = Overrides(type, nameof(Behaviour.LateFrame));
        HasGui = Overrides(type, nameof(Behaviour.Gui));
        HasContact = Overrides(type, nameof(Behaviour.Contact), typeof(Physics.ContactInfo));
    }

    public string Name => _type.Name;

    public static BehaviourType Of([DynamicallyAccessedMembers(Methods)] Type type) => Cache.TryGetValue(type, out var known) ? known : Cache.GetOrAdd(type, new BehaviourType(type, CompilesCode));

    /// <summary>A fresh description of <paramref name="type"/> that compiles its calls, or invokes them as a program compiled ahead of time does.</summary>
    internal static BehaviourType Uncached([DynamicallyAccessedMembers(Methods)] Type type, bool compiles) => new(type, compiles);

    private static bool Overrides([DynamicallyAccessedMembers(Methods)] Type type, string hook, params Type[] parameters)
    {
        var m = type.GetMethod(hook, InstanceAny, parameters);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }

    /// <summary>Every method of that name on the class or its bases, most derived first.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every base up to Behaviour is a behaviour, whose methods Behaviour's annotation keeps.")]
    private IEnumerable<MethodInfo> MethodsNamed(string name)
    {
        var seen = new HashSet<string>();
        for (var t = _type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(InstanceAny | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                // An override appears again in its base class; keep the most derived one only.
                var key = string.Join(",", m.GetParameters().Select(p => p.ParameterType.FullName));
                if (seen.Add(key)) yield return m;
            }
        }
    }

    /// <summary>A call of the operation without parameters, or null when there is none.</summary>
    public Action<Behaviour>? Call(string name) => _calls.TryGetValue(name, out var c) ? c : _calls.GetOrAdd(name, n =>
    {
        var m = MethodsNamed(n).FirstOrDefault(x => x.GetParameters().Length == 0);
        return m is null ? null : Compile0(m, _compiles);
    });

    /// <summary>A routine factory for the operation, or null when there is no such iterator operation.</summary>
    public Func<Behaviour, IEnumerator<Wait>>? Routine(string name) => _routines.TryGetValue(name, out var r) ? r : _routines.GetOrAdd(name, n =>
    {
        var m = MethodsNamed(n).FirstOrDefault(x => x.GetParameters().Length == 0 &&
            (typeof(IEnumerator<Wait>).IsAssignableFrom(x.ReturnType) || typeof(IEnumerable<Wait>).IsAssignableFrom(x.ReturnType)));
        if (m is null) return null;
        if (!_compiles)
        {
            var invoker = MethodInvoker.Create(m);
            return typeof(IEnumerable<Wait>).IsAssignableFrom(m.ReturnType)
                ? b => ((IEnumerable<Wait>)invoker.Invoke(b)!).GetEnumerator()
                : b => (IEnumerator<Wait>)invoker.Invoke(b)!;
        }
        var self = Expression.Parameter(typeof(Behaviour), "b");
        Expression call = Expression.Call(Expression.Convert(self, m.DeclaringType!), m);
        if (typeof(IEnumerable<Wait>).IsAssignableFrom(m.ReturnType))
        {
            call = Expression.Call(Expression.Convert(call, typeof(IEnumerable<Wait>)), typeof(IEnumerable<Wait>).GetMethod(nameof(IEnumerable<Wait>.GetEnumerator))!);
        }
        else
        {
            call = Expression.Convert(call, typeof(IEnumerator<Wait>));
        }
        return Expression.Lambda<Func<Behaviour, IEnumerator<Wait>>>(call, self).Compile();
    });

    /// <summary>
    /// The receiver of a message: an operation of that name taking one parameter that fits the value,
    /// else one taking no parameter (it accepts a message carrying a value). Null when none fits.
    /// </summary>
    public Action<Behaviour, object?>? Message(string name, Type? valueType) => _messages.TryGetValue((name, valueType), out var m) ? m : _messages.GetOrAdd((name, valueType), key =>
    {
        var methods = MethodsNamed(key.Name).ToList();
        if (key.Value is not null)
        {
            var one = methods.FirstOrDefault(m =>
            {
                var ps = m.GetParameters();
                return ps.Length == 1 && !ps[0].ParameterType.IsByRef && ps[0].ParameterType.IsAssignableFrom(key.Value);
            });
            if (one is not null && !_compiles)
            {
                var invoker = MethodInvoker.Create(one);
                return (b, v) => invoker.Invoke(b, v);
            }
            if (one is not null)
            {
                var self = Expression.Parameter(typeof(Behaviour), "b");
                var value = Expression.Parameter(typeof(object), "v");
                var body = Expression.Call(Expression.Convert(self, one.DeclaringType!), one,
                    Expression.Convert(value, one.GetParameters()[0].ParameterType));
                return Expression.Lambda<Action<Behaviour, object?>>(body, self, value).Compile();
            }
        }
        var zero = methods.FirstOrDefault(m => m.GetParameters().Length == 0);
        if (zero is null) return null;
        var call0 = Compile0(zero, _compiles);
        return (b, _) => call0(b);
    });

    private static Action<Behaviour> Compile0(MethodInfo m, bool compiles)
    {
        if (!compiles)
        {
            var invoker = MethodInvoker.Create(m);
            return b => invoker.Invoke(b);
        }
        var self = Expression.Parameter(typeof(Behaviour), "b");
        Expression body = Expression.Call(Expression.Convert(self, m.DeclaringType!), m);
        return Expression.Lambda<Action<Behaviour>>(body, self).Compile();
    }
}
