namespace GameChannel;

/// <summary>Shared behaviour of the channels with no store login: nothing happens and no callback runs.</summary>
public abstract class SilentChannel : BaseChannel
{
    public override void Init()
    {
    }

    public override string GetProductName() => "Quartz Haven";

    public override bool IsInternalChannel() => true;

    public override void DownloadGame(object[] paramList)
    {
    }

    public override void InstallApk()
    {
    }

    public override void Login(Action<string>? onLogin)
    {
    }

    public override void SilentSignIn(Action<string>? onLogin)
    {
    }

    public override void GetPlayerMsg(Action<string>? onGetPlayerFinish)
    {
    }

    public override void Logout(Action? onSignOut)
    {
    }

    public override void Pay(object[] paramList)
    {
    }
}

/// <summary>The Google Play build, and every build whose identifier names no other store.</summary>
public class TestChannel : SilentChannel
{
    public override string GetBundleID() => "slots.qvt.casino.games.free.android";

    public override bool IsLogin() => true;

    public override string GetChannelPlayerId() => "";

    public override void SetChannelPlayerId(string id)
    {
    }
}

public class AmazonChannel : SilentChannel
{
    // Never set: this channel has no store login.
    private readonly string? _channelPlayId = null;

    public override string GetBundleID() => "slots.qvt.casino.games.free.amazon";

    public override bool IsLogin() => false;

    public override string? GetChannelPlayerId() => _channelPlayId;

    public override void SetChannelPlayerId(string id) =>
        throw new NotImplementedException("the Amazon channel keeps no player id");
}

/// <summary>Holds its constants; no build makes it.</summary>
public class XiaomiChannel : TestChannel
{
    public override string GetBundleID() => "slots.qvt.casino.games.free.xiaomi";
}
