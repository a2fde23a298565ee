/*
 * Builds the one skeleton that the skeleton tests share: three bones in a chain, two image slots
 * and two animations. Arm fills a SkeletonData, calls Prepare on it and hands it over, building
 * new data at each call, so a test may alter its copy. The tests rely on the numbers here, above
 * all on the half-second mark, where the arm stands at 90 degrees and the hand changes to the
 * fist.
 */
using System.Numerics;

namespace QuartzHaven.Engine.Tests;

/// <summary>A two-bone arm with a body image and a hand that swaps its image, and a one-second wave.</summary>
internal static class SkeletonFixture
{
    /// <summary>
    /// With no texture given, a new "atlas" is made and shared by the three images, so they can be
    /// drawn from a single texture.
    /// </summary>
    public static SkeletonData Arm(Texture2D? texture = null)
    {
        texture ??= Ui.Texture("atlas", 16);
        var data = new SkeletonData
        {
            bones =
            [
                new BoneData { name = "root" },
                new BoneData { name = "arm", parent = "root", position = new Vector2(10, 0) },
                new BoneData { name = "hand", parent = "arm", position = new Vector2(20, 0) },
            ],
            slots =
            [
                new SlotData
                {
                    // The body hangs on the root, which no track moves, so its 8 by 8 area stays
                    // put while the arm waves.
                    name = "body", bone = "root", attachment = "body",
                    attachments = { ["body"] = new AttachmentData { texture = texture, region = new Rect(0, 0, 8, 8) } },
                },
                new SlotData
                {
                    name = "hand", bone = "hand", attachment = "open",
                    attachments =
                    {
                        ["open"] = new AttachmentData { texture = texture, region = new Rect(8, 0, 8, 8) },
                        ["fist"] = new AttachmentData { texture = texture, region = new Rect(8, 8, 8, 8), size = new Vector2(4, 4) },
                    },
                },
            ],
            animations =
            [
                new SkeletonAnimation
                {
                    name = "wave",
                    bones =
                    [
                        new BoneTrack
                        {
                            bone = "arm",
                            rotate = [new FloatKey { time = 0, value = 0 }, new FloatKey { time = 0.5f, value = 90 }, new FloatKey { time = 1, value = 0 }],
                        },
                        new BoneTrack
                        {
                            bone = "hand",
                            translate = [new VectorKey { time = 0, value = new Vector2(20, 0), curve = KeyCurve.Stepped }, new VectorKey { time = 1, value = new Vector2(30, 0) }],
                        },
                    ],
                    slots =
                    [
                        new SlotTrack
                        {
                            // The fist has a size of 4 by 4 although its region is 8 by 8, so the
                            // drawn area shows which image is up: 64 + 64 with the open hand, 64 +
                            // 16 with the fist.
                            slot = "hand",
                            attachment = [new AttachmentKey { time = 0, name = "open" }, new AttachmentKey { time = 0.5f, name = "fist" }],
                            color = [new ColorKey { time = 0, value = Color.White }, new ColorKey { time = 1, value = Color.Red }],
                        },
                    ],
                },
                new SkeletonAnimation { name = "idle", duration = 0.25f },
            ],
        };
        // Prepare runs last, once bones, slots and animations are all in place.
        data.Prepare();
        return data;
    }
}
