namespace QuartzHaven.Engine;

/// <summary>
/// A named animation: key tracks for bones and slots. Keys hold the value itself (a bone's local rotation,
/// position or scale, a slot's colour or image), not an offset from the setup pose. Its length is
/// <see cref="duration"/>, or the time of its last key when that is 0.
/// </summary>
public sealed class SkeletonAnimation
{
    public string name = "";
    public float duration;
    public List<BoneTrack> bones = new();
    public List<SlotTrack> slots = new();

    public float Duration { get; private set; }

    internal void Prepare(SkeletonData data)
    {
        var last = 0f;
        for (var i = 0; i < bones.Count; i++)
        {
            var t = bones[i];
            t.BoneIndex = data.FindBone(t.bone);
            if (t.BoneIndex < 0)
                throw new FormatException($"animations[{name}].bones[{i}].bone: no bone named \"{t.bone}\"");
            last = Math.Max(last, Keys.Sort(t.rotate));
            last = Math.Max(last, Keys.Sort(t.translate));
            last = Math.Max(last, Keys.Sort(t.scale));
        }
        for (var i = 0; i < slots.Count; i++)
        {
            var t = slots[i];
            t.SlotIndex = data.FindSlot(t.slot);
            if (t.SlotIndex < 0)
                throw new FormatException($"animations[{name}].slots[{i}].slot: no slot named \"{t.slot}\"");
            foreach (var k in t.attachment)
            {
                if (k.name.Length > 0 && !data.slots[t.SlotIndex].attachments.ContainsKey(k.name))
                    throw new FormatException($"animations[{name}].slots[{i}].attachment: slot \"{t.slot}\" has no attachment \"{k.name}\"");
            }
            last = Math.Max(last, Keys.Sort(t.color));
            last = Math.Max(last, Keys.Sort(t.attachment));
        }
        Duration = duration > 0 ? duration : last;
    }

    /// <summary>Poses <paramref name="skeleton"/> as this animation shows it at <paramref name="time"/> seconds.</summary>
    internal void Apply(Skeleton skeleton, float time)
    {
        foreach (var t in bones)
        {
            var bone = skeleton.Bones[t.BoneIndex];
            if (t.rotate.Count > 0)
                bone.Rotation = Keys.Sample(t.rotate, time);
            if (t.translate.Count > 0)
                bone.Position = Keys.Sample(t.translate, time);
            if (t.scale.Count > 0)
                bone.Scale = Keys.Sample(t.scale, time);
        }
        foreach (var t in slots)
        {
            var slot = skeleton.Slots[t.SlotIndex];
            if (t.color.Count > 0)
                slot.Color = Keys.Sample(t.color, time);
            if (t.attachment.Count > 0)
                slot.SetAttachment(Keys.Attachment(t.attachment, time));
        }
    }
}
