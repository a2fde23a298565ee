/*
 * Defines what ChannelManager asks of a store: it creates one subclass per build and forwards its
 * calls to it.
 */
namespace GameChannel;

/// <summary>The store-specific answers of one channel: bundle id, names, store login and player id.</summary>
public abstract class BaseChannel
{
    /// <summary>
    /// ChannelManager calls this first and DataTrackInit directly after it.
    /// </summary>
    public abstract void Init();

    public virtual void DataTrackInit()
    {
    }

    public virtual string GetCompanyName() => "Orvane Limited";

    public abstract string GetBundleID();

    public abstract string GetProductName();

    /// <summary>
    /// A channel is neither internal nor Google Play unless its subclass says so.
    /// </summary>
    public virtual bool IsInternalChannel() => false;

    public virtual bool IsGooglePlay() => false;

    /// <summary>
    /// ChannelManager passes two items, in this order: the address and the name to save under.
    /// </summary>
    public abstract void DownloadGame(object[] paramList);

    public abstract void InstallApk();

    public abstract void Login(Action<string>? onLogin);

    public abstract void SilentSignIn(Action<string>? onLogin);

    public abstract void GetPlayerMsg(Action<string>? onGetPlayerFinish);

    public abstract void Logout(Action? onSignOut);

    public abstract bool IsLogin();

    public abstract void Pay(object[] paramList);

    public abstract string? GetChannelPlayerId();

    public abstract void SetChannelPlayerId(string id);
}
