using System.Linq.Expressions;
using System.Reflection;
using QuartzHaven.Scripting.Native;

namespace QuartzHaven.Scripting.Binding;

/// <summary>The compiled body of one member: reads its arguments off the stack, calls, pushes the results.</summary>
internal delegate int LuaThunk(IntPtr L);

/// <summary>
/// Compiles one thunk per member with expression trees. Arguments are read with typed helpers, so numbers and
/// unboxed structs never pass through <see cref="object"/>.
/// </summary>
internal sealed class ThunkCompiler(LuaEnv env)
{
    private static readonly MethodInfo GetTop = typeof(Lua).GetMethod(nameof(Lua.lua_gettop))!;
    private static readonly MethodInfo PushNil = typeof(Lua).GetMethod(nameof(Lua.lua_pushnil))!;
    private readonly Expression envConst = Expression.Constant(env);

    /// <summary>A method or constructor whose first Lua argument is at <paramref name="argBase"/> (2 after a self).</summary>
    public LuaThunk Call(MethodBase method, int argBase)
    {
        var L = Expression.Parameter(typeof(IntPtr), "L");
        var top = Expression.Variable(typeof(int), "top");
        var vars = new List<ParameterExpression> { top };
        var body = new List<Expression> { Expression.Assign(top, Expression.Call(GetTop, L)) };
        var (instance, structSelf) = Self(method, L, vars, body);
        var ps = method.GetParameters();
        var args = new Expression[ps.Length];
        var results = new List<(ParameterExpression Variable, Type Type)>();
        var idx = argBase;
        for (var i = 0; i < ps.Length; i++)
        {
            var p = ps[i];
            var type = p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType;
            if (p.ParameterType.IsByRef)
            {
                var v = Expression.Variable(type, p.Name);
                vars.Add(v);
                if (!p.IsOut)
                    body.Add(Expression.Assign(v, ReadValue(type, L, Expression.Constant(idx++), p, top)));
                args[i] = v;
                results.Add((v, type));
            }
            else if (i == ps.Length - 1 && p.IsDefined(typeof(ParamArrayAttribute)))
            {
                var element = type.GetElementType()!;
                args[i] = Expression.Call(typeof(Arg).GetMethod(nameof(Arg.Params))!.MakeGenericMethod(element), envConst, L, Expression.Constant(idx), top);
            }
            else
            {
                args[i] = ReadValue(type, L, Expression.Constant(idx++), p, top);
            }
        }
        Expression call = method switch
        {
            ConstructorInfo c => Expression.New(c, args),
            MethodInfo m => Expression.Call(instance, m, args),
            _ => throw new ArgumentException("not a callable member", nameof(method)),
        };
        var returnType = method is MethodInfo mi ? mi.ReturnType : method.DeclaringType!;
        var count = 0;
        if (returnType == typeof(void))
        {
            body.Add(call);
        }
        else
        {
            body.Add(PushValue(returnType, L, call));
            count++;
        }
        if (structSelf != null)
            body.Add(StoreStruct(structSelf, L));
        foreach (var (v, type) in results)
        {
            body.Add(PushValue(type, L, v));
            count++;
        }
        body.Add(Expression.Constant(count));
        return Expression.Lambda<LuaThunk>(Expression.Block(typeof(int), vars, body), L).Compile();
    }

    /// <summary>The zero value of a struct without a parameterless constructor: <c>Host.X.Vector3()</c>.</summary>
    public LuaThunk DefaultValue(Type type)
    {
        var L = Expression.Parameter(typeof(IntPtr), "L");
        return Expression.Lambda<LuaThunk>(Expression.Block(PushValue(type, L, Expression.Default(type)), Expression.Constant(1)), L).Compile();
    }

    public LuaThunk FieldGet(FieldInfo field)
    {
        var L = Expression.Parameter(typeof(IntPtr), "L");
        var vars = new List<ParameterExpression>();
        var body = new List<Expression>();
        Expression? instance = null;
        if (!field.IsStatic)
            instance = SelfValue(field.DeclaringType!, L, vars, body, out _);
        body.Add(PushValue(field.FieldType, L, Expression.Field(instance, field)));
        body.Add(Expression.Constant(1));
        return Expression.Lambda<LuaThunk>(Expression.Block(typeof(int), vars, body), L).Compile();
    }

