/*
 * Checks that ServerConfiguration.FromArgs reads the game settings from command-line arguments and
 * supplies defaults.
 */
using Qrn.Server.Hosting;

namespace Qrn.Server.Tests.Game.Common;

public sealed class GameSettingsTests
{
    /// <summary>
    /// The last row holds unusable values: a negative count, a word that is no boolean and a zero
    /// interval. Each falls back to the same default as a missing argument.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 12, null, true, 5.0)]
    [InlineData(new[] { "--Qrn:AvatarCount=16", "--Qrn:WordListFile=/w.txt", "--Qrn:Seed=false", "--Qrn:TimeoutScanSeconds=0.5" },
        16, "/w.txt", false, 0.5)]
    [InlineData(new[] { "--Qrn:AvatarCount=-3", "--Qrn:Seed=maybe", "--Qrn:TimeoutScanSeconds=0" }, 12, null, true, 5.0)]
    public void The_game_settings_are_read_from_the_command_line_with_their_defaults(
        string[] args, int avatars, string? words, bool seed, double scanSeconds)
    {
        var options = ServerConfiguration.FromArgs(args);
        Assert.Equal((avatars, words, seed, TimeSpan.FromSeconds(scanSeconds)),
            (options.AvatarCount, options.WordListFile, options.Seed, options.TimeoutScanInterval));
    }
}
