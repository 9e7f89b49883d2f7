/*
 * Checks CommandLine.Parse directly, without starting a game: which values it refuses, how the
 * error line reads, and how accepted flags and defaults land in the launch settings. Help output
 * would go to a null writer, so the tests look only at the returned tuple.
 */
using Kerbside.Game;

namespace Kerbside.Tests.App;

public sealed class CommandLineTests
{
    /// <summary>
    /// The rows fail in different ways. "abc" and "x" are not numbers at all, "1,5" is refused in
    /// any locale, and "1e308" parses but exceeds the limit, as does 604801 by one second. "Night"
    /// fails because case matters, and level 10 because no career mode has more than ten levels.
    /// </summary>
    [Theory]
    [InlineData("--level", "abc")]
    [InlineData("--level", "-1")]
    [InlineData("--scene", "7")]
    [InlineData("--scene", "x")]
    [InlineData("--exit-after", "0")]
    [InlineData("--exit-after", "soon")]
    [InlineData("--ad-fill", "1.5")]
    [InlineData("--mode", "Racing")]
    [InlineData("--seed", "1.5")]
    [InlineData("--script", "/no/such/script.txt")]
    [InlineData("--remote-config", "/no/such/rc.json")]
    [InlineData("--exit-after", "1,5")]
    [InlineData("--exit-after", "1e308")]
    [InlineData("--exit-after", "604801")]
    [InlineData("--exit-after", "NaN")]
    [InlineData("--exit-after", "Infinity")]
    [InlineData("--exit-after", "-2")]
    [InlineData("--ad-fill", "0,5")]
    [InlineData("--level", "10")]
    [InlineData("--weather", "foggy")]
    [InlineData("--weather", "Night")]
    public void A_bad_value_is_one_line_naming_the_flag(string flag, string value)
    {
        var (launch, error, help) = CommandLine.Parse(new[] { flag, value }, TextWriter.Null);
        Assert.Null(launch);
        Assert.False(help);
        Assert.NotNull(error);
        Assert.DoesNotContain('\n', error);
        Assert.Contains(flag, error);
    }

    /// <summary>
    /// Pairs sit on either side of a limit: Parking ends at index 9 and Drive at 4. OpenWorld
    /// refuses even 0, as it has no levels.
    /// </summary>
    [Theory]
    [InlineData("Parking", 9, true)]
    [InlineData("Parking", 10, false)]
    [InlineData("Drive", 4, true)]
    [InlineData("Drive", 5, false)]
    [InlineData("Stunt", 5, false)]
    [InlineData("OpenWorld", 0, false)]
    public void The_level_must_exist_in_the_mode(string mode, int level, bool accepted)
    {
        var (launch, error, _) = CommandLine.Parse(new[] { "--mode", mode, "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture) }, TextWriter.Null);
        Assert.Equal(accepted, launch != null);
        if (!accepted)
        {
            Assert.Contains("--level", error);
            Assert.DoesNotContain('\n', error!);
        }
    }

    /// <summary>
    /// Covers a fraction, an exponent (2e1 is 20) and the inclusive upper limit of 604800 seconds.
    /// </summary>
    [Theory]
    [InlineData("1.5", 1.5)]
    [InlineData("2e1", 20.0)]
    [InlineData("604800", 604800.0)]
    public void Exit_after_takes_plain_numbers_up_to_a_week(string value, double seconds)
    {
        var (launch, error, _) = CommandLine.Parse(new[] { "--exit-after", value }, TextWriter.Null);
        Assert.Null(error);
        Assert.Equal(seconds, launch!.ExitAfter);
    }

    [Fact]
    public void An_unknown_flag_is_an_error_too()
    {
        // The error belongs to no option, so this also exercises the search for the flag's name
        // among the arguments.
        var (launch, error, _) = CommandLine.Parse(new[] { "--turbo" }, TextWriter.Null);
        Assert.Null(launch);
        Assert.Contains("--turbo", error);
    }

    [Fact]
    public void Every_flag_reaches_the_launch_settings()
    {
        // GetTempFileName creates the file, which the existence checks on --script and
        // --remote-config need. Empty files are enough, because Parse does not read them.
        var script = Path.GetTempFileName();
        var rc = Path.GetTempFileName();
        try
        {
            // Each value differs from its default, for example seed 42 against 1 and ad fill 0.25
            // against 0.9, so a flag that was dropped on the way would show up.
            var (launch, error, _) = CommandLine.Parse(
                new[]
                {
                    "--headless", "--exit-after", "9.5", "--scene", "5", "--mode", "Drive", "--level", "3", "--weather", "rainy", "--data-dir", "/tmp/kerbside-cli",
                    "--screenshot", "shot.png", "--offline", "--remote-config", rc, "--ad-fill", "0.25", "--seed", "42", "--script", script,
                },
                TextWriter.Null);
            Assert.Null(error);
            var g = launch!.Game;
            Assert.True(g.Headless);
            Assert.Equal(9.5, launch.ExitAfter);
            Assert.Equal(5, g.StartScene);
            Assert.Equal("Drive", g.Mode);
            Assert.Equal(3, g.Level);
            Assert.Equal("rainy", g.Weather);
            Assert.Equal("/tmp/kerbside-cli", g.DataDir);
            Assert.Equal("shot.png", launch.Screenshot);
            Assert.True(g.Offline);
            Assert.Equal(rc, g.RemoteConfigPath);
            Assert.Equal(0.25, g.AdFill);
            Assert.Equal(42, g.Seed);
            Assert.Equal(script, launch.Script);
        }
        finally
        {
            File.Delete(script);
            File.Delete(rc);
        }
    }

    [Fact]
    public void Defaults_put_the_data_in_the_users_data_folder()
    {
        var (launch, _, _) = CommandLine.Parse(Array.Empty<string>(), TextWriter.Null);
        // Both sides go through GetFullPath because Parse makes the folder absolute.
        Assert.Equal(Path.GetFullPath(GameStartOptions.DefaultDataDir()), launch!.Game.DataDir);
        Assert.False(launch.Game.Headless);
        Assert.Equal(0, launch.Game.StartScene);
        Assert.Equal(0.9, launch.Game.AdFill);
    }
}
