using System.Collections;
using QuartzHaven.Engine;

namespace AssetBundles;

/// <summary>
/// Something a frame-stepped routine can wait on: a loader or a download. Waiting only tests for completion;
/// the operation's owner advances it by calling <see cref="Update"/> once per frame.
/// </summary>
public abstract class ResourceAsyncOperation : IEnumerator, IDisposable, IWaitable
{
    protected ResourceAsyncOperation()
    {
    }

    public bool isDone => IsDone();

    public float progress => Progress();

    public float downloadSpeed => DownloadSpeed();

    /// <summary>True while the operation is not done, so a routine that yields it keeps waiting.</summary>
    public virtual bool MoveNext() => !IsDone();

    public virtual object? Current => null;

    public virtual void Reset()
    {
    }

    bool IWaitable.IsDone => IsDone();

    public abstract void Update();

    public abstract bool IsDone();

    /// <summary>0 to 1.</summary>
    public abstract float Progress();

    public virtual float DownloadSpeed() => 0;

    public virtual void Dispose()
    {
    }
}
