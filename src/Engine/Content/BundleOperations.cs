namespace QuartzHaven.Engine;

/// <summary>
/// Work started on a worker thread whose result is taken over on the main thread, at the start of a later
/// frame. <see cref="Complete"/> finishes it at once on the calling (main) thread instead.
/// </summary>
public abstract class ContentOperation : IWaitable
{
    private readonly object gate = new();
    private readonly Runtime runtime;
    private bool worked;

    protected ContentOperation()
    {
        runtime = Runtime.Current;
    }

    protected void Begin() => Task.Run(() =>
    {
        DoWork();
        runtime.MainThread.Post(Finish);
    });

    public bool IsDone { get; private set; }

    /// <summary>0 until the work is done, then 1.</summary>
    public float Progress => IsDone ? 1f : worked ? 0.9f : 0f;

    /// <summary>Why the operation failed; null after success.</summary>
    public string? Error { get; protected set; }

    /// <summary>Raised once, on the main thread, when the operation is done.</summary>
    public event Action<ContentOperation>? Completed;

    /// <summary>Finishes now, doing the remaining work on this thread.</summary>
    public void Complete()
    {
        DoWork();
        Finish();
    }

    private void DoWork()
    {
        lock (gate)
        {
            if (worked)
                return;
            try
            {
                Work();
            }
            catch (Exception e)
            {
                Error = e.Message;
            }
            worked = true;
        }
    }

    private void Finish()
    {
        if (IsDone)
            return;
        try
        {
            TakeOver();
        }
        catch (Exception e)
        {
            Error ??= e.Message;
        }
        if (Error != null)
            Log.Error(Error);
        IsDone = true;
        try
        {
            Completed?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>The part that runs off the main thread: file reads and decoding.</summary>
    protected abstract void Work();

    /// <summary>The part on the main thread: registering, caching.</summary>
    protected abstract void TakeOver();
}

/// <summary>A bundle being loaded; <see cref="Bundle"/> is set once it is done, or null on failure.</summary>
public sealed class BundleLoadOperation : ContentOperation
{
    private readonly Func<AssetBundle> open;
    private AssetBundle? opened;

    internal BundleLoadOperation(Func<AssetBundle> open)
    {
        this.open = open;
        Begin();
    }

    public AssetBundle? Bundle { get; private set; }

    protected override void Work() => opened = open();

    protected override void TakeOver()
    {
        if (opened == null)
            return;
        if (AssetBundle.TryRegister(opened, out var error))
            Bundle = opened;
        else
            Error = error;
    }
}

/// <summary>An asset being loaded from a bundle; <see cref="Asset"/> is set once it is done.</summary>
public sealed class AssetLoadOperation : ContentOperation
{
    private readonly AssetBundle bundle;
    private readonly string name;
    private readonly Type type;
    private readonly BundleEntry? entry;
    private readonly bool sprite;
    private readonly bool alreadyLoaded;
    private readonly bool pictureLoaded;
    private Asset? decoded;

    internal AssetLoadOperation(AssetBundle bundle, string name, Type type)
    {
        this.bundle = bundle;
        this.name = name;
        this.type = type;
        entry = bundle.Entry(name);
        if (entry != null && !AssetBundle.Fits(entry.Kind, type, out sprite))
            entry = null;
        // The caches belong to the main thread; the worker is told here what it need not do.
        if (entry != null)
        {
            alreadyLoaded = bundle.Cached(entry, sprite) != null;
            pictureLoaded = bundle.Cached(entry, false) != null;
        }
        Begin();
    }

    public Asset? Asset { get; private set; }

    // Kinds whose decoding looks up other assets run on the main thread: the bundles' caches are not shared.
    private bool DecodesAlone => entry != null && !AssetKinds.DecodesReferences(entry.Kind) && !sprite;

    protected override void Work()
    {
        if (entry == null || bundle.IsDestroyed || alreadyLoaded || (sprite && pictureLoaded))
            return;
        var data = bundle.ReadEntry(entry);
        if (DecodesAlone || sprite)
            decoded = bundle.Decode(entry, false, data);
    }

    protected override void TakeOver()
    {
        if (entry == null || Error != null)
            return;
        if (bundle.IsDestroyed)
        {
            Error = $"bundle {bundle.Name}: unloaded before {name} finished loading";
            return;
        }
        if (decoded != null)
        {
            var kept = bundle.Adopt(entry, false, decoded);
            if (!sprite)
            {
                Asset = type.IsInstanceOfType(kept) ? kept : null;
                return;
            }
        }
        Asset = bundle.LoadAsset(name, type);
    }
}
