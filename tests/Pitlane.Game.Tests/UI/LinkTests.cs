/*
 * Checks the way from a link button to a started desktop process, with a fake at each end so that
 * no process runs. The opener tests give DesktopLinkOpener raw addresses and read what reached the
 * fake starter or the log. The button tests call TopLeftButton methods, which take their address
 * from the static OutboundLinks.Settings and pass it to OutboundLinks.Opener, here a recorder.
 * Because both are static, they are set before each test and reset after it. A refused or missing
 * address must show up as a warning and never as an exception.
 */
using System.Diagnostics;
using Pitlane.Engine.Logging;
using Pitlane.Game.UI;
using Pitlane.Services.Links;

namespace Pitlane.Game.Tests.UI;

/// <summary>Records what would have been started; never starts anything.</summary>
internal sealed class FakeProcessStarter : IProcessStarter
{
    public List<ProcessStartInfo> Started { get; } = new();
    public Exception? Failure { get; set; }

    /// <summary>
    /// Throws before recording when Failure is set, so Started holds only the starts that
    /// succeeded.
    /// </summary>
    public void Start(ProcessStartInfo info)
    {
        if (Failure != null) throw Failure;
        Started.Add(info);
    }
}

/// <summary>Records the addresses the game asks to open.</summary>
internal sealed class RecordingLinkOpener : ILinkOpener
{
    public List<string?> Opened { get; } = new();

    /// <summary>
    /// Applies no check and reports success even for null, so a test sees exactly what the game
    /// passed on.
    /// </summary>
    public bool Open(string? address)
    {
        Opened.Add(address);
        return true;
    }
}

public sealed class LinkOpenerTests
{
    /// <summary>
    /// Covers blank text, other schemes, missing scheme or host, option-like text, and white space
    /// inside an otherwise good address. The line-break case would carry a second command if it
    /// ever reached a shell.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("market://details?id=com.pitlane.karting")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/kart")]
    [InlineData("mailto:team@example.com")]
    [InlineData("www.example.com/profile")]
    [InlineData("/home/player/.bashrc")]
    [InlineData("--help")]
    [InlineData("https://")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/\nxdg-open file:///etc/passwd")]
    public void Anything_but_an_absolute_http_or_https_address_is_refused_and_logged(string? address)
    {
        // The sink has to exist before Open is called, or the warning would not be captured.
        using var log = new MemoryLogSink();
        var starter = new FakeProcessStarter();
        var opener = new DesktopLinkOpener(starter, "xdg-open");

        Assert.False(opener.Open(address));
        Assert.Empty(starter.Started);
        // Exactly one warning is expected, so logging the same refusal twice fails as well.
        Assert.Equal(1, log.Count(LogLevel.Warning, "is not an http or https address"));
    }

    [Fact]
    public void An_overlong_address_is_refused()
    {
        var starter = new FakeProcessStarter();
        // The prefix is 20 characters, so the address is 20 over MaxLength while being well formed
        // otherwise; only its length can cause the refusal.
        Assert.False(new DesktopLinkOpener(starter).Open("https://example.com/" + new string('a', WebAddress.MaxLength)));
        Assert.Empty(starter.Started);
    }

    [Theory]
    [InlineData("http://example.com/kart", "http://example.com/kart")]
    [InlineData("https://example.org/@pitlane?a=1&b=$(reboot);x", "https://example.org/@pitlane?a=1&b=$(reboot);x")]
    [InlineData("HTTPS://Example.COM/Team", "https://example.com/Team")]
    public void A_web_address_goes_to_the_opener_as_its_one_argument_without_a_shell(string address, string argument)
    {
        var starter = new FakeProcessStarter();
        var opener = new DesktopLinkOpener(starter, "xdg-open");

        Assert.True(opener.Open(address));
        ProcessStartInfo info = Assert.Single(starter.Started);
        Assert.Equal("xdg-open", info.FileName);
        Assert.Equal(new[] { argument }, info.ArgumentList);
        // ProcessStartInfo takes either ArgumentList or Arguments. An empty Arguments shows that
        // the address was not also joined into a command line that would be split again.
        Assert.Equal("", info.Arguments);
        Assert.False(info.UseShellExecute);
    }

    [Fact]
    public void A_failed_start_is_logged_not_thrown()
    {
        using var log = new MemoryLogSink();
        // Process.Start throws this exception type when the program cannot be found, so the fake
        // fails as a desktop without xdg-open would.
        var starter = new FakeProcessStarter { Failure = new System.ComponentModel.Win32Exception(2, "No such file or directory") };

        Assert.False(new DesktopLinkOpener(starter, "xdg-open").Open("https://example.com/"));
        Assert.Equal(1, log.Count(LogLevel.Warning, "Could not open the link https://example.com/ with xdg-open"));
    }

    [Fact]
    public void The_desktop_opener_is_the_platforms_own()
    {
        // Works out the expectation from the system the test runs on, so each run checks just one
        // of the three commands.
        string expected = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        Assert.Equal(expected, new DesktopLinkOpener(new FakeProcessStarter()).Command);
    }

    [Theory]
    [InlineData("javascript:alert(1)", "", "facebook")]
    [InlineData("", "file:///tmp/x", "instagram")]
    public void Link_settings_refuse_profile_addresses_that_are_not_web_addresses(string facebook, string instagram, string named)
    {
        var settings = new LinkSettings { Facebook = facebook, Instagram = instagram };
        // Problem returns a text that begins with the lower-case name of the offending setting, or
        // null when the settings are acceptable. The last assertion leaves the other addresses
        // unset, so an empty address is no problem.
        Assert.StartsWith(named, settings.Problem());
        Assert.Null(new LinkSettings { Youtube = "https://example.org/@pitlane" }.Problem());
    }
}

/// <summary>
/// xUnit makes a new instance for each test case, so the constructor and Dispose surround every
/// case and the recorder starts empty.
/// </summary>
public sealed class OutboundLinkTests : IDisposable
{
    private readonly RecordingLinkOpener opener = new();
    private readonly MemoryLogSink log = new();

