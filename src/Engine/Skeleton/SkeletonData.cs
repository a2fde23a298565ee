namespace QuartzHaven.Engine;

/// <summary>
/// A skeleton as content describes it: bones in parent-first order, slots in drawing order, and animations.
/// It is a configuration asset, so an <c>.asset.json</c> file becomes one:
/// <c>{"$type": "SkeletonData", "bones": [...], "slots": [...], "animations": [...]}</c>.
/// Loading checks the names and parents and reports the first fault with the member it is in.
/// </summary>
public sealed class SkeletonData : ConfigAsset, IContentLoaded
{
    public List<BoneData> bones = new();
    public List<SlotData> slots = new();
    public List<SkeletonAnimation> animations = new();

    /// <summary>The index of a bone by name, -1 when there is none.</summary>
    public int FindBone(string name)
    {
        for (var i = 0; i < bones.Count; i++)
        {
            if (bones[i].name == name)
                return i;
        }
        return -1;
    }

    public int FindSlot(string name)
    {
        for (var i = 0; i < slots.Count; i++)
        {
            if (slots[i].name == name)
                return i;
        }
        return -1;
    }

    public SkeletonAnimation? FindAnimation(string name)
    {
        foreach (var a in animations)
        {
            if (a.name == name)
                return a;
        }
        return null;
    }

    public void OnContentLoaded() => Prepare();

    /// <summary>Checks the data and resolves names to indices; call it after building data in code.</summary>
    public void Prepare()
    {
        for (var i = 0; i < bones.Count; i++)
        {
            var b = bones[i];
            if (string.IsNullOrEmpty(b.name))
                throw new FormatException($"bones[{i}]: a bone needs a name");
            if (FindBone(b.name) != i)
                throw new FormatException($"bones[{i}]: a second bone named \"{b.name}\"");
            b.ParentIndex = string.IsNullOrEmpty(b.parent) ? -1 : FindBone(b.parent);
            // Parents come first, so one pass over the list poses the whole skeleton.
            if (!string.IsNullOrEmpty(b.parent) && (b.ParentIndex < 0 || b.ParentIndex >= i))
                throw new FormatException($"bones[{i}].parent: \"{b.parent}\" is not a bone listed before \"{b.name}\"");
        }
        for (var i = 0; i < slots.Count; i++)
        {
            var s = slots[i];
            s.BoneIndex = FindBone(s.bone);
            if (s.BoneIndex < 0)
                throw new FormatException($"slots[{i}].bone: no bone named \"{s.bone}\"");
            if (!string.IsNullOrEmpty(s.attachment) && !s.attachments.ContainsKey(s.attachment))
                throw new FormatException($"slots[{i}].attachment: slot \"{s.name}\" has no attachment \"{s.attachment}\"");
        }
        foreach (var a in animations)
            a.Prepare(this);
    }
}
