/*
 * Checks which addresses Application.OpenURL hands to the host and which it turns down. The static
 * call reaches the runtime built in the constructor, which passes accepted addresses to the
 * recording services. xUnit builds a new instance of the class for each data row, so the opened
 * list and the log hold the results of one address.
 */
namespace TarvelHero.Platform.Tests.Core;

public sealed class ApplicationTests : IDisposable
{
    private readonly RecordingServices _services = new();
    private readonly Runtime _rt;

    public ApplicationTests() => _rt = new Runtime(new RuntimeOptions { LogToConsole = false, Services = _services });
    public void Dispose() => _rt.Dispose();

    [Theory]
    [InlineData("https://example.com/")]
    [InlineData("http://example.com/games/tarvel-hero?ref=menu&lang=en#top")]
    [InlineData("https://www.example.org/a/b(1)/c;v=2?x=%20y")]
    [InlineData("mailto:support@example.com")]
    [InlineData("mailto:support@example.com?subject=Tarvel%20Hero")]
    public void Web_and_mail_addresses_are_passed_to_the_host_as_one_address(string url)
    {
        Assert.True(Application.OpenURL(url));

        var opened = Assert.Single(_services.Opened);
        Assert.Equal(new Uri(url), opened);
        // Uri equality ignores the fragment and compares a normalised form, so the original text
        // is compared too. Otherwise losing "#top" would go unnoticed.
        Assert.Equal(url, opened.OriginalString);
        Assert.DoesNotContain(_rt.LogLines, l => l.Level == LogLevel.Warning);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("JavaScript:alert(document.cookie)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/file.zip")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("pages/help.html")]
    [InlineData("example.com")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("https://")]
    [InlineData("mailto:")]
    [InlineData("https://example.com/a page")]
    [InlineData(" https://example.com/")]
    [InlineData("https://example.com/\n--help")]
    [InlineData("https://example.com/`reboot`")]
    [InlineData("https://example.com/x|sh")]
    [InlineData("https://example.com/\"; rm -rf ~; \"")]
    [InlineData("https://example.com/<script>")]
    [InlineData("https://example.com/a\\b")]
    [InlineData("--version")]
    [InlineData("$(xdg-open https://example.com)")]
    public void Other_addresses_are_refused_with_a_warning_and_nothing_is_opened(string url)
    {
        Assert.False(Application.OpenURL(url));

        Assert.Empty(_services.Opened);
        var warning = Assert.Single(_rt.LogLines, l => l.Level == LogLevel.Warning);
        Assert.Contains("Refused", warning.Message);
    }
}
