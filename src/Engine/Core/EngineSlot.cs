namespace QuartzHaven.Engine;

/// <summary>
/// Process-wide state that belongs to the running engine. Each <see cref="Runtime"/> holds its own value,
/// created on first use, so a new engine starts from nothing, as a new process would.
/// </summary>
public sealed class EngineSlot<T> where T : class
{
    private readonly Func<T> create;

    public EngineSlot(Func<T> create) => this.create = create;

    public T Value => Runtime.Current.Slot(this, create);

    /// <summary>The value of a given engine; worker threads that hold a runtime use this.</summary>
    public T Of(Runtime runtime) => runtime.Slot(this, create);
}
