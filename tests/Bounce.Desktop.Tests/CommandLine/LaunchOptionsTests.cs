/*
 * Checks the command line rules by calling LaunchOptions.Parse directly, without starting the
 * game. Parse returns either options with an empty error, or null with a message in its out
 * parameter. The last test goes through Program.Main to see a refusal become an exit code.
 */
namespace Bounce.Desktop.Tests.CommandLine;

public class LaunchOptionsTests
{
    [Fact]
    public void Parses_every_option()
    {
        var o = LaunchOptions.Parse(new[]
        {
            "--headless", "--frames", "600", "--screen", "1125x2436", "--device", "iPhone10,3", "--lang", "Chinese",
            "--data-dir", "/tmp/d", "--package", "/tmp/p", "--seed", "-4", "--bot", "--turns", "5", "--screenshot", "a.png", "--at-frame", "60",
        }, out var error);
        Assert.NotNull(o);
        Assert.Equal("", error);
        Assert.True(o!.Headless);
        Assert.True(o.Bot);
        Assert.Equal(600, o.Frames);
        Assert.Equal((1125, 2436), (o.ScreenWidth, o.ScreenHeight));
        Assert.Equal("iPhone10,3", o.Device);
        Assert.Equal("Chinese", o.Language);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal("/tmp/p", o.PackageDir);
        // A value may start with a single dash: -4 is read as the seed, while "--data-dir
        // --headless" is refused in the next test.
        Assert.Equal(-4, o.Seed);
        Assert.Equal(5, o.BotTurns);
        Assert.Equal("a.png", o.ScreenshotPath);
        Assert.Equal(60, o.ScreenshotFrame);
    }

    /// <summary>
    /// The first cases have a missing or malformed value, the later ones options that do not go
    /// together. For example, --turns is refused without --bot, --at-frame 50 lies beyond a run of
    /// 10 frames, and a script excludes the bot, a screenshot and a recording.
    /// </summary>
    [Theory]
    [InlineData("--nope")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--screen", "720")]
    [InlineData("--screen", "10x10")]
    [InlineData("--screen", "720x1280x3")]
    [InlineData("--seed", "1.5")]
    [InlineData("--bot", "--turns", "-1")]
    [InlineData("--turns", "5")]
    [InlineData("--data-dir", "--headless")]
    [InlineData("--at-frame", "5")]
    [InlineData("--when-open", "MHomePanel")]
    [InlineData("--screenshot", "a.png", "--at-frame", "5", "--when-open", "MHomePanel")]
    [InlineData("--screenshot", "a.png", "--at-frame", "50", "--frames", "10")]
    [InlineData("--scene", "nowhere")]
    [InlineData("--script")]
    [InlineData("--script", "a.script", "--bot")]
    [InlineData("--script", "a.script", "--screenshot", "a.png")]
    [InlineData("--script", "a.script", "--record", "b.script")]
    [InlineData("--record", "b.script", "--headless")]
    [InlineData("--record", "b.script", "--bot")]
    public void Refuses_bad_arguments(params string[] args)
    {
        Assert.Null(LaunchOptions.Parse(args, out var error));
        Assert.NotEqual("", error);
    }

    [Fact]
    public void Version_is_an_option_of_its_own()
    {
        Assert.True(LaunchOptions.Parse(new[] { "--version" }, out _)!.ShowVersion);
        Assert.False(LaunchOptions.Parse(new[] { "--headless" }, out _)!.ShowVersion);
    }

    [Fact]
    public void A_recording_always_has_a_seed_and_every_scene_is_listed_in_the_usage()
    {
        var record = LaunchOptions.Parse(new[] { "--record", "r.script" }, out _)!;
        Assert.NotNull(record.Seed);
        // SeedChosen tells that the parser picked the seed. With "--seed 9" the seed is the
        // user's, so the pair below is (9, false).
        Assert.True(record.SeedChosen);
        var seeded = LaunchOptions.Parse(new[] { "--record", "r.script", "--seed", "9" }, out _)!;
        Assert.Equal((9, false), (seeded.Seed, seeded.SeedChosen));
        // Driven by SceneNames, so a scene added there must also appear in the usage text and be
        // accepted by Parse.
        foreach (var scene in LaunchOptions.SceneNames)
        {
            Assert.Contains(scene, LaunchOptions.Usage);
            Assert.NotNull(LaunchOptions.Parse(new[] { "--scene", scene }, out _));
        }
        Assert.Contains("--script FILE", LaunchOptions.Usage);
        Assert.Contains("--record FILE", LaunchOptions.Usage);
    }

    [Fact]
    public void Unknown_option_exits_with_two()
    {
        // Console.Error belongs to the whole process, so it is put back even when the assert
        // throws.
        var saved = Console.Error;
        Console.SetError(TextWriter.Null);
        try { Assert.Equal(2, Program.Main(new[] { "--bogus" })); }
        finally { Console.SetError(saved); }
    }
}
