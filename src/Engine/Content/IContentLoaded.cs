namespace QuartzHaven.Engine;

/// <summary>A type that puts its fields in order once content has filled them (a curve sorts its keys).</summary>
public interface IContentLoaded
{
    void OnContentLoaded();
}