    /// <summary>Sets a field from the value at index 2, after the self (or the class) at 1.</summary>
    public LuaThunk FieldSet(FieldInfo field)
    {
        var L = Expression.Parameter(typeof(IntPtr), "L");
        var vars = new List<ParameterExpression>();
        var body = new List<Expression>();
        Expression? instance = null;
        ParameterExpression? structSelf = null;
        if (!field.IsStatic)
            instance = SelfValue(field.DeclaringType!, L, vars, body, out structSelf);
        body.Add(Expression.Assign(Expression.Field(instance, field), ReadValue(field.FieldType, L, Expression.Constant(2), null, null)));
        if (structSelf != null)
            body.Add(StoreStruct(structSelf, L));
        body.Add(Expression.Constant(0));
        return Expression.Lambda<LuaThunk>(Expression.Block(typeof(int), vars, body), L).Compile();
    }

    public LuaThunk ArrayGet(Type arrayType)
    {
        var L = Expression.Parameter(typeof(IntPtr), "L");
        var array = Expression.Convert(Expression.Call(typeof(Arg), nameof(Arg.Self), null, envConst, L, Expression.Constant(1)), arrayType);
        var index = Expression.Convert(Expression.Call(typeof(Arg), nameof(Arg.Integer), null, L, Expression.Constant(2)), typeof(int));
        var element = arrayType.GetElementType()!;
        return Expression.Lambda<LuaThunk>(Expression.Block(PushValue(element, L, Expression.ArrayIndex(array, index)), Expression.Constant(1)), L).Compile();
    }

    public LuaThunk ArraySet(Type arrayType)
    {
        var L = Expression.Parameter(typeof(IntPtr), "L");
        var array = Expression.Convert(Expression.Call(typeof(Arg), nameof(Arg.Self), null, envConst, L, Expression.Constant(1)), arrayType);
        var index = Expression.Convert(Expression.Call(typeof(Arg), nameof(Arg.Integer), null, L, Expression.Constant(2)), typeof(int));
        var element = arrayType.GetElementType()!;
        var assign = Expression.Assign(Expression.ArrayAccess(array, index), ReadValue(element, L, Expression.Constant(3), null, null));
        return Expression.Lambda<LuaThunk>(Expression.Block(assign, Expression.Constant(0)), L).Compile();
    }

    /// <summary>A map's string or number key that names no member: its value, or nil when the map lacks it.</summary>
    public LuaThunk TryGetValue(MethodInfo tryGetValue)
    {
        var L = Expression.Parameter(typeof(IntPtr), "L");
        var ps = tryGetValue.GetParameters();
        var valueType = ps[1].ParameterType.GetElementType()!;
        var value = Expression.Variable(valueType, "value");
        var map = Expression.Convert(Expression.Call(typeof(Arg), nameof(Arg.Self), null, envConst, L, Expression.Constant(1)), tryGetValue.DeclaringType!);
        var found = Expression.Call(map, tryGetValue, ReadValue(ps[0].ParameterType, L, Expression.Constant(2), null, null), value);
        var body = Expression.Block(typeof(int), [value],
            Expression.Condition(found, PushValue(valueType, L, value), Expression.Call(PushNil, L), typeof(void)),
            Expression.Constant(1));
        return Expression.Lambda<LuaThunk>(body, L).Compile();
    }

    private (Expression? Instance, ParameterExpression? StructSelf) Self(MethodBase method, Expression L, List<ParameterExpression> vars, List<Expression> body)
    {
        if (method.IsStatic || method is ConstructorInfo)
            return (null, null);
        var instance = SelfValue(method.DeclaringType!, L, vars, body, out var structSelf);
        return (instance, structSelf);
    }

    private Expression SelfValue(Type declaring, Expression L, List<ParameterExpression> vars, List<Expression> body, out ParameterExpression? structSelf)
    {
        structSelf = null;
        if (TypeBinding.IsUnboxedStruct(declaring))
        {
            structSelf = Expression.Variable(declaring, "self");
            vars.Add(structSelf);
            body.Add(Expression.Assign(structSelf, ReadValue(declaring, L, Expression.Constant(1), null, null)));
            return structSelf;
        }
        var self = Expression.Call(typeof(Arg), nameof(Arg.Self), null, envConst, L, Expression.Constant(1));
        return Expression.Convert(self, declaring);
    }

    private Expression StoreStruct(ParameterExpression structSelf, Expression L)
    {
        var binding = env.Types.Get(structSelf.Type);
        return Expression.Call(typeof(Arg).GetMethod(nameof(Arg.StoreStruct))!.MakeGenericMethod(structSelf.Type),
            L, Expression.Constant(1), structSelf, Expression.Constant(binding.StructTag));
    }

