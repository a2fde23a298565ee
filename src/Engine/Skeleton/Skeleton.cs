/*
 * Builds a live bone or slot for each data entry at the same index, so an index found in the data
 * picks the live object too. AnimationState.Apply resets the pose, lets animations write local
 * values, then calls UpdateWorldTransform. Bone World matrices stay stale until that last call.
 */
namespace QuartzHaven.Engine;

/// <summary>A live pose of a <see cref="SkeletonData"/>: bones and slots that animations move.</summary>
public sealed class Skeleton
{
    private readonly Bone[] bones;
    private readonly Slot[] slots;

    public Skeleton(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        bones = new Bone[data.bones.Count];
        for (var i = 0; i < bones.Length; i++)
        {
            var d = data.bones[i];
            // Needs the parent-first order SkeletonData.Prepare checks: a parent listed later
            // would still be null here, leaving this bone a root.
            bones[i] = new Bone(d, d.ParentIndex >= 0 ? bones[d.ParentIndex] : null);
        }
        slots = new Slot[data.slots.Count];
        for (var i = 0; i < slots.Length; i++)
            slots[i] = new Slot(data.slots[i], bones[data.slots[i].BoneIndex]);
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }

    public IReadOnlyList<Bone> Bones => bones;

    /// <summary>In drawing order.</summary>
    public IReadOnlyList<Slot> Slots => slots;

    public Bone? FindBone(string name)
    {
        var i = Data.FindBone(name);
        return i < 0 ? null : bones[i];
    }

    public Slot? FindSlot(string name)
    {
        var i = Data.FindSlot(name);
        return i < 0 ? null : slots[i];
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var b in bones)
            b.SetToSetupPose();
    }

    public void SetSlotsToSetupPose()
    {
        foreach (var s in slots)
            s.SetToSetupPose();
    }

    public void UpdateWorldTransform()
    {
        // List order matters: a child multiplies by its parent's World, which must already be this
        // pose's.
        foreach (var b in bones)
            b.UpdateWorld();
    }
}
