using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace QuartzHaven.Engine;

/// <summary>
/// Reads and writes one member of a type as float channels, through delegates compiled once per type and
/// member, so that a bound clip moves its targets without boxing or allocating.
/// </summary>
internal abstract class PropertyAccess
{
    // A pure function of the type and the member name, shared by every engine in the process.
    private static readonly ConcurrentDictionary<(Type Type, string Member), PropertyAccess?> cache = new();

    protected PropertyAccess(string member) => Member = member;

    public string Member { get; }

    public abstract string[] ChannelNames { get; }

    public int ChannelCount => ChannelNames.Length;

    public abstract void Read(object target, Span<float> into);

    public abstract void Write(object target, ReadOnlySpan<float> values);

    /// <summary>The channel for a curve's suffix ("x", "a"; empty for a single number), or -1.</summary>
    public int ChannelOf(string suffix)
    {
        var names = ChannelNames;
        for (var i = 0; i < names.Length; i++)
        {
            if (string.Equals(names[i], suffix, StringComparison.OrdinalIgnoreCase))
                return i;
        }
        return -1;
    }

    /// <summary>The access to a readable and writable public member, by exact name first, then ignoring case; null when there is none.</summary>
    public static PropertyAccess? Find(Type type, string member) => cache.GetOrAdd((type, member), static key => Create(key.Type, key.Member));

    private static PropertyAccess? Create(Type type, string member)
    {
        if (type == typeof(SceneObject) && string.Equals(member, "active", StringComparison.OrdinalIgnoreCase))
            return new ActiveAccess();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        var found = FindMember(type, member, flags) ?? FindMember(type, member, flags | BindingFlags.IgnoreCase);
        if (found == null)
            return null;
        var valueType = found is PropertyInfo p ? p.PropertyType : ((FieldInfo)found).FieldType;
        if (valueType == typeof(float))
            return Make<float, FloatChannels>(type, found);
        if (valueType == typeof(double))
            return Make<double, DoubleChannels>(type, found);
        if (valueType == typeof(int))
            return Make<int, IntChannels>(type, found);
        if (valueType == typeof(bool))
            return Make<bool, BoolChannels>(type, found);
        if (valueType == typeof(Vector2))
            return Make<Vector2, Vector2Channels>(type, found);
        if (valueType == typeof(Vector3))
            return Make<Vector3, Vector3Channels>(type, found);
        if (valueType == typeof(Vector4))
            return Make<Vector4, Vector4Channels>(type, found);
        if (valueType == typeof(Color))
            return Make<Color, ColorChannels>(type, found);
        if (valueType == typeof(Quaternion))
            return Make<Quaternion, QuaternionChannels>(type, found);
        return null;
    }

    private static MemberInfo? FindMember(Type type, string name, BindingFlags flags)
    {
        var property = type.GetProperty(name, flags);
        if (property is { CanRead: true, CanWrite: true } && property.GetIndexParameters().Length == 0
            && property.GetSetMethod() != null && property.GetGetMethod() != null)
            return property;
        var field = type.GetField(name, flags);
        return field is { IsInitOnly: false, IsLiteral: false } ? field : null;
    }

    private static Typed<T, TChannels> Make<T, TChannels>(Type type, MemberInfo member) where TChannels : IChannels<T>
    {
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(T), "value");
        var access = Expression.MakeMemberAccess(Expression.Convert(target, type), member);
        var getter = Expression.Lambda<Func<object, T>>(access, target).Compile();
        var setter = Expression.Lambda<Action<object, T>>(Expression.Assign(access, value), target, value).Compile();
        return new Typed<T, TChannels>(member.Name, getter, setter);
    }

    private sealed class Typed<T, TChannels>(string member, Func<object, T> getter, Action<object, T> setter) : PropertyAccess(member)
        where TChannels : IChannels<T>
    {
        public override string[] ChannelNames => TChannels.Names;

        public override void Read(object target, Span<float> into) => TChannels.Split(getter(target), into);

        public override void Write(object target, ReadOnlySpan<float> values) => setter(target, TChannels.Join(values));
    }

    /// <summary>An object's own active switch, which is a method pair rather than a member.</summary>
    private sealed class ActiveAccess() : PropertyAccess("active")
    {
        public override string[] ChannelNames => BoolChannels.Names;

        public override void Read(object target, Span<float> into) => BoolChannels.Split(((SceneObject)target).ActiveSelf, into);

        public override void Write(object target, ReadOnlySpan<float> values) => ((SceneObject)target).SetActive(BoolChannels.Join(values));
    }
}
