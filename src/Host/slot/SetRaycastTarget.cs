using QuartzHaven.Engine;

namespace SlotGameEngine;

/// <summary>A marker that scenes place on objects; it does nothing by itself.</summary>
public sealed class SetRaycastTarget : Component
{
}
