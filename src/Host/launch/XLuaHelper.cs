/*
 * Builds generic types, arrays, collections and delegates at run time by reflection. The delegate
 * makers share one path: the parameter types first pick a closed Action or Callback type, then
 * Bind finds the method by its name and those same types and joins the two. Overloads that take a
 * Type pass no target, which suits static methods; those that take an object search its runtime
 * type and bind to that instance. Nothing is kept between calls.
 */
using System.Reflection;
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// Type and delegate factories for the scripts, which cannot name generic types or pick an overload by
/// argument type through the binding.
/// </summary>
public static class XLuaHelper
{
    /// <summary>
    /// Without FlattenHierarchy, static methods inherited from a base class are not found; ask for
    /// them on the declaring type.
    /// </summary>
    private const BindingFlags AnyMethod = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    public static Component AddMissingComponent(this SceneObject go, Type type) => go.GetComponent(type) ?? go.AddComponent(type);

    public static Array CreateArrayInstance(Type itemType, int itemCount) => Array.CreateInstance(itemType, itemCount);

    public static Type MakeGenericListType(Type itemType) => typeof(List<>).MakeGenericType(itemType);

    public static object CreateListInstance(Type itemType) => Activator.CreateInstance(MakeGenericListType(itemType))!;

    public static Type MakeGenericDictionaryType(Type keyType, Type valueType) => typeof(Dictionary<,>).MakeGenericType(keyType, valueType);

    public static object CreateDictionaryInstance(Type keyType, Type valueType) =>
        Activator.CreateInstance(MakeGenericDictionaryType(keyType, valueType))!;

    /// <summary>
    /// The plain Action is not generic, so MakeGenericType would throw on it and it needs its own
    /// case. The order of the types counts: int, string gives an Action taking an int, then a
    /// string.
    /// </summary>
    public static Type MakeGenericActionType(params Type[] paramTypes) => paramTypes.Length switch
    {
        0 => typeof(Action),
        1 => typeof(Action<>).MakeGenericType(paramTypes),
        2 => typeof(Action<,>).MakeGenericType(paramTypes),
        3 => typeof(Action<,,>).MakeGenericType(paramTypes),
        4 => typeof(Action<,,,>).MakeGenericType(paramTypes),
        _ => throw new ArgumentException($"an action takes at most 4 parameters, not {paramTypes.Length}", nameof(paramTypes)),
    };

    public static Type MakeGenericCallbackType(params Type[] paramTypes) => paramTypes.Length switch
    {
        0 => typeof(Callback),
        1 => typeof(Callback<>).MakeGenericType(paramTypes),
        2 => typeof(Callback<,>).MakeGenericType(paramTypes),
        3 => typeof(Callback<,,>).MakeGenericType(paramTypes),
        _ => throw new ArgumentException($"a callback takes at most 3 parameters, not {paramTypes.Length}", nameof(paramTypes)),
    };

    public static Delegate CreateActionDelegate(Type type, string methodName, params Type[] paramTypes) =>
        Bind(MakeGenericActionType(paramTypes), type, null, methodName, paramTypes);

    public static Delegate CreateActionDelegate(object target, string methodName, params Type[] paramTypes) =>
        Bind(MakeGenericActionType(paramTypes), target.GetType(), target, methodName, paramTypes);

    public static Delegate CreateCallbackDelegate(Type type, string methodName, params Type[] paramTypes) =>
        Bind(MakeGenericCallbackType(paramTypes), type, null, methodName, paramTypes);

    public static Delegate CreateCallbackDelegate(object target, string methodName, params Type[] paramTypes) =>
        Bind(MakeGenericCallbackType(paramTypes), target.GetType(), target, methodName, paramTypes);

    private static Delegate Bind(Type delegateType, Type type, object? target, string methodName, Type[] paramTypes)
    {
        // An empty type list means a search by name alone, which takes the first match.
        // CreateDelegate still checks the signature and throws when it does not fit the delegate
        // type.
        var method = (paramTypes.Length > 0
            ? type.GetMethod(methodName, AnyMethod, null, paramTypes, null)
            : type.GetMethods(AnyMethod).FirstOrDefault(m => m.Name == methodName))
            ?? throw new MissingMethodException(type.FullName, methodName);
        // A static method must get null here: a target would be taken as its first argument, and
        // the signature would no longer match the delegate type.
        return Delegate.CreateDelegate(delegateType, method.IsStatic ? null : target, method);
    }
}
