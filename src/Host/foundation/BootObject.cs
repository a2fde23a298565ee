using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// The persistent root "Boot" that created component singletons sit under. While the one in the scene waits for
/// its scheduled destroy, the one made in its place is kept here, since a lookup by name still finds the old one
/// first and every singleton made in that frame would otherwise make a Boot of its own.
/// </summary>
internal static class BootObject
{
    private sealed class Replacement
    {
        public SceneObject? Made;
    }

    private static readonly EngineSlot<Replacement> replacement = new(() => new Replacement());

    public static SceneObject Get()
    {
        var boot = SceneObject.Find("Boot");
        if (EngineObject.IsAliveWithoutPendingDestroy(boot))
            return boot;
        var slot = replacement.Value;
        if (EngineObject.IsAliveWithoutPendingDestroy(slot.Made))
            return slot.Made;
        boot = new SceneObject("Boot");
        boot.KeepAcrossSceneLoads();
        return slot.Made = boot;
    }
}
