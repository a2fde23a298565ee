using QuartzHaven.Engine;
using static QuartzHaven.Desktop.Tests.Game.HeadlessGame;

namespace QuartzHaven.Desktop.Tests.Game;

/// <summary>The starter game on a device held upright: its screens are laid out for landscape, so the device turns.</summary>
public sealed class OrientationTests : IClassFixture<PackedStarterGame>, IDisposable
{
    private readonly HeadlessGame rig;

    public OrientationTests(PackedStarterGame game) => rig = new HeadlessGame(game);

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_portrait_screen_turns_to_landscape_instead_of_shrinking_the_lobby()
    {
        rig.StartServer();
        using var engine = rig.StartGame(width: 720, height: 1280);
        Assert.True(Run(engine, InLobby, 60), "the lobby never showed a balance");
        Assert.Equal((1280, 720), (Screen.Width, Screen.Height));
        // The lobby's top bar spans the screen's width at full size, not squeezed into a narrow one.
        var bar = ((UiTransform)FindShown("TopBar")!.Transform).WorldBounds();
        Assert.True(bar.Width > 1200, $"the top bar is {bar.Width} wide on a {Screen.Width}-wide screen");
    }
}
