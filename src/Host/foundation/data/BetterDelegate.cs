using QuartzHaven.Engine;

namespace CustomDataStruct;

/// <summary>
/// Pooled actions that carry a callback and up to three arguments, so a deferred call needs no closure of its
/// own. An action returns to its pool when it has been invoked; a callback that does not take the arguments
/// it is given is logged, not called.
/// </summary>
public static class BetterDelegate
{
    private sealed class Registered
    {
        public readonly List<IDelegateBase> Pools = new();
    }

    private static readonly EngineSlot<Registered> registered = new(() => new Registered());

    public static IDelegateAction GetAction(DelegateCallback callback) => PooledAction.Take(callback, 0, null, null, null);

    public static IDelegateAction GetAction<T1>(DelegateCallback<T1> callback, T1 arg1) => PooledAction.Take(callback, 1, arg1, null, null);

    public static IDelegateAction GetAction<T1, T2>(DelegateCallback<T1, T2> callback, T1 arg1, T2 arg2) =>
        PooledAction.Take(callback, 2, arg1, arg2, null);

    public static IDelegateAction GetAction<T1, T2, T3>(DelegateCallback<T1, T2, T3> callback, T1 arg1, T2 arg2, T3 arg3) =>
        PooledAction.Take(callback, 3, arg1, arg2, arg3);

    /// <summary>Registers a pool of actions that <see cref="Cleanup"/> empties.</summary>
    public static void Add(IDelegateBase pool)
    {
        var pools = registered.Value.Pools;
        if (!pools.Contains(pool))
            pools.Add(pool);
    }

    public static void Remove(IDelegateBase pool) => registered.Value.Pools.Remove(pool);

    public static void Cleanup()
    {
        foreach (var pool in registered.Value.Pools)
            pool.Cleanup();
    }

    /// <summary>One pooled action; the arguments are kept as objects so one class serves every callback type.</summary>
    private sealed class PooledAction : IDelegateAction
    {
        private sealed class Pool : IDelegateBase
        {
            public readonly Stack<PooledAction> Idle = new();

            public void Cleanup() => Idle.Clear();

            public void Release()
            {
            }
        }

        private static readonly EngineSlot<Pool> pool = new(() =>
        {
            var created = new Pool();
            Add(created);
            return created;
        });

        private Delegate? callback;
        private int count;
        private object? a1, a2, a3;

        public static PooledAction Take(Delegate callback, int count, object? a1, object? a2, object? a3)
        {
            var action = pool.Value.Idle.TryPop(out var idle) ? idle : new PooledAction();
            (action.callback, action.count, action.a1, action.a2, action.a3) = (callback, count, a1, a2, a3);
            return action;
        }

        public void Invoke() => Call(count, a1, a2, a3);

        public void Invoke(object? arg1) => Call(1, arg1, null, null);

        public void Invoke(object? arg1, object? arg2) => Call(2, arg1, arg2, null);

        public void Invoke(object? arg1, object? arg2, object? arg3) => Call(3, arg1, arg2, arg3);

        private void Call(int n, object? x1, object? x2, object? x3)
        {
            var target = callback;
            // An action that already went back to its pool is idle: pushing it again would hand it to two owners.
            if (target == null)
                return;
            Release();
            pool.Value.Idle.Push(this);
            if (target is DelegateCallback c && n == 0)
            {
                c();
                return;
            }
            var parameters = target.Method.GetParameters();
            object?[] args = n switch { 1 => [x1], 2 => [x1, x2], _ => [x1, x2, x3] };
            if (parameters.Length != n || !Fits(parameters, args))
            {
                QuartzHaven.Logger.LogError("BetterDelegate: the callback " + target.GetType().Name + " does not take the arguments ("
                    + string.Join(", ", Array.ConvertAll(parameters, p => p.ParameterType.Name + " " + p.Name)) + ") it was given " + n);
                return;
            }
            target.DynamicInvoke(args);
        }

        private static bool Fits(System.Reflection.ParameterInfo[] parameters, object?[] args)
        {
            for (var i = 0; i < args.Length; i++)
            {
                var type = parameters[i].ParameterType;
                if (args[i] == null ? type.IsValueType && Nullable.GetUnderlyingType(type) == null : !type.IsInstanceOfType(args[i]))
                    return false;
            }
            return true;
        }

        public void Cleanup() => Release();

        public void Release() => (callback, count, a1, a2, a3) = (null, 0, null, null, null);
    }
}
