using QuartzHaven.Engine;

namespace VornUI;

/// <summary>Sets of sprites filled in content, picked by set and index, both counted from 1.</summary>
public sealed class ImageAssets : ConfigAsset
{
    public List<List<Sprite>> mulImageList = new();

    public Sprite? GetSprite(int set, int index)
    {
        if (set <= 0 || set > mulImageList.Count || mulImageList[set - 1] is not { } sprites)
            return null;
        return index <= 0 || index > sprites.Count ? null : sprites[index - 1];
    }
}
