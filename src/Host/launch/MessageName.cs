namespace QuartzHaven;

/// <summary>Event names the host knows of; the scripts name the rest themselves.</summary>
public static class MessageName
{
    public const string MN_TEST_MSG = "TestMsg";
}
