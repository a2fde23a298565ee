namespace Networks;

/// <summary>What the shared delivery needs of an event record: calling its handler.</summary>
internal interface INetworkEvt
{
    void Raise();
}
