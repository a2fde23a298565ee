namespace QuartzHaven.Engine;

/// <summary>A slot of a live skeleton: its colour and the image it shows now.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone)
    {
        Data = data;
        Bone = bone;
        SetToSetupPose();
    }

    public SlotData Data { get; }

    public Bone Bone { get; }

    public string Name => Data.name;

    public Color Color { get; set; }

    public string AttachmentName { get; private set; } = "";

    /// <summary>The image shown, or null.</summary>
    public AttachmentData? Attachment { get; private set; }

    /// <summary>Shows the slot's image of that name; an empty or unknown name shows none.</summary>
    public void SetAttachment(string name)
    {
        if (name == AttachmentName)
            return;
        AttachmentName = name;
        Attachment = name.Length > 0 && Data.attachments.TryGetValue(name, out var a) ? a : null;
    }

    public void SetToSetupPose()
    {
        Color = Data.color;
        SetAttachment(Data.attachment);
    }
}