    /// <summary>Reads the value at <paramref name="idx"/> as <paramref name="type"/>; a missing optional argument takes its default.</summary>
    public Expression ReadValue(Type type, Expression L, Expression idx, ParameterInfo? parameter, Expression? top)
    {
        var read = ReadCore(type, L, idx);
        if (parameter is { IsOptional: true } && top != null)
            read = Expression.Condition(Expression.GreaterThan(idx, top), DefaultOf(parameter, type), read, type);
        return read;
    }

    private Expression ReadCore(Type type, Expression L, Expression idx)
    {
        Expression Number() => Expression.Call(typeof(Arg), nameof(Arg.Number), null, L, idx);
        Expression Integer() => Expression.Call(typeof(Arg), nameof(Arg.Integer), null, L, idx);
        if (type == typeof(bool))
            return Expression.Call(typeof(Arg), nameof(Arg.Bool), null, L, idx);
        if (type == typeof(double))
            return Number();
        if (type == typeof(float) || type == typeof(decimal))
            return Expression.Convert(Number(), type);
        if (type == typeof(long))
            return Integer();
        if (type == typeof(ulong))
            return Expression.Convert(Integer(), type);
        if (type == typeof(int) || type == typeof(short) || type == typeof(sbyte) || type == typeof(byte) || type == typeof(ushort) || type == typeof(uint))
            return Expression.ConvertChecked(Integer(), type);
        if (type == typeof(char))
            return Expression.Call(typeof(Arg), nameof(Arg.Char), null, L, idx);
        if (type == typeof(string))
            return Expression.Call(typeof(Arg), nameof(Arg.String), null, L, idx);
        if (type.IsEnum)
            return Expression.Convert(Expression.Convert(Integer(), Enum.GetUnderlyingType(type)), type);
        if (TypeBinding.IsUnboxedStruct(type))
        {
            var tag = env.Types.Get(type).StructTag;
            return Expression.Call(typeof(Arg).GetMethod(nameof(Arg.Struct))!.MakeGenericMethod(type), L, idx, Expression.Constant(tag));
        }
        var value = Expression.Call(envConst, nameof(LuaEnv.ToObject), null, L, idx, Expression.Constant(type, typeof(Type)));
        return type == typeof(object) ? value : Expression.Convert(value, type);
    }

    private static Expression DefaultOf(ParameterInfo p, Type type)
    {
        var value = p.HasDefaultValue ? p.DefaultValue : null;
        if (value == null || value == DBNull.Value || value == Missing.Value)
            return Expression.Default(type);
        if (type.IsEnum)
            value = Enum.ToObject(type, value);
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is { IsEnum: true })
            value = Enum.ToObject(underlying, value);
        return Expression.Constant(value, type);
    }

    /// <summary>Pushes a value of static type <paramref name="type"/>.</summary>
    public Expression PushValue(Type type, Expression L, Expression value)
    {
        if (type == typeof(bool))
            return Expression.Call(typeof(Push), nameof(Push.Bool), null, L, value);
        if (type == typeof(double) || type == typeof(float) || type == typeof(decimal))
            return Expression.Call(typeof(Push), nameof(Push.Number), null, L, Expression.Convert(value, typeof(double)));
        if (type == typeof(long) || type == typeof(int) || type == typeof(short) || type == typeof(sbyte) || type == typeof(byte)
            || type == typeof(ushort) || type == typeof(uint) || type == typeof(ulong) || type == typeof(char))
            return Expression.Call(typeof(Push), nameof(Push.Integer), null, L, Expression.Convert(value, typeof(long)));
        if (type == typeof(string))
            return Expression.Call(typeof(Push), nameof(Push.String), null, L, value);
        if (type.IsEnum)
            return Expression.Call(typeof(Push), nameof(Push.Integer), null, L,
                Expression.Convert(Expression.Convert(value, Enum.GetUnderlyingType(type)), typeof(long)));
        if (TypeBinding.IsUnboxedStruct(type))
        {
            var binding = env.Types.Get(type);
            return Expression.Call(typeof(Push).GetMethod(nameof(Push.Struct))!.MakeGenericMethod(type),
                L, value, Expression.Constant(binding.StructTag), Expression.Constant(env.Types.InstanceMetatableRef(binding)));
        }
        return Expression.Call(envConst, nameof(LuaEnv.PushObject), null, L, Expression.Convert(value, typeof(object)));
    }
}
