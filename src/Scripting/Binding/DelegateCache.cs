using System.Linq.Expressions;

namespace QuartzHaven.Scripting.Binding;

/// <summary>
/// Delegates made from Lua functions: one per function and delegate type, so removing a handler that a script
/// added finds the same delegate. Entries are weak; a function's entry goes when its reference is let go.
/// </summary>
internal sealed class DelegateCache(LuaEnv env)
{
    private readonly Dictionary<(IntPtr, Type), (int Reference, WeakReference<Delegate> Target)> entries = new();
    private readonly Dictionary<Type, Func<LuaFunction, Delegate>> factories = new();

    public bool TryGet(IntPtr function, Type type, out Delegate d)
    {
        if (entries.TryGetValue((function, type), out var e) && e.Target.TryGetTarget(out var target))
        {
            d = target;
            return true;
        }
        d = null!;
        return false;
    }

    public void Add(IntPtr function, Type type, int reference, Delegate d) =>
        entries[(function, type)] = (reference, new WeakReference<Delegate>(d));

    /// <summary>Whether <paramref name="d"/> is one of the delegates made here.</summary>
    public bool Made(Delegate d)
    {
        foreach (var e in entries.Values)
        {
            if (e.Target.TryGetTarget(out var target) && ReferenceEquals(target, d))
                return true;
        }
        return false;
    }

    public void Forget(int reference)
    {
        if (entries.Count == 0)
            return;
        foreach (var (key, e) in entries)
        {
            if (e.Reference == reference)
            {
                entries.Remove(key);
                return;
            }
        }
    }

    public Func<LuaFunction, Delegate> Factory(Type delegateType)
    {
        if (!factories.TryGetValue(delegateType, out var factory))
            factories[delegateType] = factory = Compile(delegateType);
        return factory;
    }

    /// <summary>
    /// Builds <c>fn =&gt; (a, b) =&gt; { push a, b; call; convert result }</c> for one delegate type, so a call
    /// with number and struct arguments allocates nothing. Off the main thread the call is posted there instead.
    /// </summary>
    private Func<LuaFunction, Delegate> Compile(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke") ?? throw new ArgumentException($"{delegateType} is not a delegate type");
        var ps = invoke.GetParameters();
        var fn = Expression.Parameter(typeof(LuaFunction), "fn");
        var args = ps.Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var L = Expression.Variable(typeof(IntPtr), "L");
        var top = Expression.Variable(typeof(int), "top");
        var ret = invoke.ReturnType;
        var builder = new ThunkCompiler(env);
        var pushes = new List<Expression>();
        var pushed = 0;
        foreach (var (a, p) in args.Zip(ps))
        {
            if (p.IsOut)
                continue;
            var value = p.ParameterType.IsByRef ? (Expression)a : a;
            pushes.Add(builder.PushValue(p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType, L, value));
            pushed++;
        }
        var wantResult = ret != typeof(void);
        var callBody = new List<Expression>
        {
            Expression.Assign(L, Expression.Call(fn, nameof(LuaFunction.BeginCall), null, Expression.Constant(pushed), top)),
        };
        callBody.AddRange(pushes);
        callBody.Add(Expression.Call(fn, nameof(LuaFunction.Invoke), null, L, Expression.Constant(pushed), Expression.Constant(wantResult ? 1 : 0)));
        Expression result = wantResult
            ? builder.ReadValue(ret, L, Expression.Constant(-1), null, null)
            : Expression.Empty();
        var guarded = Expression.TryFinally(
            Expression.Block(ret, callBody.Append(result)),
            Expression.Call(typeof(LuaFunction), nameof(LuaFunction.EndCall), null, L, top));

        var boxed = Expression.NewArrayInit(typeof(object),
            args.Where((_, i) => !ps[i].IsOut).Select(a => Expression.Convert(a, typeof(object))));
        var posted = Expression.Block(ret,
            Expression.Call(fn, nameof(LuaFunction.Post), null, boxed),
            wantResult ? Expression.Default(ret) : Expression.Empty());
        var onOwner = Expression.Property(Expression.Constant(env), nameof(LuaEnv.OnOwnerThread));
        var body = Expression.Block(ret, [L, top], Expression.Condition(onOwner, guarded, posted, ret));
        var inner = Expression.Lambda(delegateType, body, args);
        return Expression.Lambda<Func<LuaFunction, Delegate>>(Expression.Convert(inner, typeof(Delegate)), fn).Compile();
    }

}
