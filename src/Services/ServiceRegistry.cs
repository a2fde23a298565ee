using QuartzHaven.Engine;

namespace QuartzHaven.Services;

/// <summary>
/// Which version of each outside service the running engine talks to. The desktop versions stand in until a
/// program installs real ones; facades in the host ask here and never know which they got.
/// </summary>
public static class ServiceRegistry
{
    private sealed class Registry
    {
        public IStoreGameService? GameService;
    }

    private static readonly EngineSlot<Registry> registry = new(() => new Registry());

    public static IStoreGameService GameService
    {
        get => registry.Value.GameService ??= new DesktopStoreGameService();
        set => registry.Value.GameService = value;
    }
}
