namespace QuartzHaven.Engine;

/// <summary>
/// A place on a bone where one image at a time is drawn. Slots draw in the order they are listed;
/// <see cref="attachment"/> names the image shown in the setup pose (empty shows none).
/// </summary>
public sealed class SlotData
{
    public string name = "";
    public string bone = "";
    public Color color = Color.White;
    public string attachment = "";
    public Dictionary<string, AttachmentData> attachments = new();

    public int BoneIndex { get; internal set; } = -1;
}
