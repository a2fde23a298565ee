namespace Networks;

/// <summary>The state of a game-server connection.</summary>
public enum SOCKSTAT
{
    CLOSED = 0,
    READYFORCONNECT = 1,
    CONNECTING = 2,
    CONNECTED = 3,
    OUTOFTIMECLOSED = 4,
}
