/*
 * Turns a Lua call into a call of a host member. Invoke runs the subclass's Run and puts the
 * member's name in front of argument errors. ThunkBinding compiles its single body on first use.
 * MethodBinding holds one or more overloads; when there are several, each scores itself against
 * the values on the stack through Match, and the best one's thunk is compiled once and kept.
 */
using System.Reflection;
using QuartzHaven.Scripting.Native;

namespace QuartzHaven.Scripting.Binding;

/// <summary>Something a script calls through a closure: a method group, a getter or a setter.</summary>
internal abstract class MemberBinding(string owner, string name)
{
    public int Id { get; set; }

    public string Owner { get; } = owner;

    public string Name { get; } = name;

    public int Invoke(IntPtr L)
    {
        try
        {
            return Run(L);
        }
        catch (LuaArgumentException e)
        {
            // The position is kept and only the text grows: "bad argument #2 (...)" becomes
            // "Owner.Name: bad argument #2 (...)".
            throw new LuaArgumentException(e.Index, $"{Owner}.{Name}: {e.Message}");
        }
    }

    protected abstract int Run(IntPtr L);
}

/// <summary>A getter, setter or other single body, compiled the first time a script uses it.</summary>
internal sealed class ThunkBinding(string owner, string name, Func<LuaThunk> compile) : MemberBinding(owner, name)
{
    private LuaThunk? thunk;

    /// <summary>
    /// If compiling throws, the field stays null and the next call tries again.
    /// </summary>
    protected override int Run(IntPtr L) => (thunk ??= compile())(L);
}

/// <summary>Overloads of one name; the one whose parameters best fit the Lua arguments' types is called.</summary>
internal sealed class MethodBinding : MemberBinding
{
    private readonly Overload[] overloads;
    private readonly ThunkCompiler compiler;
    private readonly LuaEnv env;

    public MethodBinding(LuaEnv env, ThunkCompiler compiler, string owner, string name, IEnumerable<(MethodBase Method, int ArgBase)> methods)
        : base(owner, name)
    {
        this.env = env;
        this.compiler = compiler;
        overloads = methods.Select(m => new Overload(m.Method, m.ArgBase)).ToArray();
    }

    public IReadOnlyList<MethodBase> Methods => overloads.Select(o => o.Method).ToArray();

    protected override int Run(IntPtr L)
    {
        // A lone overload is not scored, so unfit arguments are reported by its thunk and not as
        // "no overload takes".
        var o = overloads.Length == 1 ? overloads[0] : Select(L);
        return (o.Thunk ??= compiler.Call(o.Method, o.ArgBase))(L);
    }

    private Overload Select(IntPtr L)
    {
        var top = Lua.lua_gettop(L);
        Overload? best = null;
        var bestScore = int.MinValue;
        foreach (var o in overloads)
        {
            var score = o.Score(env, L, top);
            // The strict comparison keeps the earlier overload on a tie, so the order in which
            // methods were given matters.
            if (score > bestScore)
            {
                best = o;
                bestScore = score;
            }
        }
        // A score of 0 is still a match, for example a call without arguments to a method whose
        // parameters are all optional. Only a negative score rules an overload out.
        if (best == null || bestScore < 0)
            throw new LuaArgumentException(1, $"no overload takes ({Describe(L, overloads[0].ArgBase, top)})");
        return best;
    }

    private static string Describe(IntPtr L, int from, int top) =>
        string.Join(", ", Enumerable.Range(from, Math.Max(0, top - from + 1)).Select(i => Lua.TypeName(L, i)));

    private sealed class Overload
    {
        private readonly Type[] parameters;
        private readonly int required;
        private readonly bool hasParams;

        public Overload(MethodBase method, int argBase)
        {
            Method = method;
            ArgBase = argBase;
            // Out parameters take no Lua argument, so they count neither for the length nor for
            // the scoring.
            var ps = method.GetParameters().Where(p => !p.IsOut).ToArray();
            hasParams = ps.Length > 0 && ps[^1].IsDefined(typeof(ParamArrayAttribute));
            parameters = ps.Select(p => p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType).ToArray();
            // A params array isn't marked optional but may be left empty, so it is taken off: (int
            // a, int b = 0, params string[] rest) requires 2 - 1 = 1 argument.
            required = ps.Count(p => !p.IsOptional) - (hasParams ? 1 : 0);
        }

        public MethodBase Method { get; }

        public int ArgBase { get; }

        public LuaThunk? Thunk { get; set; }