    public OutboundLinkTests()
    {
        OutboundLinks.Opener = opener;
        // StoreWebPage is a prefix that gets ApplicationId appended. Instagram stays empty on
        // purpose, for the test of a profile without an address.
        OutboundLinks.Settings = new LinkSettings
        {
            ApplicationId = "com.example.kart",
            StoreWebPage = "https://store.example.com/apps?id=",
            Facebook = "https://example.com/social/example-kart",
            Youtube = "https://example.org/videos/@example-kart",
            Twitter = "https://example.com/posts/example_kart",
            Instagram = "",
        };
    }

    public void Dispose()
    {
        OutboundLinks.ResetForTests();
        log.Dispose();
    }

    [Theory]
    [InlineData(nameof(TopLeftButton.Facebook), "https://example.com/social/example-kart")]
    [InlineData(nameof(TopLeftButton.Youtube), "https://example.org/videos/@example-kart")]
    [InlineData(nameof(TopLeftButton.Twitter), "https://example.com/posts/example_kart")]
    [InlineData(nameof(TopLeftButton.AppPage), "https://store.example.com/apps?id=com.example.kart")]
    public void Each_button_opens_its_link_from_the_settings(string button, string opened)
    {
        using var world = new UiWorld();
        TopLeftButton links = world.Runtime.CreateObject("Top Left").Add<TopLeftButton>();
        // Calls the button by name because attribute arguments cannot hold delegates; nameof makes
        // a renamed method a compile error instead of a null lookup.
        typeof(TopLeftButton).GetMethod(button)!.Invoke(links, null);

        Assert.Equal(new[] { opened }, opener.Opened);
    }

    [Fact]
    public void The_store_page_is_the_market_address_of_the_application()
    {
        // StorePage uses the market scheme, which DesktopLinkOpener refuses; the AppPage button
        // opens the web address built from StoreWebPage instead.
        Assert.Equal("market://details?id=com.example.kart", OutboundLinks.StorePage);
    }

    [Fact]
    public void By_default_no_store_page_or_profile_has_an_address_and_every_button_opens_nothing()
    {
        // Replaces the constructor's settings with untouched defaults, under which all five
        // buttons must stay silent.
        OutboundLinks.Settings = new LinkSettings();
        using var world = new UiWorld();
        TopLeftButton links = world.Runtime.CreateObject("Top Left").Add<TopLeftButton>();
        links.AppPage();
        links.Facebook();
        links.Youtube();
        links.Twitter();
        links.Instagram();

        Assert.Empty(opener.Opened);
        // The shared ending of the message matches once per button; the next, longer text picks
        // out the store page's warning among those five.
        Assert.Equal(5, log.Count(LogLevel.Warning, "link has no address"));
        Assert.Equal(1, log.Count(LogLevel.Warning, "The store page link has no address"));
    }

    [Fact]
    public void A_profile_without_an_address_opens_nothing_and_says_so()
    {
        using var world = new UiWorld();
        world.Runtime.CreateObject("Top Left").Add<TopLeftButton>().Instagram();

        Assert.Empty(opener.Opened);
        Assert.Equal(1, log.Count(LogLevel.Warning, "The Instagram link has no address"));
    }
}
