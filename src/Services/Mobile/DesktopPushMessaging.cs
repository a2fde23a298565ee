using System.Security.Cryptography;

namespace QuartzHaven.Services;

/// <summary>
/// The desktop's push messaging: a new token is made on each request and announced from a worker thread,
/// as the SDK does; topic changes go to the journal. "sandbox_topic_fail" makes topic changes fail and
/// "sandbox_token_fail" the token requests.
/// </summary>
public sealed class DesktopPushMessaging : IPushMessaging
{
    public event Action<string>? TokenReceived;

    public event Action<IReadOnlyDictionary<string, string>>? MessageReceived;

    public Task DeleteTokenAsync() =>
        Sandbox.Fails("token") ? Task.FromException(new InvalidOperationException(Sandbox.FailureText("token"))) : Task.CompletedTask;

    public Task<string> GetTokenAsync()
    {
        if (Sandbox.Fails("token"))
            return Task.FromException<string>(new InvalidOperationException(Sandbox.FailureText("token")));
        var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(20));
        return Task.Run(() =>
        {
            TokenReceived?.Invoke(token);
            return token;
        });
    }

    public Task SubscribeAsync(string topic) => Topic("subscribe", topic);

    public Task UnsubscribeAsync(string topic) => Topic("unsubscribe", topic);

    /// <summary>Delivers a message as if the server had pushed it; nothing in the host sends one.</summary>
    public void Deliver(IReadOnlyDictionary<string, string> data) => MessageReceived?.Invoke(data);

    private static Task Topic(string action, string topic)
    {
        if (Sandbox.Fails("topic"))
            return Task.FromException(new InvalidOperationException(Sandbox.FailureText("topic")));
        ServiceJournal.Write("topics", action, ("topic", topic));
        return Task.CompletedTask;
    }
}
