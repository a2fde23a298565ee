/*
 * Writes a small JSON settings file into a fresh temporary folder, loads it, and checks either the
 * body limit read from it or that the refusal names the file.
 */
namespace QuartzHaven.Engine.Tests;

public sealed class BuildSettingsTests
{
    /// <summary>
    /// A positive number is the limit to expect, and -1 marks input that must throw. An absent key
    /// gives the default, but an explicit null is refused like zero or a negative number.
    /// </summary>
    [Theory]
    [InlineData("""{ "contentServer": "http://127.0.0.1:8240/" }""", BuildSettings.DefaultMaxBodyBytes)]
    [InlineData("""{ "maxBodyBytes": 2048 }""", 2048L)]
    [InlineData("""{ "maxBodyBytes": 0 }""", -1L)]
    [InlineData("""{ "maxBodyBytes": -5 }""", -1L)]
    [InlineData("""{ "maxBodyBytes": null }""", -1L)]
    public void The_memory_body_limit_keeps_its_default_when_left_out_and_a_useless_one_is_refused_naming_the_file(string json, long expected)
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("qh-build-").FullName, BuildSettings.FileName);
        try
        {
            File.WriteAllText(path, json);
            if (expected > 0)
            {
                Assert.Equal(expected, BuildSettings.Load(path).MaxBodyBytes);
                return;
            }
            var error = Assert.Throws<FormatException>(() => BuildSettings.Load(path));
            Assert.Contains(path, error.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, true);
        }
    }
}
