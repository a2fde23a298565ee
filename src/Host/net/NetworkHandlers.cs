namespace Networks;

/// <summary>A connection event: the connection, a result code and its text.</summary>
public delegate void NetworkEvtHandler(object sender, int result, string msg);

/// <summary>One received frame's payload; the array goes back to the pool when the handler returns.</summary>
public delegate void ReceivePkgHandler(byte[] payload);
