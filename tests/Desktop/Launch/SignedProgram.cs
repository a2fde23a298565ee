using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using QuartzHaven.Engine;
using QuartzHaven.Host.Tests;

namespace QuartzHaven.Desktop.Tests.Launch;

/// <summary>
/// The programs beside the tests sign and trust with this process's key: the packer inherits the environment
/// that names the private key, and the client's build settings file gets the public key. Their build settings
/// name no server, so each test points the program at the servers it starts.
/// </summary>
internal static class SignedProgram
{
    // Nothing listens on the discard port, so a program that is given no server of its own reaches none.
    private const string Nowhere = "127.0.0.1:9";

    public static void Trust(string programFolder) => Edit(programFolder, s => s["contentSigningKey"] = TestSigningKey.PublicKey);

    private static void Edit(string programFolder, Action<JsonObject> change)
    {
        var path = Path.Combine(programFolder, BuildSettings.FileName);
        var settings = File.Exists(path) && JsonNode.Parse(File.ReadAllText(path)) is JsonObject read ? read : new JsonObject();
        change(settings);
        File.WriteAllText(path, settings.ToJsonString());
    }

#pragma warning disable CA2255
    // Before any test starts a program; tests run in no fixed order. The default addresses are the ports of a
    // developer's ./run: a launch record delivered to its server would change what a launch stores, and fill
    // its log with the tests' errors.
    [ModuleInitializer]
    internal static void SetUp()
    {
        Trust(AppContext.BaseDirectory);
        Edit(AppContext.BaseDirectory, s =>
        {
            s["contentServer"] = $"http://{Nowhere}/";
            s["gameServer"] = Nowhere;
            s["logCollector"] = $"http://{Nowhere}/send_qh_log";
            s["startUp"] = $"http://{Nowhere}/startup";
        });
    }
#pragma warning restore CA2255
}
