using QuartzHaven.Engine;

namespace kiln;

/// <summary>
/// A reference count under a name. The count is not clamped: the loader treats anything at or below zero
/// as unreferenced. Scene objects can hold one shared reference between them (<see cref="Require"/>).
/// </summary>
public class Reference
{
    public string name = "";
    public int refCount;
    public List<EngineObject>? _requires;

    public virtual void Retain() => refCount++;

    public virtual void Release() => refCount--;

    /// <summary>Hands the caller's reference to <paramref name="obj"/>: the list of objects holds one reference in all.</summary>
    public void Require(EngineObject obj)
    {
        if (refCount >= 1)
            Release();
        if (_requires == null)
        {
            _requires = new List<EngineObject>();
            Retain();
        }
        _requires.Add(obj);
    }

    public void Dequire(EngineObject obj) => _requires?.Remove(obj);

    internal bool IsRequiredByLiveObject()
    {
        if (_requires == null)
            return false;
        foreach (var obj in _requires)
        {
            if (EngineObject.IsAlive(obj))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Drops destroyed objects from the front of the list and gives the list's reference back once none is left.
    /// A destroyed object behind a live one waits until the live one goes.
    /// </summary>
    public void UpdateRequires()
    {
        if (_requires == null)
            return;
        var dead = 0;
        while (dead < _requires.Count && !EngineObject.IsAlive(_requires[dead]))
            dead++;
        if (dead > 0)
            _requires.RemoveRange(0, dead);
        if (_requires.Count == 0)
        {
            Release();
            _requires = null;
        }
    }
}
