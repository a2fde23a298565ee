namespace CustomDataStruct;

/// <summary>An object that clears itself before it goes back into a pool.</summary>
public interface IRelease
{
    void Release();
}
