/*
 * Holds the settings of a bonus reel and looks up its templates and sprites by name through
 * MapLookup, which answers null for an unknown name. FillReelButton derives Reels and ReelCounts
 * from the child objects, so it has to run again after children are added, removed or renamed if
 * the two are to match the hierarchy.
 */
using System.Globalization;
using QuartzHaven.Engine;

namespace SlotGameEngine;

/// <summary>The configuration of a bonus reel: its symbols and art, its reels and how they spin and stop.</summary>
public sealed class BonusReelConfig : Component
{
    public bool Horizontal;
    public Dictionary<string, Template> symbolList = new();
    public int ReelCounts;
    public float ReelSize = 20;
    public List<SceneObject> Reels = new();
    public Dictionary<string, Sprite> symbolImage = new();
    public int UpperReelCount = 1;
    public int BelowReelCount = 1;
    public float DelayBeforeSpin;
    public float DisUpBounce;
    public float TimeUpBonuce;
    public float TimeSpeedUp = 0.5f;
    public float TimeConstantRotate = 2;
    public float MaxSpeed = 100;
    public float DisDownBonuce;
    public float TimeSpeedDown = 6;
    public int FinishRollCount = 1;
    public float TeaseResetDelay;
    public int FontDigits = 5;
    public StopType ReelStopType = StopType.Normal;

    public Template? GetPrefabByName(string name) => MapLookup.Get(symbolList, name);

    public Sprite? GetSymbolSprite(string name) => MapLookup.Get(symbolImage, name);

    public List<string> GetSymbolSpriteKeys() => MapLookup.Keys(symbolImage);

    /// <summary>Rebuilds <see cref="Reels"/> from the children named "reel" and a number.</summary>
    [ScriptHidden]
    public void FillReelButton()
    {
        var reels = new List<SceneObject>();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            // The match is case-sensitive: "reel1" counts, "Reel1" is passed over without a log
            // entry.
            var at = child.Name.IndexOf("reel", StringComparison.Ordinal);
            if (at < 0)
                continue;
            // The number is only checked, not kept. Reels follows child order, so "reel2" placed
            // before "reel1" comes first.
            if (!int.TryParse(child.Name.AsSpan(at + 4), NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            {
                Log.Error($"BonusReelConfig on \"{Name}\": the reel \"{child.Name}\" does not end in a number");
                continue;
            }
            reels.Add(child);
        }
        // The list is swapped in once complete, and the count is set with it so the two agree.
        Reels = reels;
        ReelCounts = reels.Count;
    }
}
