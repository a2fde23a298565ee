namespace QuartzHaven.Engine;

/// <summary>
/// The UI components of one scene object, looked up once and kept until its components change. The draw walk
/// and the raycasts visit every UI object each frame; five component searches per object were most of their cost.
/// </summary>
internal sealed class UiParts
{
    private int version = -1;

    public Canvas? Canvas;
    public CanvasGroup? Group;
    public RectMask? RectMask;
    public Graphic? Graphic;
    public Mask? Mask;

    public static UiParts Of(SceneObject o)
    {
        if (o.SystemCache is not UiParts parts)
            o.SystemCache = parts = new UiParts();
        if (parts.version != o.ComponentsVersion)
        {
            parts.version = o.ComponentsVersion;
            parts.Canvas = o.GetComponent<Canvas>();
            parts.Group = o.GetComponent<CanvasGroup>();
            parts.RectMask = o.GetComponent<RectMask>();
            parts.Graphic = o.GetComponent<Graphic>();
            parts.Mask = o.GetComponent<Mask>();
        }
        return parts;
    }
}
