using QuartzHaven;

namespace CustomDataStruct;

/// <summary>The scene object that the data-structure helpers keep alive across scene loads; it reacts to none.</summary>
public sealed class CustomDataStructHelper : MonoSingleton<CustomDataStructHelper>;
