using System.Globalization;
using System.Text.Json;
using QuartzHaven.Engine;
using QuartzHaven.Services;

namespace GameChannel;

/// <summary>Result texts of the game service: "true|" + the answer's JSON, or "false|{code},{message}".</summary>
internal static class GameServiceResult
{
    public static string Success<T>(T value) => "true|" + JsonSerializer.Serialize(value);

    public static string Failure(int code, string message) =>
        string.Format(CultureInfo.InvariantCulture, "false|{0},{1}", code, message);

    /// <summary>The service may answer on any thread; the channel and the scripts hear it on the main thread.</summary>
    public static void Deliver(Action<string>? target, string text)
    {
        if (target != null)
            MainThread.Run(() => target(text));
    }
}

public class FmsLoginListener
{
    public Action<string>? DoFinish;
    public Action? DoSignOut;

    public void OnSuccess(GameServiceAccount account) => GameServiceResult.Deliver(DoFinish, GameServiceResult.Success(account));

    public void OnSignOut()
    {
        var signOut = DoSignOut;
        if (signOut != null)
            MainThread.Run(signOut);
    }

    public void OnFailure(int code, string message) => GameServiceResult.Deliver(DoFinish, GameServiceResult.Failure(code, message));
}

public class FmsGetPlayerListener
{
    public const bool logOn = false;
    public Action<string>? DoFinish;
    public Action? DoSignOut;

    public void OnSuccess(GameServicePlayer player) => GameServiceResult.Deliver(DoFinish, GameServiceResult.Success(player));

    public void OnFailure(int code, string message) => GameServiceResult.Deliver(DoFinish, GameServiceResult.Failure(code, message));

    public void SDKMgrLog(string text)
    {
    }
}

public class HGSInitListener
{
    public void OnSuccess()
    {
    }

    /// <summary>An init failure of the game service has no effect.</summary>
    public void OnFailure(int code, string message)
    {
    }
}

public class HGSAntiAddictionListener
{
    /// <summary>The service's play-time exit request is ignored.</summary>
    public void OnExit()
    {
    }
}
