namespace CustomDataStruct;

/// <summary>A pooled object that a pool can empty and that clears itself when it goes back.</summary>
public interface IDelegateBase
{
    void Cleanup();

    void Release();
}

/// <summary>
/// A callback with up to three stored arguments. <see cref="Invoke()"/> calls it with them; the other forms
/// call it with the arguments given instead. Either way the action goes back to its pool afterwards.
/// </summary>
public interface IDelegateAction : IDelegateBase
{
    void Invoke();

    void Invoke(object? arg1);

    void Invoke(object? arg1, object? arg2);

    void Invoke(object? arg1, object? arg2, object? arg3);
}
