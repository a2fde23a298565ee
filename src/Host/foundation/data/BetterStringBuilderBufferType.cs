namespace CustomDataStruct;

/// <summary>Which string caches a <see cref="BetterStringBuilder"/> reuses its results from.</summary>
public enum BetterStringBuilderBufferType
{
    None,
    GlobalOnly,
    LocalOnly,
    Both,
}