        public int Score(LuaEnv env, IntPtr L, int top)
        {
            // ArgBase is the stack index of the first real argument: with ArgBase 2 and top 4
            // there are three.
            var n = top - ArgBase + 1;
            if (n < required || (n > parameters.Length && !hasParams))
                return -1;
            // An exact count beats filling in defaults or collecting params.
            var score = n == parameters.Length ? 1 : 0;
            for (var i = 0; i < n; i++)
            {
                var type = i < parameters.Length ? parameters[i] : parameters[^1];
                if (hasParams && i >= parameters.Length - 1)
                {
                    var element = parameters[^1].GetElementType()!;
                    var asElement = Match(env, L, ArgBase + i, element);
                    // The last parameter can be one element or the whole array. The array type is
                    // tried only when the count is exact and the value doesn't fit as an element;
                    // with more arguments, each extra one must fit the element type.
                    type = asElement >= 0 || n != parameters.Length ? element : type;
                }
                var s = Match(env, L, ArgBase + i, type);
                if (s < 0)
                    return -1;
                // For the Lua integer 3, f(int) scores 1 + 6 = 7 and f(double) 1 + 3 = 4, so int
                // wins. For 3.5, f(int) is ruled out and f(double) scores 1 + 5 = 6.
                score += s;
            }
            return score;
        }
    }

    /// <summary>How well the Lua value fits the type: negative for not at all, higher for closer.</summary>
    internal static unsafe int Match(LuaEnv env, IntPtr L, int idx, Type type)
    {
        // Nullable types are scored as their underlying type; the original answer is kept because
        // only they and reference types take nil.
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable != null)
            type = nullable;
        switch (Lua.lua_type(L, idx))
        {
            case Lua.LUA_TNIL:
            case Lua.LUA_TNONE:
                return !type.IsValueType || nullable != null ? 1 : -1;
            case Lua.LUA_TBOOLEAN:
                return type == typeof(bool) ? 3 : type == typeof(object) ? 1 : -1;
            case Lua.LUA_TNUMBER:
                if (type.IsEnum)
                    return 2;
                if (type == typeof(object))
                    return 1;
                // Numbers never match char when overloads are compared, although Arg.Char can read
                // a character code.
                if (!LuaEnv.IsNumeric(type) || type == typeof(char))
                    return -1;
                var integral = type != typeof(float) && type != typeof(double) && type != typeof(decimal);
                // An integer goes to int first, as a host programmer would write the literal; a float to double.
                if (Lua.lua_isinteger(L, idx) != 0)
                    return type == typeof(int) ? 6 : type == typeof(long) ? 5 : integral ? 4 : type == typeof(double) ? 3 : 2;
                // Lua's number subtype decides here, not the value, so 3.0 counts as a float and
                // rules out integral types, even though Arg.Integer would turn it into 3.
                return integral ? -1 : type == typeof(double) ? 5 : 4;
            case Lua.LUA_TSTRING:
                return type == typeof(string) ? 4 : type == typeof(byte[]) ? 3 : type == typeof(char) ? 2 : type == typeof(object) ? 1 : -1;
            case Lua.LUA_TTABLE:
                if (type == typeof(LuaTable))
                    return 3;
                // Only the kind of the target is looked at, not the table's contents, so an
                // element may still fail to convert later.
                return type == typeof(object) ? 1 : type.IsArray || typeof(System.Collections.IEnumerable).IsAssignableFrom(type) && type != typeof(string) ? 2 : -1;
            case Lua.LUA_TFUNCTION:
                return type == typeof(LuaFunction) ? 3 : typeof(Delegate).IsAssignableFrom(type) ? 2 : type == typeof(object) ? 1 : -1;
            case Lua.LUA_TUSERDATA:
                var h = Userdata.Header(L, idx);
                // Userdata without a host header fits only object, with the lowest score that
                // still counts as a match.
                if (h == null)
                    return type == typeof(object) ? 0 : -1;
                var tag = Userdata.Tag(h);
                if (tag == Userdata.TagObject)
                {
                    var o = env.Objects.Get(Userdata.Payload(h));
                    if (o == null)
                        return -1;
                    if (o.GetType() == type)
                        return 4;
                    return type.IsInstanceOfType(o) ? (type == typeof(object) ? 1 : 3) : -1;
                }
                if (tag == Userdata.TagClass)
                    return type == typeof(Type) ? 3 : type == typeof(object) ? 1 : -1;
                // Other tags stand for registered struct types. An exact type scores 4; object or
                // an interface the struct implements scores 1.
                var s = env.Types.ForStructTag(tag);
                return s == null ? -1 : s.Type == type ? 4 : type.IsAssignableFrom(s.Type) ? 1 : -1;
            default:
                return type == typeof(object) ? 1 : -1;
        }
    }
}
