using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using QuartzHaven.Engine;
using QuartzHaven.Host.Tests;

namespace QuartzHaven.Desktop.Tests.Launch;

/// <summary>
/// The programs beside the tests sign and trust with this process's key: the packer inherits the environment
/// that names the private key, and the client's build settings file gets the public key.
/// </summary>
internal static class SignedProgram
{
    public static void Trust(string programFolder)
    {
        var path = Path.Combine(programFolder, BuildSettings.FileName);
        var settings = File.Exists(path) && JsonNode.Parse(File.ReadAllText(path)) is JsonObject read ? read : new JsonObject();
        settings["contentSigningKey"] = TestSigningKey.PublicKey;
        File.WriteAllText(path, settings.ToJsonString());
    }

#pragma warning disable CA2255
    // Before any test starts a program; tests run in no fixed order.
    [ModuleInitializer]
    internal static void SetUp() => Trust(AppContext.BaseDirectory);
#pragma warning restore CA2255
}
