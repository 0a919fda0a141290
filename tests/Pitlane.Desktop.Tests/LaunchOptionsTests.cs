using Pitlane.Desktop;

namespace Pitlane.Desktop.Tests;

public sealed class LaunchOptionsTests
{
    // A flag that wants a value and is followed by another flag, or by nothing, says so; the flag after it is not
    // taken for its value, nor is that flag's own value reported as a stray argument.
    [Theory]
    [InlineData("--scene --data-dir /tmp/x", "--scene needs a value.")]
    [InlineData("--scene", "--scene needs a value.")]
    [InlineData("--data-dir", "--data-dir needs a value.")]
    [InlineData("--frames --report", "--frames needs a value.")]
    [InlineData("--report --seed", "--seed needs a value.")]
    [InlineData("--frames abc", "--frames wants a whole number of frames, at least 1, got 'abc'.")]
    [InlineData("--fixed-frame-time 0,5", "--fixed-frame-time wants seconds above 0 and at most 1 with a '.' for the decimals, got '0,5'.")]
    [InlineData("--karts 9 --scene karting1", "--karts wants a number of karts from 2 to 8, got '9'.")]
    [InlineData("--screenshot a.png", "--screenshot needs --frames N: the screenshot is of the last of those frames.")]
    [InlineData("--service analytics", "--service wants KEY=VALUE, got 'analytics'.")]
    public void A_bad_command_line_gets_one_line_naming_the_flag(string args, string error)
    {
        LaunchParse parse = LaunchOptionsParser.Parse(args.Split(' '));
        Assert.Null(parse.Options);
        Assert.Equal(error, parse.Error);
    }

    [Fact]
    public void Values_are_read_as_given_a_negative_seed_included()
    {
        LaunchParse parse = LaunchOptionsParser.Parse("--scene karting2 --seed -5 --data-dir /tmp/pit --frames 3 --fixed-frame-time 0.5".Split(' '));
        Assert.Null(parse.Error);
        LaunchOptions o = parse.Options!;
        Assert.Equal(("karting2", -5, "/tmp/pit", 3, 0.5), (o.Scene, o.Seed, o.DataDirectory, o.Frames!.Value, o.FixedFrameTime!.Value));
    }
}
