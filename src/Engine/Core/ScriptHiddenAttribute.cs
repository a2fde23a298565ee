namespace QuartzHaven.Engine;

/// <summary>Keeps a public member or type out of the script bindings: scripts neither see nor call it.</summary>
[AttributeUsage(AttributeTargets.All, Inherited = false)]
public sealed class ScriptHiddenAttribute : Attribute
{
}
