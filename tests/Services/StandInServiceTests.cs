using System.Text.Json;
using QuartzHaven.Engine;

namespace QuartzHaven.Services.Tests;

public sealed class StandInServiceTests
{
    [Fact]
    public void Journal_lines_written_from_many_threads_stay_whole()
    {
        var data = Directory.CreateTempSubdirectory("qh-journal-").FullName;
        try
        {
            using var runtime = new Runtime(new RuntimeOptions { DataDir = data });
            Parallel.For(0, 200, i => ServiceJournal.Write("test", "line", ("n", i)));
            var lines = File.ReadAllLines(ServiceJournal.PathOf(runtime));
            Assert.Equal(200, lines.Length);
            Assert.Equal(Enumerable.Range(0, 200), lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("n").GetInt32()).Order());
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Theory]
    [InlineData("", 1)]
    [InlineData("{\"n\": 0}\n", 2)]
    [InlineData("{\"n\": 0}\n{\"time\": \"2027-01-0", 3)]
    public void An_entry_after_a_torn_last_line_starts_a_line_of_its_own(string before, int linesAfter)
    {
        var data = Directory.CreateTempSubdirectory("qh-journal-").FullName;
        try
        {
            using var runtime = new Runtime(new RuntimeOptions { DataDir = data });
            File.WriteAllText(ServiceJournal.PathOf(runtime), before);
            ServiceJournal.Write("test", "after");
            var text = File.ReadAllText(ServiceJournal.PathOf(runtime));
            Assert.StartsWith(before, text, StringComparison.Ordinal);
            var lines = text.Split('\n');
            Assert.Equal(("", linesAfter), (lines[^1], lines.Length - 1));
            Assert.Equal("after", JsonDocument.Parse(lines[^2]).RootElement.GetProperty("action").GetString());
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void A_build_settings_file_that_names_one_key_keeps_the_other_defaults()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, """{"ServiceKeys": {"support_desk_domain": "help.example"}}""");
            var build = BuildSettings.Load(file);
            Assert.Equal("help.example", build.ServiceKey("support_desk_domain"));
            Assert.Equal("placeholder-mock-sign-in-proof-word", build.ServiceKey("support_desk_user_auth_token"));
            Assert.Equal("", build.ServiceKey("no_such_key"));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_sheet_in_the_window_answers_with_the_pressed_button()
    {
        using var runtime = new Runtime(new RuntimeOptions { Headless = false });
        int? answer = null;
        var sheet = SandboxSheet.Show("login", "social login", "Sign in?", ["Sign in", "Cancel"], i => answer = i);
        Assert.NotNull(sheet?.Root);
        runtime.Step(0.016);
        var cancel = sheet!.Root!.Transform.Find("Panel/Button1")!.SceneObject.GetComponent<Button>()!;
        cancel.onClick.Invoke();
        Assert.Equal(1, answer);
        Assert.Null(sheet.Root);
    }
}
