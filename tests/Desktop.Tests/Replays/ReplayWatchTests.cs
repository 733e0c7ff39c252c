/*
 * Checks that an unreadable replay file gives the player a fitting explanation.
 * ReplayPlayback.Load returns null with a technical problem, which ReplayWatch.PlayerMessage turns
 * into the wording shown.
 */
using OstrelVolley.Desktop.Replays;
using OstrelVolley.Game.Devtools;

namespace OstrelVolley.Desktop.Tests.Replays;

public class ReplayWatchTests
{
    [Theory]
    [InlineData(2, "another version of the game and cannot")]
    [InlineData(1, "damaged")]
    [InlineData(9, "another version of the game and cannot")]
    public void AReplayThatCannotBeReadIsExplainedToThePlayer(int formatVersion, string told)
    {
        // A replay's head with the given format version and nothing sensible after it.
        var file = new byte[64];
        "OVRP"u8.CopyTo(file);
        // The four-byte mark fills indexes 0 to 3, so the version follows at 4. Version 1 gets
        // past the version check and fails on the content, hence "damaged".
        file[4] = (byte)formatVersion;
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(path, file);

            var replay = ReplayPlayback.Load(path, out var problem);

            Assert.Null(replay);
            Assert.False(string.IsNullOrEmpty(problem));
            Assert.Contains(told, ReplayWatch.PlayerMessage(problem));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
