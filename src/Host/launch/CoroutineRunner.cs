using System.Collections;
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>Lets a script wait for a routine or a wait and be called back once it is over.</summary>
public sealed class CoroutineRunner : Component
{
    public void YieldAndCallback(object? toYield, Action? callback) => StartRoutine(WaitThenCall(toYield, callback));

    private static IEnumerator WaitThenCall(object? toYield, Action? callback)
    {
        // What the frame loop cannot wait on is waited on for one frame.
        yield return toYield is IWaitable or IEnumerator or WaitSeconds or WaitRealSeconds or WaitEndOfFrame or WaitPhysicsStep ? toYield : null;
        callback?.Invoke();
    }
}
